using System.Numerics;
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Vehicles;

/// <summary>
/// Weight transfer as the roster's vehicles carry it, on a small flat road of the levels' best grip: a truck, carried
/// high over its track, lifts an inner wheel in a bend at the lateral g its class does; a buggy or a rally car, low and
/// wide, slides before any wheel leaves the ground.
/// </summary>
public class TippingTests(ITestOutputHelper output) : IDisposable
{
    const float Frame = 1 / 60f;
    const float G = 9.81f;

    public void Dispose() => Engine.Reset();

    /// <summary>At 45 km/h, held by the throttle, the steering wound to full lock over 5 s: the lateral g (as an
    /// accelerometer on the body reads it) when a wheel first stays off the ground for 0.1 s, and the most it reached.</summary>
    static (float LiftG, float MaxG, bool Upright) Wind(int vehicle)
    {
        var (car, vc) = StudyGround.Place(vehicle, length: 2000, startZ: -950, drop: 0.3f, friction: LevelLook.DefaultFriction["road"]);
        StudyGround.Run(1.5f);
        const float speed = 45 / 3.6f;
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 30f && vc.Speed < speed; t += Frame) Engine.Frame(Frame);
        var last = vc.Body!.Velocity;
        float lift = float.NaN, max = 0, smooth = 0;
        var off = 0;
        for (var t = 0f; t < 7f; t += Frame)
        {
            vc.Input.Horizontal = MathF.Min(1, t / 5f);
            vc.Input.Vertical = Math.Clamp((speed - vc.Speed) * 0.5f, 0, 1);
            Engine.Frame(Frame);
            var v = vc.Body.Velocity;
            var right = car.Transform.Right with { Y = 0 };
            var g = Vector3.Dot((v - last) / Frame, Vector3.Normalize(right)) / G;
            last = v;
            smooth += (MathF.Abs(g) - smooth) * 0.2f;
            max = MathF.Max(max, smooth);
            off = vc.Wheels.Any(w => !w.IsGrounded) ? off + 1 : 0;
            if (off == 6 && float.IsNaN(lift)) lift = smooth;
        }
        return (lift, max, Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.7f);
    }

    [Theory]
    [InlineData(5, true)]   // hauler
    [InlineData(11, true)]  // camper
    [InlineData(0, false)]  // light buggy
    [InlineData(3, false)]  // rally car
    public void A_truck_lifts_a_wheel_at_its_classs_lateral_g_and_a_low_vehicle_slides_first(int vehicle, bool lifts)
    {
        var info = VehicleRoster.Get(vehicle);
        var (lift, max, upright) = Wind(vehicle);
        output.WriteLine($"{info.Name}: stability factor {info.StaticStability:0.00}, lift at {lift:0.00} g, most {max:0.00} g, upright {upright}");
        Assert.True(upright, "rolled over in a steady bend on the flat");
        if (lifts)
            Assert.InRange(lift, 0.35f, 0.55f);
        else
        {
            Assert.True(float.IsNaN(lift), $"a wheel lifted at {lift:0.00} g");
            Assert.True(max > 0.6f, $"slid at only {max:0.00} g");
        }
    }
}
