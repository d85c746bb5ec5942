using Trailbreaker.Game.Benches;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>
/// The setup a player stores is felt on the road: each case measures the same vehicle on the flat test ground with
/// two stored values of one setting (game time, so the figures repeat exactly) and compares what changed.
/// </summary>
[Trait(Lane.Trait, Lane.Slow)]
public class HandlingStudyTests : GameFixture
{
    static HandlingStudy.Result With(int vehicle, (string Key, float Value)[] setup)
    {
        foreach (var (key, value) in setup)
            Store.SetFloat(key + vehicle, value);
        return HandlingStudy.Measure(vehicle);
    }

    public static IEnumerable<object[]> Cases() =>
    [
        // What is set (low, then high), on which vehicle, the figure, and the least share by which high beats low.
        ["brake", 0, new[] { "brakebike" }, 0.1f, 0.5f, "braking_50_m", 0.08f],
        ["springs", 0, new[] { "spring", "springrear" }, 3f, 8f, "ride_height_m", 0.2f],
        ["gap", 9, new[] { "tyredis" }, 0f, 0.2f, "roll_deg", 0.05f],
        // The full speed upgrade is worth its price on the starter from the line, and above 50 km/h.
        ["speed", 0, new[] { "speedbike" }, 0.1f, 0.5f, "zero_to_50_s", 0.08f],
        ["speed", 1, new[] { "speedbike" }, 0.1f, 0.5f, "50_to_80_s", 0.08f],
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_setting_changes_how_the_vehicle_drives(string what, int vehicle, string[] keys, float low, float high, string figure, float share)
    {
        var a = With(vehicle, keys.Select(k => (k, low)).ToArray());
        var b = With(vehicle, keys.Select(k => (k, high)).ToArray());
        float Pick(HandlingStudy.Result r) => figure switch
        {
            "braking_50_m" => r.BrakingMetres,
            "ride_height_m" => r.RideHeight,
            "roll_deg" => r.RollDeg,
            "zero_to_50_s" => r.ZeroToFifty,
            _ => r.FiftyToEighty,
        };
        var (x, y) = (Pick(a), Pick(b));
        Assert.True(float.IsFinite(x) && float.IsFinite(y), $"{what}: {a.ToJson()} / {b.ToJson()}");
        // Ride height goes up with the springs; the others go down.
        var gain = figure == "ride_height_m" ? (y - x) / x : (x - y) / x;
        Assert.True(gain >= share, $"{what} {low} → {high}: {figure} {x} → {y} ({gain:P1}, wanted at least {share:P0})");
        // A paid upgrade makes nothing worse: the start is never slower for it.
        if (keys[0].EndsWith("bike", StringComparison.Ordinal))
            Assert.True(b.ZeroToFifty <= a.ZeroToFifty + 0.02f, $"{what}: the start got slower ({a.ZeroToFifty} → {b.ZeroToFifty} s)");
    }

    public static IEnumerable<object[]> Vehicles() => Enumerable.Range(0, 12).Select(i => new object[] { i });

    /// <summary>
    /// The full speed upgrade is worth its price on every vehicle, the light ones as much as the heavy ones: a quicker
    /// start (each vehicle's low-gear pull sits near what its tyres carry, so the engine, not the grip, sets the
    /// start), a clearly higher top speed, and a quicker pull from 50 to 80 km/h where the vehicle gets to 80 at both
    /// levels (the quad only does with the upgrade).
    /// </summary>
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_full_speed_upgrade_is_felt_on_every_vehicle(int vehicle)
    {
        var low = With(vehicle, [("speedbike", 0.1f)]);
        var high = With(vehicle, [("speedbike", 0.5f)]);
        var why = $"{low.ToJson()} / {high.ToJson()}";
        Assert.True(high.TopKmh >= low.TopKmh * 1.08f, $"top speed {low.TopKmh} → {high.TopKmh} km/h: {why}");
        Assert.True(float.IsFinite(high.FiftyToEighty), $"never reaches 80 km/h with the upgrade: {why}");
        if (float.IsFinite(low.FiftyToEighty))
            Assert.True(high.FiftyToEighty <= low.FiftyToEighty * 0.92f, $"50-80 km/h {low.FiftyToEighty} → {high.FiftyToEighty} s: {why}");
        Assert.True(high.ZeroToFifty <= low.ZeroToFifty * 0.95f, $"0-50 km/h {low.ZeroToFifty} → {high.ZeroToFifty} s: {why}");
    }
}
