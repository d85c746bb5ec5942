using System.Globalization;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

/// <summary>
/// Reads and adds of the saved progress that an edited or damaged store must not be able to break: the
/// level progress read inside the levels that exist, the starter vehicle always owned, balances that never go
/// below 0 and stop at the int range instead of wrapping round to a negative number, and first-run values that
/// never land on a store that was started before. Nothing here rewrites a stored value it only reads.
/// </summary>
public static class Progress
{
    /// <summary>The highest "unlocklevels" the game uses: 15 levels, and the first is always open.</summary>
    public const int LastUnlock = 14;

    static int warnedUnlock;
    static bool warnedAnyUnlock;
    static readonly HashSet<string> warnedBalance = new(StringComparer.Ordinal);
    static readonly HashSet<int> warnedLevel = new();
    static bool warnedMarker;

    /// <summary>Forgets what was said once this run (a new run, or the next test, says it again).</summary>
    internal static void ResetRun()
    {
        warnedUnlock = 0;
        warnedAnyUnlock = false;
        warnedBalance.Clear();
        warnedLevel.Clear();
        warnedMarker = false;
    }

    // ---- levels that can be played ----
    // A level whose file is missing or was refused cannot be played; the progress goes past it as if it were
    // cleared, so one broken file never walls off the levels after it. Nothing stored changes for that.

    /// <summary>Whether level <paramref name="level"/> can be loaded; the first time it cannot, the reason is logged.</summary>
    public static bool LevelLoads(int level)
    {
        if (LevelCatalog.Unavailable(level) is not { } why) return true;
        if (warnedLevel.Add(level))
            Log.Warning($"Level {level.ToString(CultureInfo.InvariantCulture)} cannot be played: {why}; its button is greyed, and the levels after it open without it");
        return false;
    }

    /// <summary>
    /// The progress as it opens levels: the stored "unlocklevels" (inside the levels that exist), carried on over
    /// every level after it that cannot be played.
    /// </summary>
    public static int ReachedLevels
    {
        get
        {
            var reached = UnlockedLevels;
            while (reached < LastUnlock && !LevelLoads(reached + 1)) reached++;
            return reached;
        }
    }

    /// <summary>Level <paramref name="level"/> is open: reached and loadable.</summary>
    public static bool CanPlay(int level) => level >= 1 && level <= ReachedLevels + 1 && LevelLoads(level);

    /// <summary>The highest level that is open (1 when none is).</summary>
    public static int HighestPlayable
    {
        get
        {
            for (var n = ReachedLevels + 1; n > 1; n--)
                if (LevelLoads(n)) return n;
            return 1;
        }
    }

    /// <summary>The first level after <paramref name="level"/> that can be loaded, or 0 when none can.</summary>
    public static int NextLoadable(int level)
    {
        for (var n = level + 1; n <= LastUnlock + 1; n++)
            if (LevelLoads(n)) return n;
        return 0;
    }

    /// <summary>The money to show and spend: the stored "score", or 0 for a stored balance below 0.</summary>
    public static int Money => Balance(SaveKeys.Score);

    /// <summary>The gems to show and spend: the stored "gems", or 0 for a stored balance below 0.</summary>
    public static int Gems => Balance(SaveKeys.Gems);

    /// <summary>
    /// A stored balance as the game uses it. A negative one (an edited save, or an old game's debt) shows and
    /// spends as 0, said once a run; the store keeps the row aside before anything is saved over it (the keys
    /// are declared from 0 up), and no negative balance is ever written.
    /// </summary>
    public static int Balance(IntKey key)
    {
        var stored = key.Get();
        if (stored >= 0) return stored;
        if (warnedBalance.Add(key.Name))
            Log.Warning($"Stored \"{key.Name}\" {stored.ToString(CultureInfo.InvariantCulture)} is below 0; shown and spent as 0");
        return 0;
    }

    /// <summary>Money a fresh store starts with.</summary>
    public const int FirstRunMoney = 5000;

    /// <summary>
    /// The first-run values, at every garage start: music and sound at half (unless the main menu set them), 5000 money, then the marker
    /// "checkvolume" = 1. They are for a store the garage never started, so they are written only while the marker
    /// is absent (or holds the 0 it reads before the first run): a marker that is there but cannot be read (text,
    /// NaN) means the garage has run before, and a save that could not be read at all may hold everything. What
    /// the player earned is never written over.
    /// </summary>
    public static void FirstRun()
    {
        var marker = SaveKeys.Checkvolume;
        if (Store.SaveUnread)
        {
            if (!warnedMarker)
            {
                warnedMarker = true;
                Log.Warning("The save file could not be read; the garage writes no first-run values, so none can reach it");
            }
            return;
        }
        if (Store.Contains(marker.Name) && Store.Lookup(marker.Name) != StoreValue.Of(0))
        {
            if (marker.Get() != 1 && !warnedMarker)
            {
                warnedMarker = true;
                Log.Warning($"The first-run marker \"{marker.Name}\" holds something other than 1, so it cannot be read; the garage has run before on this store, and writes no first-run values");
            }
            return;
        }
        // A switch the player turned in the main menu before the garage first opened is their choice, and stays:
        // the half is only for a volume never set.
        if (!Store.Contains(SaveKeys.MusicVolume.Name)) SaveKeys.MusicVolume.Set(0.5f);
        if (!Store.Contains(SaveKeys.SoundVolume.Name)) SaveKeys.SoundVolume.Set(0.5f);
        SaveKeys.Score.Set(FirstRunMoney);
        marker.Set(1);
    }

    /// <summary>Stored "unlocklevels" read inside 0 to <see cref="LastUnlock"/>; a value outside is noted once.</summary>
    public static int UnlockedLevels
    {
        get
        {
            var stored = SaveKeys.Unlocklevels.Get();
            var read = Math.Clamp(stored, 0, LastUnlock);
            if (read != stored && (!warnedAnyUnlock || warnedUnlock != stored))
            {
                (warnedAnyUnlock, warnedUnlock) = (true, stored);
                Log.Warning($"Stored \"unlocklevels\" {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to {LastUnlock}; read as {read}");
            }
            return read;
        }
    }

    /// <summary>Adds to the stored money ("score").</summary>
    public static void AddMoney(int amount) => AddTo(SaveKeys.Score, amount);

    /// <summary>Adds to the stored gems ("gems").</summary>
    public static void AddGems(int amount) => AddTo(SaveKeys.Gems, amount);

    /// <summary>The sum held at the int range: a full purse stays full rather than wrapping to a debt.</summary>
    public static int SaturatingAdd(int balance, int amount) =>
        (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    static void AddTo(IntKey key, int amount) => key.Set(Math.Max(0, SaturatingAdd(Balance(key), amount)));
}
