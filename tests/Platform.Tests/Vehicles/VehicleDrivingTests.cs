/*
 * Drives the test truck through whole manoeuvres in the stepped engine and checks what a player
 * would notice: settling, speed, braking, steering, visual wheels, resets, and survival of broken
 * settings. A typical test calls Fresh, lays ground, builds the truck above it and runs a second
 * or more so the suspension settles before any input. Values written to v.Input stay in force
 * until changed, so later phases of a test carry on from the pedals and the motion of earlier
 * ones. Where a peak matters, the test steps frame by frame and keeps the extreme, because the
 * final state alone would hide it.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Tests.Physics;
using Trailbreaker.Platform.Vehicles;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

public class VehicleDrivingTests
{
    [Fact]
    public void Settles_on_flat_ground_without_jitter_and_the_body_never_touches_it()
    {
        Fresh();
        var ground = Ground("Ground");
        var probe = ground.AddComponent<CallbackProbe>();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(3f);
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
        // Compression 1 is a spring fully pressed, so this range means the truck rests with more
        // than half its stroke in hand.
        Assert.All(v.Wheels, w => Assert.InRange(w.Compression, 0.35f, 0.5f));
        // Extremes start from the settled height and are followed for 120 frames, or two seconds,
        // so a bob that happens to end where it began still shows.
        var y0 = v.Transform.Position.Y;
        var maxSpeed = 0f;
        var minY = y0; var maxY = y0;
        for (var i = 0; i < 120; i++)
        {
            Engine.Frame(1 / 60f);
            maxSpeed = MathF.Max(maxSpeed, v.Body!.Velocity.Length());
            minY = MathF.Min(minY, v.Transform.Position.Y);
            maxY = MathF.Max(maxY, v.Transform.Position.Y);
        }
        Assert.True(maxSpeed < 0.01f, $"parked vehicle moves at {maxSpeed} m/s");
        Assert.True(maxY - minY < 0.002f, $"parked vehicle bobs {maxY - minY} m");
        Assert.True(TestVehicle.Tilt(v) < 0.5f);
        // Wheels are rays: the ground hears of no contact at all.
        Assert.Empty(probe.Stays);
    }

    [Fact]
    public void A_light_rear_driven_vehicle_spins_its_wheels_but_not_away_and_still_brakes()
    {
        Fresh();
        Ground();
        // A 700 kg buggy with power for twice its weight: full throttle breaks the rear tyres loose.
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0), setup: c =>
        {
            c.Drive = Trailbreaker.Platform.Vehicles.DriveType.RearWheels;
            c.RatedPower = 62;
            c.BrakeMaxTorque = 50;
            c.TopSpeed = 24;
        });
        // Build sets 1500 kg and the setup hook receives the controller, so the mass is changed
        // here, before the first step is run.
        v.GetComponent<Rigidbody>()!.Mass = 700;
        Run(1f);
        v.Input.Vertical = 1;
        var fastest = 0f;
        for (var i = 0; i < 240; i++)
        {
            Engine.Frame(1 / 60f);
            // Spin times radius is the speed of the tyre's surface, which exceeds the vehicle's
            // speed when the wheel slips. No absolute value is taken, so only forward spin raises
            // the peak.
            foreach (var w in v.Wheels) fastest = MathF.Max(fastest, w.AngularVelocity * w.Radius);
        }
        Assert.True(v.Speed > 10f, $"{v.Speed} m/s");
        // With TopSpeed at 24 the limit is 24 * 1.5 + 0.5 = 36.5 m/s: wheelspin is allowed, but it
        // has to stay bounded.
        Assert.True(fastest <= v.TopSpeed * 1.5f + 0.5f, $"a wheel ran away to {fastest} m/s at the tyre");
        v.Input.Vertical = -1;
        RunUntil(() => v.Speed < 0.5f, 5f);
        Assert.True(v.Speed < 0.5f, $"still {v.Speed} m/s after 5 s of braking");
        Assert.InRange(TestVehicle.Tilt(v), 0, 10);
    }

    [Fact]
    public void Accelerates_brakes_to_a_stop_and_reverses()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(1f);
        v.Input.Vertical = 1;
        Run(3f);
        Assert.True(v.Speed > 10f, $"only {v.Speed} m/s after 3 s of full throttle");
        Assert.True(v.Transform.Position.Z > 10f);
        // No steering was given, so sideways drift after more than 10 m of travel would mean
        // uneven drive or grip.
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0, 0.3f);
        Assert.All(v.Wheels, w => Assert.True(w.AngularVelocity > 10f));

        v.Input.Vertical = -1;
        RunUntil(() => v.Speed < 0.5f, 6f);
        // RunUntil gives up after 6 s, so the upper bound catches a truck that never stopped, and
        // the lower one a truck that already shot backwards.
        Assert.InRange(v.Speed, -0.5f, 0.5f);
        Assert.False(v.IsReversing && v.Speed < -0.5f);
        // Holding the brake at a standstill backs out.
        Run(3f);
        // Vertical is still -1 from the braking phase; the key was never released between stopping
        // and backing out.
        Assert.True(v.IsReversing);
        Assert.True(v.Speed < -3f, $"reversing at {v.Speed} m/s");
        // ReverseSpeed is a positive magnitude while Speed is negative in reverse, hence the sign;
        // 0.5 m/s of overshoot is tolerated.
        Assert.True(v.Speed >= -v.ReverseSpeed - 0.5f);

        // Let go: engine braking brings it to rest, and it stays.
        v.Input.Vertical = 0;
        Run(14f);
        Assert.InRange(v.Speed, -0.05f, 0.05f);
        var z = v.Transform.Position.Z;
        Run(1f);
        // Compared to two decimals, so about a centimetre of creep over the second is the most
        // that passes.
        Assert.Equal(z, v.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steers_to_the_side_asked_and_turns_the_steering_wheel(float horizontal)
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        var turned = new List<float>();
        // Subscribed before any steering, so the last entry in the list is the angle reached at
        // the end of the run.
        v.SteeringWheelTurned += d => turned.Add(d);
        Run(1f);
        v.Input.Vertical = 0.6f;
        v.Input.Horizontal = horizontal;
        Run(3f);
        // Positive is right (+x when facing +z); the heading turns the same way.
        Assert.Equal(MathF.Sign(horizontal), MathF.Sign(v.Transform.Position.X));
        // The sign checks would pass on a tiny drift; this demands a real turn.
        Assert.True(MathF.Abs(v.Transform.Position.X) > 2f);
        Assert.Equal(MathF.Sign(horizontal), MathF.Sign(v.Transform.Forward.X));
        Assert.Equal(MathF.Sign(horizontal), MathF.Sign(v.Wheels[1].SteerAngle));
        // Wheel 0 is the rear right one and must not steer, while wheel 1, the front right, must.
        Assert.Equal(0f, v.Wheels[0].SteerAngle);
        // The event carries the road wheels' angle times the ratio with the sign reversed, so
        // steering right reports a negative turn.
        Assert.Equal(-v.SteerAngle * v.SteeringWheelTurnRatio, turned[^1], 3);
        // The visual steering wheel turned by that angle about its local z.
        var q = v.SteeringWheel!.LocalRotation;
        // A turn by angle a about z has Z = sin(a/2) and W = cos(a/2), so twice the arctangent
        // gives a back: Z = W = 0.707 gives 45, doubled to 90 degrees.
        var angle = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        Assert.Equal(turned[^1], angle, 1);
        Assert.True(TestVehicle.Tilt(v) < 20f);
    }

    [Fact]
    public void Visual_wheels_follow_spin_steer_suspension_and_rim_offset()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(2f);
        var fr = v.Wheels[1];
        var vis = fr.VisualWheel!;
        // The hub hangs below the wheel's mount by the suspension travel, measured along the
        // body's up and not the world's.
        var expected = fr.Transform.Position - v.Transform.Up * fr.SuspensionTravel;
        Assert.True(Vector3.Distance(expected, vis.Position) < 1e-3f);
        // The hub sits one radius above the ground.
        Assert.InRange(vis.Position.Y, 0.39f, 0.41f);
        fr.RimOffset = 0.2f;
        // One frame must pass before the visual wheel shows the new offset. Its x then goes from
        // 0.8 to 1.0, and the check below subtracts the authored 0.8.
        Run(1 / 60f);
        Assert.InRange(vis.Position.X - 0.8f, 0.199f, 0.201f);
        v.Input.Horizontal = 1;
        v.Input.Vertical = 0.5f;
        Run(0.5f);
        Engine.Frame(1 / 60f);
        // Spinning turns the wheel about this very axle and leaves its direction alone, so the
        // angle between axle and body right shows steering only. Acos gives no sign, hence the
        // absolute value in the comparison.
        var axle = Vector3.Transform(Vector3.UnitX, vis.Rotation);
        var bodyRight = v.Transform.Right;
        var yaw = MathF.Acos(Math.Clamp(Vector3.Dot(axle, bodyRight), -1, 1)) * 180 / MathF.PI;
        Assert.Equal(MathF.Abs(fr.SteerAngle), yaw, 0);
        Assert.True(fr.SpinAngle != 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    public void Rim_offset_reads_back_and_moves_each_wheel_outward(float offset)
    {
        Fresh();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        foreach (var w in v.Wheels)
        {
            // The side is read before any offset is applied; its sign tells which way is outward.
            var x0 = w.Transform.LocalPosition.X;
            w.RimOffset = 0.1f;
            w.RimOffset = offset; // set twice: the shift is from the authored place, never cumulative
            Assert.Equal(offset, w.RimOffset);
            // Read straight after the setter, with no frame run. A left wheel with offset 0.15
            // must sit at -(0.8 + 0.15) = -0.95.
            Assert.Equal(MathF.Sign(x0) * (0.8f + offset), w.Transform.LocalPosition.X, 5);
        }
    }

    /// <summary>
    /// Other tests pick wheels by index, so a change of order would make them check the wrong
    /// corner.
    /// </summary>
    [Fact]
    public void Wheels_are_found_in_rig_order()
    {
        Fresh();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Assert.Equal(new[] { "RR", "FR", "RL", "FL" }, v.Wheels.Select(w => w.Name));
    }

    [Fact]
    public void A_reset_puts_the_vehicle_back_standing_still()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        v.Input.Vertical = 1;
        Run(2f);
        // The throttle is released first; otherwise the truck would drive off from the reset spot
        // during the two seconds below.
        v.Input.Vertical = 0;
        v.ResetTo(new Vector3(5, 1.2f, 5), Quaternion.Identity);
        // Checked before another frame runs, so ResetTo itself must clear the motion rather than
        // leave it to the brakes.
        Assert.Equal(Vector3.Zero, v.Body!.Velocity);
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.AngularVelocity));
        Run(2f);
        // The expected point borrows the vehicle's own height, so settling onto the springs does
        // not count and only horizontal drift does.
        Assert.True(Vector3.Distance(new Vector3(5, v.Transform.Position.Y, 5), v.Transform.Position) < 0.05f);
    }

    [Fact]
    public async Task Drives_over_a_bumpy_height_field_and_stays_upright()
    {
        Fresh();
        const int n = 129;
        // Stored row by row, index z * n + x. The two waves add up to at most 0.4 m above or below
        // zero.
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = 0.3f * MathF.Sin(x * 0.6f) * MathF.Cos(z * 0.5f) + 0.1f * MathF.Sin(z * 1.1f + x * 0.3f);
        var terrain = new SceneObject("Terrain");
        // 129 samples one metre apart span 128 m, so this offset centres the field on the origin.
        terrain.Transform.Position = new Vector3(-64, 0, -64);
        // Built on a worker thread, as the loading screen does.
        var soup = await Task.Run(() => TerrainCollider.Precompute(heights, n, n, 1f));
        terrain.AddComponent<TerrainCollider>().SetGrid(heights, n, n, 1f, soup);
        var v = TestVehicle.Build(new Vector3(0, 1.8f, -50));
        Run(1f);
        v.Input.Vertical = 1;
        var maxTilt = 0f;
        // Stops after 720 frames, or 12 s, or at z = 55, which is short of the field's edge at 64,
        // so the truck never drives off the terrain.
        for (var i = 0; i < 60 * 12 && v.Transform.Position.Z < 55; i++)
        {
            Engine.Frame(1 / 60f);
            v.Input.Vertical = v.Speed > 8f ? 0f : 1f; // about 30 km/h
            maxTilt = MathF.Max(maxTilt, TestVehicle.Tilt(v));
        }
        Assert.True(v.Transform.Position.Z > 20f, $"got only to z = {v.Transform.Position.Z}");
        Assert.True(maxTilt < 35f, $"tilted {maxTilt}°");
        Assert.True(TestVehicle.Tilt(v) < 20f);
        // A truck that had sunk through the surface would be found below this height.
        Assert.True(v.Transform.Position.Y > 0.2f);
    }

    /// <summary>
    /// Guards determinism: the results are compared exactly, with no tolerance, so state leaking
    /// from the first drive into the second, or a step that depends on timing, would fail it.
    /// </summary>
    [Fact]
    public void Two_runs_of_the_same_drive_are_bit_identical()
    {
        static (Vector3, Quaternion) Drive()
        {
            Fresh();
            Ground();
            var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
            v.Input.Vertical = 1;
            Run(1.5f);
            v.Input.Horizontal = -0.7f;
            Run(1.5f);
            return (v.Transform.Position, v.Transform.Rotation);
        }
        var a = Drive();
        var b = Drive();
        Assert.Equal(a, b);
    }

    [Theory]
    // What is broken, the value, whether the vehicle can still drive off.
    [InlineData("power", float.NaN, false)]
    [InlineData("power", float.PositiveInfinity, false)]
    [InlineData("rated power", float.NaN, false)]
    [InlineData("brake", float.NaN, true)]
    [InlineData("brake", float.NegativeInfinity, true)]
    [InlineData("radius", float.NaN, true)]
    [InlineData("spring", float.PositiveInfinity, true)]
    [InlineData("width", float.NaN, true)]
    public void A_setting_that_is_not_a_number_never_throws_in_the_step_and_is_reported_once(string setting, float value, bool drives)
    {
        Fresh();
        // Cleared before the build, so warnings raised while the broken setting is applied are
        // counted too.
        Log.ClearRecent();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0), wheel: w =>
        {
            if (setting == "radius") w.Radius = value;
            if (setting == "spring") w.SpringLength = value;
            if (setting == "width") w.WheelWidth = value;
        }, setup: c =>
        {
            if (setting == "power") c.EngineMaxPower = value;
            if (setting == "rated power") c.RatedPower = value;
            if (setting == "brake") c.BrakeMaxTorque = value;
        });
        Run(1f);
        v.Input.Vertical = 1;
        Run(2f);
        // Counted after three seconds and again after two more at full throttle: a warning
        // repeated in each step would make the second count larger.
        var warnings = Log.Recent.Count(l => l.Level == LogLevel.Warning);
        Run(2f);
        Assert.DoesNotContain(Log.Recent, l => l.Text.StartsWith("Unhandled"));
        Assert.Equal(warnings, Log.Recent.Count(l => l.Level == LogLevel.Warning));
        // Five leaves room for each of the four wheels to report its own bad value once.
        Assert.True(warnings <= 5, string.Join("\n", Log.Recent.Select(l => l.Text)));
        var p = v.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the body went to {p}");
        Assert.All(v.Wheels, w => Assert.True(float.IsFinite(w.AngularVelocity)));
        // Without usable engine power the truck must stay within half a metre of its start; a bad
        // brake, radius, spring or width must still let it drive away.
        if (drives) Assert.True(p.Z > 5f, $"only {p.Z} m in 4 s of full throttle");
        else Assert.InRange(p.Z, -0.5f, 0.5f);
    }
}
