/*
 * Writes setup values straight into the store, starts level 1 with vehicle 0 and reads back what
 * the built vehicle got. One test stores values outside their ranges and expects a replacement, a
 * warning and an untouched store; the other stores values at the ends and expects them used as
 * they are. The store, the log and Constants are static, so each test starts with
 * DrivingFixture.Fresh and an emptied log, and sets everything before the scene loads.
 */
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>A stored setup value a player edited into nonsense: the level still starts and drives, on a value from its range.</summary>
public class StoredSetupRangeTests
{
    /// <summary>
    /// Power and brake come back as what the setup adds to the built figure, so a stored 0.5 shows
    /// as 0.5 × 33 = 16.5. The rest are read directly; a spring's length is a tenth of its stored
    /// value, 3 giving 0.3. The brake's base is vehicle 0's, so the figure holds for that vehicle
    /// only.
    /// </summary>
    static float Read(VehicleController vc, string what) => what switch
    {
        "power" => vc.EngineMaxPower - 100, // per cent of the rated engine, 100 as built
        "brake" => vc.BrakeMaxTorque - VehicleRoster.Get(0).Handling.BrakeTorque,
        "front spring" => vc.Wheels[1].SpringLength,
        "rear spring" => vc.Wheels[0].SpringLength,
        "gap" => vc.Wheels[2].RimOffset,
        "radius" => vc.Wheels[3].WheelWidth,
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Too high a value or plus infinity gets the top of the range, too low a value or minus
    /// infinity the bottom: -4 for a spring gives 0.3. NaN lies on neither side and gets a set
    /// value by key, such as 0.5 for the front spring, which is between the ends.
    /// </summary>
    [Theory]
    // Key (vehicle 0), stored value, what the vehicle shows, the value it gets.
    [InlineData("speedbike0", float.NaN, "power", 0.1f * 33)]
    [InlineData("speedbike0", 1e30f, "power", 0.5f * 33)]
    [InlineData("speedbike0", -0.3f, "power", 0.1f * 33)]
    [InlineData("brakebike0", float.PositiveInfinity, "brake", 0.5f * 33)]
    [InlineData("brakebike0", float.NegativeInfinity, "brake", 0.1f * 33)]
    [InlineData("spring0", float.NaN, "front spring", 0.5f)]
    [InlineData("spring0", -4f, "front spring", 0.3f)]
    [InlineData("springrear0", 1e30f, "rear spring", 0.8f)]
    [InlineData("tyredis0", float.PositiveInfinity, "gap", 0.2f)]
    [InlineData("tyredis0", -0.05f, "gap", 0f)]
    [InlineData("tyreradius0", float.NaN, "radius", 0.4f)]
    [InlineData("tyreradius0", 7f, "radius", 0.49f)]
    public void A_value_outside_its_range_is_used_clamped_with_one_warning_and_the_store_keeps_it(string key, float stored, string what, float expected)
    {
        DrivingFixture.Fresh();
        Log.ToConsole = false;
        Log.ClearRecent();
        Store.SetFloat(key, stored);
        Constants.currentlevel = 1;
        Constants.currentcar = 0;
        Scenes.LoadNow(2);
        Engine.Frame(DrivingFixture.Frame);
        var g = GameManager.Instance!;
        var vc = DrivingFixture.Vehicle(g);
        Assert.Equal(expected, Read(vc, what), 4);
        var start = vc.Transform.Position;

        vc.Input.Vertical = 1;
        DrivingFixture.Run(3);

        Assert.DoesNotContain(Log.Recent, l => l.Text.StartsWith("Unhandled"));
        // Exactly one: a second warning for the same key fails this as surely as none.
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\""));
        // Holds for NaN too, because Assert.Equal compares floats with Equals, under which NaN
        // equals NaN.
        Assert.Equal(stored, Store.GetFloat(key));
        Assert.True(System.Numerics.Vector3.Distance(start, vc.Transform.Position) > 3, "the vehicle did not drive off");
    }

    [Fact]
    public void Values_at_the_ends_of_their_ranges_are_used_as_stored_without_a_warning()
    {
        DrivingFixture.Fresh();
        Log.ToConsole = false;
        Log.ClearRecent();
        (string Key, float Value)[] edges =
            [("speedbike0", 0.5f), ("brakebike0", 0.1f), ("spring0", 3f), ("springrear0", 8f), ("tyredis0", 0.2f), ("tyreradius0", 0.49f)];
        // Low and high ends are mixed across the keys, and both must count as inside the range.
        foreach (var (k, v) in edges) Store.SetFloat(k, v);
        Constants.currentlevel = 1;
        Constants.currentcar = 0;
        Scenes.LoadNow(2);
        Engine.Frame(DrivingFixture.Frame);
        var vc = DrivingFixture.Vehicle(GameManager.Instance!);
        Assert.Equal(0.5f * 33, Read(vc, "power"), 3);
        Assert.Equal(0.1f * 33, Read(vc, "brake"), 3);
        Assert.Equal(0.3f, Read(vc, "front spring"), 5);
        Assert.Equal(0.8f, Read(vc, "rear spring"), 5);
        Assert.Equal(0.2f, Read(vc, "gap"));
        Assert.Equal(0.49f, Read(vc, "radius"));
        // Only warnings that start with "Stored" matter here; others may appear without failing
        // the test.
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Stored"));
    }
}
