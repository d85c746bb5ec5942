using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// Measures the figures the garage's stat bars show (<see cref="GarageStats"/>) with the datasheet's own runs, on a
/// fresh store in memory (the current store is closed first, so nothing a player stored leaks in): every vehicle as it comes, untuned, at each of the workshop's speed levels (top speed, 0–50)
/// and brake levels (braking from 50 km/h on dirt), the other level at its first step, as the garage first shows
/// it. Game time throughout, so the figures repeat exactly.
/// </summary>
public static class GarageStatsBench
{
    public static GarageStats Measure()
    {
        var levels = SetupPositions.Upgrade;
        var vehicles = new List<GarageStats.Figures>();
        Store.ResetToMemory();
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            SaveKeys.Speedbike[i].Set(levels[0]);
            SaveKeys.Brakebike[i].Set(levels[0]);
            var mass = VehicleDatasheet.Chassis(i).Mass;
            var (_, maxG, _) = VehicleDatasheet.Lift(i);
            var top = new float[levels.Length];
            var start = new float[levels.Length];
            var stop = new float[levels.Length];
            for (var l = 0; l < levels.Length; l++)
            {
                SaveKeys.Speedbike[i].Set(levels[l]);
                top[l] = VehicleDatasheet.TopSpeed(i);
                start[l] = VehicleDatasheet.Sprint(i, 0, 50);
            }
            SaveKeys.Speedbike[i].Set(levels[0]);
            for (var l = 0; l < levels.Length; l++)
            {
                SaveKeys.Brakebike[i].Set(levels[l]);
                stop[l] = VehicleDatasheet.Braking(i, StudyGround.Dirt);
            }
            vehicles.Add(new GarageStats.Figures(i, VehicleRoster.Get(i).Name, mass, maxG, top, start, stop));
        }
        return GarageStats.Of(levels, vehicles);
    }

    /// <summary>
    /// Measures and writes the file to <paramref name="path"/> (through a temporary file beside it, so a run cut short
    /// leaves the old file whole), or prints it when no path is given. 0 when done.
    /// </summary>
    public static int Write(TextWriter output, string? path)
    {
        var json = Measure().ToJson();
        if (path == null)
        {
            output.Write(json);
            return 0;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var temp = full + ".new";
            File.WriteAllText(temp, json);
            File.Move(temp, full, overwrite: true);
            output.WriteLine($"{{\"bench\":\"garage-stats\",\"written\":\"{full.Replace("\\", "\\\\")}\",\"vehicles\":{VehicleRoster.Count}}}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the garage stats to {path}: {e.Message}");
            return 2;
        }
    }
}
