using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>
/// The anti-roll bars, on a small flat road: a bar carries part of the roll across its axle, so the axle with the stiffer
/// bar takes more of a bend's load transfer and its inner wheel is the one that lifts; and a bar stiffens the roll.
/// The test vehicle carries its weight high here (0.35 m above its origin, a truck's stability factor of about 0.7).
/// </summary>
public class AntiRollTests(ITestOutputHelper output)
{
    const float Frame = 1 / 60f;

    static VehicleController HighOnTheRoad(float front, float rear)
    {
        Fresh();
        var g = Ground(size: 2000);
        g.GetComponent<BoxCollider>()!.Friction = 0.75f;
        return TestVehicle.Build(new Vector3(0, 1.2f, -900), setup: c =>
        {
            c.GetComponent<Rigidbody>()!.CenterOfMass = new Vector3(0, 0.35f, 0);
            c.AntiRollFront = front;
            c.AntiRollRear = rear;
        });
    }

    /// <summary>At 12 m/s the steering wound to full lock over 5 s: the first wheel to stay off the ground for 0.1 s
    /// (its index: 0 rear right, 1 front right, 2 rear left, 3 front left; -1 for none) and the body's roll then.</summary>
    static (int Wheel, float RollDeg) FirstLift(VehicleController v)
    {
        Run(1f);
        v.Input.Vertical = 1;
        RunUntil(() => v.Speed > 12f, 20f);
        var off = new int[v.Wheels.Count];
        for (var t = 0f; t < 7f; t += Frame)
        {
            v.Input.Horizontal = MathF.Min(1, t / 5f);
            v.Input.Vertical = Math.Clamp((12f - v.Speed) * 0.5f, 0, 1);
            Engine.Frame(Frame);
            for (var i = 0; i < off.Length; i++)
            {
                off[i] = v.Wheels[i].IsGrounded ? 0 : off[i] + 1;
                if (off[i] == 6) return (i, MathF.Abs(TestVehicle.Roll(v)));
            }
        }
        return (-1, MathF.Abs(TestVehicle.Roll(v)));
    }

    [Theory]
    [InlineData(120_000f, 0f, true)]
    [InlineData(0f, 120_000f, false)]
    public void The_axle_with_the_stiffer_bar_lifts_its_inner_wheel_first(float front, float rear, bool frontLifts)
    {
        var v = HighOnTheRoad(front, rear);
        var (wheel, roll) = FirstLift(v);
        output.WriteLine($"bars {front}/{rear} N/m: wheel {wheel} lifted first, roll {roll:0.0}°");
        Assert.True(wheel >= 0, "no wheel lifted");
        Assert.Equal(frontLifts, wheel is 1 or 3);
        // Steering right, the inner wheels are the right-hand ones.
        Assert.True(wheel is 0 or 1, $"wheel {wheel} is not on the inside of the bend");
    }

    [Fact]
    public void A_bar_stiffens_the_roll_in_a_steady_bend_and_loads_the_outer_wheel()
    {
        float SteadyRoll(float bar, out float outerBar)
        {
            var v = HighOnTheRoad(bar, bar);
            Run(1f);
            v.Input.Vertical = 1;
            RunUntil(() => v.Speed > 8f, 20f);
            v.Input.Horizontal = 0.3f;
            for (var t = 0f; t < 4f; t += Frame)
            {
                v.Input.Vertical = Math.Clamp((8f - v.Speed) * 0.5f, 0, 1);
                Engine.Frame(Frame);
            }
            outerBar = v.Wheels[3].AntiRollLoad; // front left: the outer front wheel of a right-hand bend
            return MathF.Abs(TestVehicle.Roll(v));
        }

        var free = SteadyRoll(0, out var none);
        var barred = SteadyRoll(60_000, out var outer);
        output.WriteLine($"roll without bars {free:0.00}°, with 60 kN/m bars {barred:0.00}° (outer front bar load {outer:0} N)");
        Assert.Equal(0, none);
        Assert.True(outer > 0, $"the bar does not push the outer wheel: {outer} N");
        Assert.True(barred < 0.75f * free, $"the bars leave the roll at {barred}° of {free}°");
    }
}
