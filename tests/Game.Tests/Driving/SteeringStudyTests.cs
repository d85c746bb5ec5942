/*
 * Drives the roster's vehicles through SteeringStudy's tap, long tap and hold, and checks the
 * heading change, lowest speed and slip it reports. Each test writes the result before asserting,
 * so the figures can be read when a limit fails. The cases are built from VehicleRoster.Count and
 * SteeringStudy.TapSpeeds, so an added vehicle or speed is covered without a change here.
 */
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Vehicles;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>Every vehicle answers the keyboard the way a new player can handle: a tap nudges, a held key turns.</summary>
public class SteeringStudyTests(ITestOutputHelper output)
{
    public static TheoryData<int, float> TapCases()
    {
        var d = new TheoryData<int, float>();
        for (var i = 0; i < VehicleRoster.Count; i++)
            foreach (var kmh in SteeringStudy.TapSpeeds)
                d.Add(i, kmh);
        return d;
    }

    public static IEnumerable<object[]> Vehicles => Enumerable.Range(0, VehicleRoster.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tenth_of_a_second_tap_under_full_throttle_changes_the_heading_a_little(int vehicle, float kmh)
    {
        var r = SteeringStudy.Tap(vehicle, kmh);
        output.WriteLine(r.ToJson());
        // Checked first, since the heading says little about this speed if the vehicle never got
        // there.
        Assert.True(r.Reached, $"{r.Name} never reached {kmh} km/h");
        // The lower limit proves that the tap steers at all, the upper that it stays a nudge.
        Assert.InRange(r.HeadingDeg, 0.2f, 20f);
        Assert.True(r.MinKmh > kmh * 0.8f, $"{r.Name} lost its speed: {r.MinKmh:0.0} km/h");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_three_tenths_tap_at_40_takes_a_bend_without_a_slide(int vehicle)
    {
        var r = SteeringStudy.LongTap(vehicle);
        output.WriteLine(r.ToJson());
        Assert.InRange(r.HeadingDeg, 8f, 25f);
        Assert.True(r.MaxSlipDeg < 8f, $"{r.Name} slid {r.MaxSlipDeg:0.0} degrees");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_one_second_hold_at_40_turns_without_spinning_or_stopping(int vehicle)
    {
        var r = SteeringStudy.Hold(vehicle);
        output.WriteLine(r.ToJson());
        // Wide limits: the hold must clearly turn the vehicle, yet stay well short of a half turn.
        Assert.InRange(r.HeadingDeg, 10f, 120f);
        Assert.True(r.MinKmh > 20, $"{r.Name} slowed to {r.MinKmh:0.0} km/h");
    }
}
