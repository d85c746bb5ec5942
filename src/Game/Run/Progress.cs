using System.Globalization;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Run;

/// <summary>
/// Reads and adds of the saved progress that an edited or damaged store must not be able to break: the
/// level progress read inside the levels that exist, and balances that stop at the int range instead of
/// wrapping round to a negative number. Nothing here rewrites a stored value it only reads. (Which vehicles
/// the player owns is the roster's: <c>VehicleRoster.Owns</c>.)
/// </summary>
public static class Progress
{
    /// <summary>The highest "unlocklevels" the game uses: 15 levels, and the first is always open.</summary>
    public const int LastUnlock = 14;

    static int warnedUnlock;
    static bool warnedAnyUnlock;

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

    static void AddTo(IntKey key, int amount) => key.Set(SaturatingAdd(key.Get(), amount));
}
