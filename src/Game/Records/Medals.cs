using System.Globalization;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Records;

public enum Medal { None, Bronze, Silver, Gold }

/// <summary>
/// The medals of a level, won by time against the level file's targets, and what each pays the first time it
/// is won: money for bronze and silver, gems for gold (gems otherwise come only from one milestone, and four
/// vehicles cost gems). A medal pays once per level, whichever vehicle wins it; winning silver or gold first
/// pays the lower medals too.
/// </summary>
public static class Medals
{
    public const int BronzeMoney = 200, SilverMoney = 400, GoldGems = 5;

    /// <summary>
    /// The rule the level files' targets follow, from the autopilot's time with the starter vehicle: gold a little
    /// faster than the autopilot, silver a little slower, bronze easy. Whole seconds, rounded the generous way.
    /// </summary>
    public static MedalTimes FromAutopilot(double seconds) => new(
        MathF.Floor((float)(seconds * 0.95)),
        MathF.Ceiling((float)(seconds * 1.15)),
        MathF.Ceiling((float)(seconds * 1.6)));

    /// <summary>The medal a time wins against targets (a time on a target wins it).</summary>
    public static Medal For(MedalTimes? targets, double? seconds)
    {
        if (targets == null || seconds is not { } s) return Medal.None;
        // The clock shows hundredths: a time that reads as the target wins it.
        s = Math.Round(s, 2);
        return s <= targets.Gold ? Medal.Gold : s <= targets.Silver ? Medal.Silver : s <= targets.Bronze ? Medal.Bronze : Medal.None;
    }

    /// <summary>The medal a level shows: the best paid for, or the one its best time wins now.</summary>
    public static Medal Shown(int level)
    {
        var paid = (Medal)Math.Clamp(SaveKeys.Medalpaid[level].Get(), 0, 3);
        var won = For(LevelCatalog.Levels.GetValueOrDefault(level)?.Targets, BestRuns.LevelBest(level)?.Seconds);
        return won > paid ? won : paid;
    }

    /// <summary>Money and gems medal <paramref name="m"/> pays by itself.</summary>
    public static (int Money, int Gems) Reward(Medal m) => m switch
    {
        Medal.Bronze => (BronzeMoney, 0),
        Medal.Silver => (SilverMoney, 0),
        Medal.Gold => (0, GoldGems),
        _ => (0, 0),
    };

    /// <summary>
    /// Pays the medals up to <paramref name="won"/> not yet paid on <paramref name="level"/> and marks them paid;
    /// returns what it paid. Called in the frame the best run is kept, so both reach the file in one transaction.
    /// </summary>
    public static (int Money, int Gems) Pay(int level, Medal won)
    {
        var key = SaveKeys.Medalpaid[level];
        var paid = Math.Clamp(key.Get(), 0, 3);
        int money = 0, gems = 0;
        for (var m = paid + 1; m <= (int)won; m++)
        {
            var (mo, ge) = Reward((Medal)m);
            money += mo;
            gems += ge;
        }
        if ((int)won <= paid) return (0, 0);
        Progress.AddMoney(money);
        Progress.AddGems(gems);
        key.Set((int)won);
        Log.Info($"Level {level}: {won} medal won; paid {money.ToString(CultureInfo.InvariantCulture)} money and {gems.ToString(CultureInfo.InvariantCulture)} gems");
        return (money, gems);
    }

    /// <summary>Seconds as the clock shows them: "1:05.32", or "42.10" under a minute.</summary>
    public static string Time(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var hundredths = (long)Math.Round(seconds * 100);
        var m = hundredths / 6000;
        var rest = hundredths % 6000;
        return m > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{m}:{rest / 100:00}.{rest % 100:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{rest / 100}.{rest % 100:00}");
    }

    /// <summary>A split against the best: "-0.45" ahead (negative), "+1.20" behind; a tie reads "+0.00".</summary>
    public static string Split(double delta) =>
        (Ahead(delta) ? "-" : "+") + Time(Math.Abs(delta));

    /// <summary>Ahead of the best at a split: strictly less time (a tie is not ahead).</summary>
    public static bool Ahead(double delta) => Math.Round(delta, 2) < 0;
}
