using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>Pushes a body every physics step: a force in newtons at a point given in the body's local frame.</summary>
internal sealed class Pusher : Component
{
    public Func<Vector3> Force = () => Vector3.Zero;
    public Vector3 LocalPoint;

    protected internal override void OnFixedStep()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(Force(), Transform.TransformPoint(LocalPoint));
    }
}

/// <summary>The tuning a player can change must be felt; each case measures the effect and prints the figures.</summary>
public class VehicleFeelTests
{
    readonly ITestOutputHelper output;

    public VehicleFeelTests(ITestOutputHelper output) => this.output = output;

    const float Weight = 1500 * 9.81f;

    static VehicleController Parked(Action<WheelCollider>? wheel = null, Action<VehicleController>? setup = null)
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0), wheel, setup);
        Run(2f);
        return v;
    }

    [Fact]
    public void A_bigger_tyre_stands_taller_but_never_grips_beyond_the_ground()
    {
        // A sideways shove of 1.15 × the weight at the height of the contact patches (no roll moment), on ground of
        // friction 1: every tyre size breaks away alike, while the bigger tyre rolls on a larger radius and rides higher.
        var slide = new List<float>();
        var height = new List<float>();
        foreach (var width in new[] { 0.40f, 0.49f })
        {
            var v = Parked(w => w.WheelWidth = width);
            height.Add(v.Transform.Position.Y);
            var p = v.Owner.AddComponent<Pusher>();
            p.LocalPoint = new Vector3(0, -0.775f, 0);
            p.Force = () => v.Transform.Right * (1.15f * Weight);
            Run(1f);
            slide.Add(Vector3.Dot(v.Body!.Velocity, v.Transform.Right));
            output.WriteLine($"tyre {width:0.00}: stands at {height[^1]:0.000} m, sideways speed after a 1.15 g shove = {slide[^1]:0.00} m/s");
        }
        Assert.All(slide, s => Assert.True(s > 1f, $"a tyre held past the ground's friction ({s} m/s)"));
        Assert.InRange(slide[1] / slide[0], 0.9f, 1.1f);
        Assert.True(height[1] > height[0] + 0.01f, $"the bigger tyre stands at {height[1]} m, the stock one at {height[0]} m");
    }

    [Fact]
    public void Longer_springs_ride_higher_and_softer()
    {
        var height = new List<float>();
        var sag = new List<float>();
        foreach (var length in new[] { 0.3f, 0.5f, 0.7f })
        {
            var v = Parked(w => w.SpringLength = length);
            Run(1f);
            var y = v.Transform.Position.Y;
            var p = v.Owner.AddComponent<Pusher>();
            p.Force = () => new Vector3(0, -3000, 0); // two passengers and luggage, roughly
            Run(3f);
            height.Add(y);
            sag.Add(y - v.Transform.Position.Y);
            output.WriteLine($"spring {length:0.0} m: body centre {y:0.000} m above ground, extra sag under 3 kN {sag[^1] * 1000:0} mm");
        }
        for (var i = 1; i < height.Count; i++)
        {
            Assert.True(height[i] > height[i - 1] + 0.05f);
            Assert.True(sag[i] > sag[i - 1] * 1.2f);
        }
    }

    [Fact]
    public void A_wider_track_resists_rolling_over()
    {
        var roll = new List<float>();
        var lift = new List<float>();
        foreach (var offset in new[] { 0f, 0.1f, 0.2f })
        {
            // Roll under a steady 0.5 g sideways push at the centre of mass.
            var v = Parked(w => w.RimOffset = offset);
            var p = v.Owner.AddComponent<Pusher>();
            p.Force = () => v.Transform.Right * (0.5f * Weight);
            Run(2f);
            roll.Add(MathF.Abs(TestVehicle.Roll(v)));

            // The push that lifts the inner wheels, raised by 0.01 g every 0.05 s (tyres made grippy, so it tips, not slides).
            v = Parked(w => { w.RimOffset = offset; w.Grip = 3f; });
            var g = 0.5f;
            p = v.Owner.AddComponent<Pusher>();
            p.Force = () => v.Transform.Right * (g * Weight);
            while (g < 2.5f && (v.Wheels[2].IsGrounded || v.Wheels[3].IsGrounded))
            {
                g += 0.01f;
                Run(0.05f);
            }
            lift.Add(g);
            output.WriteLine($"rim offset {offset:0.00} m: roll at 0.5 g = {roll[^1]:0.00}°, inner wheels lift at {g:0.00} g");
        }
        for (var i = 1; i < roll.Count; i++)
        {
            Assert.True(roll[i] < roll[i - 1]);
            Assert.True(lift[i] > lift[i - 1] + 0.05f);
        }
        Assert.True(lift[0] < 2.5f);
    }

    [Fact]
    public void Full_lock_at_speed_lifts_the_inner_wheels()
    {
        var tilts = new List<float>();
        foreach (var offset in new[] { 0f })
        {
            var v = Parked(w => w.RimOffset = offset);
            v.Input.Vertical = 1;
            RunUntil(() => v.Speed > 22f, 15f);
            v.Input.Horizontal = 1;
            float maxTilt = 0, airborneSteps = 0;
            for (var i = 0; i < 240; i++)
            {
                Engine.Frame(1 / 60f);
                maxTilt = MathF.Max(maxTilt, TestVehicle.Tilt(v));
                if (!v.Wheels[2].IsGrounded && !v.Wheels[3].IsGrounded) airborneSteps++;
            }
            tilts.Add(maxTilt);
            output.WriteLine($"rim offset {offset:0.0}: full lock at 22 m/s leans {maxTilt:0}°, inner wheels up for {airborneSteps / 60f:0.00} s");
            if (offset == 0)
            {
                Assert.True(maxTilt > 30f);
                Assert.True(airborneSteps > 0);
            }
        }
    }

    [Fact]
    public void More_engine_power_accelerates_faster()
    {
        var times = new List<float>();
        foreach (var extra in new[] { 0f, 3.3f, 16.5f })
        {
            var v = Parked(setup: c => c.EngineMaxPower += extra);
            times.Add(TestVehicle.TimeTo(v, 25f));
            output.WriteLine($"power {v.EngineMaxPower:0.0} %: 0-25 m/s in {times[^1]:0.00} s");
        }
        Assert.True(times[0] < 20f);
        Assert.True(times[1] < times[0]);
        Assert.True(times[2] < times[0] * 0.93f);
    }

    /// <summary>
    /// A start is the engine's when its low-gear pull is under what the traction aid lets the tyres carry: then more
    /// power gets the vehicle off the line quicker. With a pull of 30 kN (twice what this 1.5 t four-wheel drive's
    /// tyres can carry, even with the weight thrown onto the rear axle) the start is the tyres', the same for any
    /// power. The start is timed to 5 m/s: the traction aid lets the tyres use their whole grip driving straight, so
    /// past about 8 m/s this engine's power, not the grip, sets the pull.
    /// </summary>
    [Theory]
    [InlineData(30000f, -0.02f, 0.04f)]
    [InlineData(6000f, 0.10f, 0.16f)]
    public void A_start_under_the_grip_is_quicker_with_more_power(float peak, float least, float most)
    {
        var times = new List<float>();
        foreach (var power in new[] { 100f, 116.5f })
        {
            var v = Parked(setup: c => { c.PeakDriveForce = peak; c.EngineMaxPower = power; });
            times.Add(TestVehicle.TimeTo(v, 5f));
            output.WriteLine($"peak {peak} N, power {power} %: 0-5 m/s in {times[^1]:0.00} s");
        }
        Assert.True(times[0] < 2.5f, $"0-5 m/s took {times[0]:0.00} s");
        Assert.InRange((times[0] - times[1]) / times[0], least, most);
    }

    /// <summary>
    /// The governor's speed follows the power, so a tuned engine runs faster at the top, and a detuned one slower;
    /// the rated engine holds the vehicle's top speed.
    /// </summary>
    [Fact]
    public void The_top_speed_follows_the_engine_power()
    {
        var tops = new List<float>();
        foreach (var power in new[] { 80f, 100f, 116.5f })
        {
            Fresh();
            Ground(size: 3000);
            var v = TestVehicle.Build(new Vector3(0, 1.2f, -1400), setup: c => { c.EngineMaxPower = power; c.TopSpeed = 25; });
            Run(2f);
            v.Input.Vertical = 1;
            var top = 0f;
            for (var i = 0; i < 40 * 60; i++)
            {
                Engine.Frame(1 / 60f);
                top = MathF.Max(top, v.Speed);
            }
            tops.Add(top);
            output.WriteLine($"power {power} %: top speed {top:0.00} m/s (governed at {v.GovernedTopSpeed:0.00})");
        }
        // Drive fades over the last tenth below the governed speed, so the vehicle settles just under it.
        Assert.InRange(tops[1], 25 * 0.9f, 25);
        Assert.InRange(tops[0] / tops[1], 0.78f, 0.82f);
        Assert.InRange(tops[2] / tops[1], 1.14f, 1.19f);
    }

    [Fact]
    public void Stronger_brakes_stop_shorter()
    {
        var distances = new List<float>();
        foreach (var extra in new[] { 0f, 3.3f, 16.5f })
        {
            var v = Parked(setup: c => c.BrakeMaxTorque += extra);
            TestVehicle.TimeTo(v, 20f);
            var start = v.Transform.Position.Z;
            v.Input.Vertical = -1;
            RunUntil(() => v.Speed < 0.3f, 10f);
            distances.Add(v.Transform.Position.Z - start);
            output.WriteLine($"brakes {v.BrakeMaxTorque:0.0}: 20-0 m/s in {distances[^1]:0.0} m");
        }
        Assert.True(distances[1] < distances[0]);
        // Measured 38.4 m against 35.6 m: the rear wheels lock under hard braking, so the extra torque works on the
        // front ones only (the figure was 43.8 against 40.2 while free wheels could spin up without limit).
        Assert.True(distances[2] < distances[0] * 0.94f);
    }
}
