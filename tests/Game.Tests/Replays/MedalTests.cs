/*
 * Checks how a finishing time becomes a medal, what that medal pays, how targets come from an
 * autopilot time, and how a split reads. The medal, target and split checks compare returned
 * values only. The payment check also reads and writes the shared Store, where money, gems and the
 * medals already paid persist between calls. xUnit builds a new instance for each case, so the
 * constructor and Dispose give each one an empty in-memory store.
 */
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Replays;

/// <summary>Medal thresholds, what they pay (once), and the split's sign.</summary>
public class MedalTests : IDisposable
{
    static readonly MedalTimes Targets = new(20, 26, 35);

    public MedalTests() => Store.ResetToMemory();

    public void Dispose()
    {
        Store.ResetToMemory();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Targets are inclusive and compared at hundredths of a second: 20.004 counts as 20.00 and
    /// wins gold, while 20.01 drops to silver.
    /// </summary>
    [Theory]
    [InlineData(12.0, Medal.Gold)]
    [InlineData(20.0, Medal.Gold)]
    [InlineData(20.004, Medal.Gold)]   // reads 20.00 on the clock
    [InlineData(20.01, Medal.Silver)]
    [InlineData(26.0, Medal.Silver)]
    [InlineData(26.01, Medal.Bronze)]
    [InlineData(35.0, Medal.Bronze)]
    [InlineData(35.01, Medal.None)]
    [InlineData(400.0, Medal.None)]
    public void A_time_wins_the_medal_of_the_first_target_it_meets(double seconds, Medal medal)
    {
        Assert.Equal(medal, Medals.For(Targets, seconds));
    }

    [Fact]
    public void No_time_or_no_targets_win_nothing()
    {
        Assert.Equal(Medal.None, Medals.For(Targets, null));
        Assert.Equal(Medal.None, Medals.For(null, 1));
    }

    /// <summary>
    /// The order of calls matters, because each Pay depends on what level 4 was paid before. Silver
    /// first also pays bronze, the repeats pay (0, 0), and gold then adds only its gems.
    /// </summary>
    [Fact]
    public void Each_medal_pays_once_and_a_higher_one_first_won_pays_the_lower_ones_too()
    {
        Assert.Equal((Medals.BronzeMoney + Medals.SilverMoney, 0), Medals.Pay(4, Medal.Silver));
        Assert.Equal((0, 0), Medals.Pay(4, Medal.Silver));
        Assert.Equal((0, 0), Medals.Pay(4, Medal.Bronze));
        Assert.Equal((0, Medals.GoldGems), Medals.Pay(4, Medal.Gold));
        Assert.Equal((0, 0), Medals.Pay(4, Medal.Gold));
        // Read before level 5 is paid, since that payment goes into the same balances.
        Assert.Equal(Medals.BronzeMoney + Medals.SilverMoney, SaveKeys.Score.Get());
        Assert.Equal(Medals.GoldGems, SaveKeys.Gems.Get());
        // Another level pays for itself.
        Assert.Equal((Medals.BronzeMoney + Medals.SilverMoney, Medals.GoldGems), Medals.Pay(5, Medal.Gold));
    }

    [Theory]
    [InlineData(15.72, 14, 19, 26)]
    [InlineData(58.71, 55, 68, 94)]
    [InlineData(20.0, 19, 23, 32)]
    public void Targets_follow_one_rule_from_the_autopilots_time(double autopilot, float gold, float silver, float bronze)
    {
        var t = Medals.FromAutopilot(autopilot);
        Assert.Equal(new MedalTimes(gold, silver, bronze), t);
        Assert.True(t.Gold < autopilot && t.Silver > autopilot, "gold a little faster than the autopilot, silver slower");
    }

    /// <summary>
    /// Sign and lead follow the rounded value: -0.004 rounds to zero, so it shows "+0.00" and is
    /// not ahead.
    /// </summary>
    [Theory]
    [InlineData(-0.45, "-0.45", true)]
    [InlineData(1.2, "+1.20", false)]
    [InlineData(0.0, "+0.00", false)]
    [InlineData(-0.004, "+0.00", false)]   // a tie on the clock is not ahead
    [InlineData(-61.5, "-1:01.50", true)]
    public void A_split_is_negative_and_ahead_only_when_faster(double delta, string text, bool ahead)
    {
        Assert.Equal(text, Medals.Split(delta));
        Assert.Equal(ahead, Medals.Ahead(delta));
    }
}
