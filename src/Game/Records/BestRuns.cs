using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Records;

/// <summary>
/// The best runs in the saved progress: one per level and vehicle, in the store's own table. The best of a
/// level is the fastest of its vehicles'. Records are decoded once and kept while their row stays the same; a
/// row that cannot be decoded reads as no record (said once) and stays in the file.
/// </summary>
public static class BestRuns
{
    static readonly Dictionary<(int, int), (StoredRun Row, RunRecord? Record)> decoded = new();

    public static StoredRun? Of(int level, int vehicle) => Store.GetRun(level, vehicle);

    /// <summary>The fastest kept run of a level, any vehicle; the lower vehicle wins a tie.</summary>
    public static StoredRun? LevelBest(int level)
    {
        StoredRun? best = null;
        foreach (var r in Store.Runs)
            if (r.Level == level && (best == null || r.Seconds < best.Seconds))
                best = r;
        return best;
    }

    /// <summary>The record of a kept run, or null when its data cannot be read.</summary>
    public static RunRecord? Record(StoredRun? row)
    {
        if (row == null) return null;
        var key = (row.Level, row.Vehicle);
        if (decoded.TryGetValue(key, out var d) && ReferenceEquals(d.Row, row)) return d.Record;
        RunRecord? record = null;
        try
        {
            record = RunRecord.Decode(row.Data);
            if (record.Level != row.Level || record.Vehicle != row.Vehicle)
            {
                Log.Warning($"The best run of level {row.Level} with vehicle {row.Vehicle} holds a record of level {record.Level} with vehicle {record.Vehicle}; it is not used");
                record = null;
            }
        }
        catch (RunRecord.BadRecord e)
        {
            Log.Warning($"The best run of level {row.Level} with vehicle {row.Vehicle} cannot be read ({e.Message}); its time still counts, it has no ghost or replay");
        }
        decoded[key] = (row, record);
        return record;
    }

    /// <summary>
    /// Keeps <paramref name="record"/> when it is a clean, timed run faster than the kept one of its level and
    /// vehicle. Returns whether it did. The store commits it with the next flush, with what else changed this frame.
    /// </summary>
    public static bool Offer(RunRecord record)
    {
        if (!record.Clean || record.Seconds is not { } s) return false;
        var old = Of(record.Level, record.Vehicle);
        if (old != null && old.Seconds <= s) return false;
        var row = new StoredRun(record.Level, record.Vehicle, s, record.Encode());
        Store.SetRun(row);
        decoded[(row.Level, row.Vehicle)] = (row, record);
        return true;
    }
}
