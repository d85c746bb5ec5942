using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Tests.Physics;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>
/// The rules a driver relies on without thinking: a stopped vehicle stays put on a slope, the brake key brakes
/// whichever way the vehicle rolls and backs out only from a standstill, the ground's friction sets the stopping
/// distance, and the body's touches and the wheels' rays are reported truthfully. Each on a small ground built here.
/// </summary>
public class HoldAndContactTests(ITestOutputHelper output)
{
    /// <summary>A slope of <paramref name="degrees"/> rising toward +Z, the test vehicle standing on it facing down it.</summary>
    static VehicleController OnSlope(float degrees, float friction = 0.65f)
    {
        Fresh();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var g = new SceneObject("Slope");
        g.Transform.Rotation = tilt;
        g.Transform.Position = -0.5f * normal;
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 300);
        box.Friction = friction;
        var down = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), tilt);
        return TestVehicle.Build(normal * 0.95f, rotation: down);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(20f, false)]
    [InlineData(20f, true)]
    public void A_stopped_vehicle_stays_put_on_a_slope_its_tyres_can_grip(float degrees, bool handbrake)
    {
        // Set down on the handbrake, as a driver parks; then left parked, or on the handbrake.
        var v = OnSlope(degrees);
        v.Input.Handbrake = true;
        Run(2f);
        v.Input.Handbrake = handbrake;
        var from = v.Transform.Position;
        Run(10f);
        var creep = Vector3.Distance(from, v.Transform.Position) / 10f;
        output.WriteLine($"{degrees}° {(handbrake ? "handbrake" : "parked")}: creep {creep:0.00000} m/s");
        Assert.True(creep < 0.01f, $"creeps {creep} m/s on {degrees}°");
    }

    [Fact]
    public void Past_the_grounds_friction_a_parked_vehicle_slides()
    {
        // tan 20° = 0.36: snow at 0.3 cannot hold it, whatever the hold does.
        var v = OnSlope(20, friction: 0.3f);
        Run(4f);
        Assert.True(v.Body!.Velocity.Length() > 1f, $"held on snow at {v.Body.Velocity.Length()} m/s");
    }

    [Fact]
    public void The_brake_key_stops_a_vehicle_rolling_down_a_hill_and_never_lets_it_speed_up()
    {
        var v = OnSlope(20);
        v.Input.Vertical = 1;
        RunUntil(() => v.Speed > 6f, 6f);
        v.Input.Vertical = -1;
        var last = v.Body!.Velocity.Length();
        var stood = false;
        for (var i = 0; i < 600 && !stood; i++)
        {
            Engine.Frame(1 / 60f);
            var now = v.Body.Velocity.Length();
            Assert.True(now <= last + 0.05f, $"sped up from {last} to {now} m/s with the brake held");
            Assert.False(v.IsReversing && v.Speed < -0.3f, "backed away down the hill");
            last = now;
            stood = now < 0.1f;
        }
        Assert.True(stood, $"still {last} m/s after 10 s of braking");
    }

    [Fact]
    public void The_brake_key_reverses_only_from_a_standstill()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(1f);
        v.Input.Vertical = 1;
        Run(2f);
        // Braking from speed: no reverse while it still rolls forward, however long the key is down.
        v.Input.Vertical = -1;
        while (v.Speed > 0.3f)
        {
            Assert.False(v.IsReversing, $"reverse engaged at {v.Speed} m/s");
            Engine.Frame(1 / 60f);
        }
        // Let go at the stand, press again: that backs out at once.
        v.Input.Vertical = 0;
        Run(0.5f);
        v.Input.Vertical = -1;
        Run(0.1f);
        Assert.True(v.IsReversing);
        Run(2f);
        Assert.True(v.Speed < -1f, $"backing at {v.Speed} m/s");
    }

    [Fact]
    public void The_grounds_friction_sets_the_stopping_distance()
    {
        float Stop(float friction)
        {
            Fresh();
            var g = Ground(size: 2000);
            g.GetComponent<BoxCollider>()!.Friction = friction;
            var v = TestVehicle.Build(new Vector3(0, 1.2f, -900), setup: c => c.BrakeMaxTorque = 400);
            Run(1f);
            v.Input.Vertical = 1;
            RunUntil(() => v.Speed > 12f, 20f);
            var from = v.Transform.Position;
            v.Input.Vertical = -1;
            RunUntil(() => v.Speed < 0.1f, 20f);
            return Vector3.Distance(from, v.Transform.Position);
        }
        var snow = Stop(0.3f);
        var rock = Stop(0.8f);
        output.WriteLine($"from 12 m/s: {snow:0.0} m on 0.3, {rock:0.0} m on 0.8");
        // Grip-limited stops scale with 1/µ: 2.7 times as long; the brake aid's margins keep it near that.
        Assert.InRange(snow / rock, 2.0f, 3.2f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    public void The_brake_key_shortens_a_sideways_slide(float slideDegrees)
    {
        // Thrown into a slide at 14 m/s with the body turned off its motion, on dirt; then the brake key held, or
        // nothing pressed. A sliding tyre brakes within its friction circle: the brake must not be taken away.
        float Slide(bool brake)
        {
            Fresh();
            var g = Ground(size: 600);
            g.GetComponent<BoxCollider>()!.Friction = 0.65f;
            var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
            Run(1f);
            var a = slideDegrees * MathF.PI / 180f;
            v.Body!.Velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 14f;
            v.Body.AngularVelocity = Vector3.Zero;
            var from = v.Transform.Position;
            v.Input.Vertical = brake ? -1 : 0;
            RunUntil(() => v.Body.Velocity.Length() < 0.5f, 20f);
            return Vector3.Distance(from, v.Transform.Position);
        }
        var braked = Slide(brake: true);
        var coasting = Slide(brake: false);
        output.WriteLine($"slide at {slideDegrees}°: {braked:0.0} m braked, {coasting:0.0} m off the pedals");
        Assert.True(braked < 0.85f * coasting, $"braked {braked} m, coasting {coasting} m");
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void A_vehicle_put_down_lower_on_its_springs_is_not_thrown_up(float lower)
    {
        // Standing on flat ground, then moved down so that every spring jumps deeper within one sub-step (as a
        // restart or a recovery puts a vehicle down): the damper reads that as a shaft speed it can never reach and
        // must not fling the body off its wheels.
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(2f);
        var p = v.Transform.Position;
        v.Body!.MoveTo(p - new Vector3(0, lower, 0), v.Transform.Rotation);
        var fastest = 0f;
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1 / 60f);
            fastest = MathF.Max(fastest, v.Body.Velocity.Y);
        }
        output.WriteLine($"put {lower} m lower: rose at up to {fastest:0.00} m/s");
        Assert.True(fastest < 2f, $"thrown up at {fastest} m/s");
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded, "a wheel left the ground"));
    }

    [Fact]
    public void A_one_metre_drop_is_caught_before_the_springs_run_out()
    {
        // Dropped 1 m onto flat ground on a soft pick-up's suspension (1.35 Hz, a third of critical damping in bump):
        // the body dips below its rest height by a share of the drop and settles. The damper stiffens deep in its
        // stroke, so the dip stays within a quarter of the drop.
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0), wheel: w =>
        {
            w.RideFrequency = 1.35f;
            w.DamperRatio = 0.35f;
            w.ReboundDamperRatio = 0.6f;
        });
        Run(3f);
        var rest = v.Transform.Position.Y;
        v.Body!.MoveTo(v.Transform.Position + new Vector3(0, 1f, 0), v.Transform.Rotation);
        foreach (var w in v.Wheels) w.ResetState();
        var low = float.MaxValue;
        var worst = 0f;
        for (var i = 0; i < 180; i++)
        {
            Engine.Frame(1 / 60f);
            low = MathF.Min(low, v.Transform.Position.Y);
            worst = MathF.Max(worst, v.Wheels.Max(w => w.Compression));
        }
        var overshoot = (rest - low) / 1f * 100f;
        output.WriteLine($"dipped {overshoot:0.0} % of the drop below rest, deepest compression {worst:0.00}, now {v.Transform.Position.Y - rest:0.000} m off rest");
        Assert.InRange(overshoot, 5f, 25f);
        Assert.True(worst < 1f, "the springs ran out");
        Assert.InRange(v.Transform.Position.Y - rest, -0.02f, 0.02f);
    }

    [Fact]
    public void A_body_strike_that_bounces_off_within_a_step_is_reported()
    {
        Fresh();
        var ground = Ground("Ground");
        var (box, body) = Box(new Vector3(0, 0.6f, 0), mass: 50, size: new Vector3(1, 1, 1));
        body.Velocity = new Vector3(0, -12, 0);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        body.Body!.Restitution = 1f;
        ground.GetComponent<BoxCollider>();
        var probe = box.AddComponent<CallbackProbe>();
        var wasDown = false;
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1 / 100f);
            wasDown |= probe.Stays.Count > 0;
        }
        Assert.True(wasDown, "the strike was not reported");
    }

    [Fact]
    public void A_wheel_whose_ray_starts_inside_a_solid_stays_finite_and_is_not_thrown()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(2f);
        // A rock around the front right wheel's suspension top.
        var fr = v.Wheels[1];
        var rock = new SceneObject("Rock");
        rock.Transform.Position = fr.Transform.Position;
        rock.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var top = 0f;
        for (var i = 0; i < 60; i++)
        {
            Engine.Frame(1 / 60f);
            top = MathF.Max(top, v.Body!.Velocity.Y);
            Assert.True(float.IsFinite(fr.AngularVelocity) && float.IsFinite(fr.ContactNormal.X), "a wheel value is not a number");
        }
        Assert.True(fr.IsGrounded);
        Assert.True(fr.ContactNormal.Y > 0.9f, $"normal {fr.ContactNormal}");
        Assert.True(top < 3f, $"thrown up at {top} m/s");
        Assert.DoesNotContain(Log.Recent, l => l.Text.StartsWith("Unhandled"));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_solid_never_reports_a_normal_that_is_not_a_number()
    {
        Fresh();
        var rock = new SceneObject("Rock");
        rock.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        Run(0.05f);
        var world = PhysicsWorld.Of(rock.Scene);
        if (world.Raycast(Vector3.Zero, -Vector3.UnitY, 5, out var hit))
        {
            Assert.True(JitterMath.Finite(hit.Normal) && hit.Normal.LengthSquared() > 0.5f, $"normal {hit.Normal}");
            Assert.True(float.IsFinite(hit.Distance) && hit.Distance >= 0, $"distance {hit.Distance}");
        }
    }

    public static IEnumerable<object[]> RaysInsideBoxes() =>
    [
        // What the case shows, the 2 m box's tilt about X in degrees, the ray's start in the box's frame, its direction
        // in the world, and the face normal expected, in the box's frame.
        ["down from the middle: the top face", 0f, new Vector3(0, 0, 0), -Vector3.UnitY, Vector3.UnitY],
        ["down beside a side face: still the top, not the nearest face", 0f, new Vector3(0.95f, -0.5f, 0), -Vector3.UnitY, Vector3.UnitY],
        ["along +X: the face on -X it came in by", 0f, new Vector3(0, 0.5f, 0), Vector3.UnitX, -Vector3.UnitX],
        ["down and across, nearer the top than the side", 0f, new Vector3(0.5f, 0, 0), Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.UnitY],
        ["down and across, nearer the side than the top", 0f, new Vector3(-0.8f, -0.6f, 0), Vector3.Normalize(new Vector3(1, -1, 0)), -Vector3.UnitX],
        ["straight down into a box tilted 30°: its own top face, tilted", 30f, new Vector3(0, 0, 0), -Vector3.UnitY, Vector3.UnitY],
        ["straight down near the low edge of a box tilted 60°: the side it came in by", 60f, new Vector3(0, 0.8f, -0.9f), -Vector3.UnitY, -Vector3.UnitZ],
    ];

    /// <summary>
    /// A ray that starts inside a box hits that box at once, at distance 0, with the outward normal of the face it came
    /// in by, finite. Ground lies within reach beyond the box: a ray that passes through the box reports that instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaysInsideBoxes))]
    public void A_ray_that_starts_inside_a_box_hits_it_at_once_with_the_face_it_came_in_by(string what, float tiltDeg, Vector3 start, Vector3 dir, Vector3 face)
    {
        Fresh();
        var ground = new SceneObject("Beyond");
        ground.Transform.Position = new Vector3(0, -4, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var wall = new SceneObject("WallBeyond");
        wall.Transform.Position = new Vector3(4, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 50, 50);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDeg * MathF.PI / 180f);
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(0, 1, 0);
        rock.Transform.Rotation = tilt;
        rock.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        Run(0.05f);
        var origin = rock.Transform.Position + Vector3.Transform(start, tilt);
        var direction = dir;
        var expected = Vector3.Transform(face, tilt);

        Assert.True(PhysicsWorld.Of(rock.Scene).Raycast(origin, direction, 8, out var hit), $"{what}: no hit");
        Assert.True(hit.Object == rock, $"{what}: hit {hit.Object.Name} at {hit.Distance} m");
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        Assert.True(JitterMath.Finite(hit.Normal) && Vector3.Dot(hit.Normal, expected) > 0.999f, $"{what}: normal {hit.Normal}, wanted {expected}");
    }

    [Fact]
    public void A_box_on_a_moving_body_placed_off_its_centre_is_hit_from_inside_too()
    {
        Fresh();
        var (obj, body) = Box(new Vector3(3, 6, 0), size: new Vector3(1, 1, 1));
        var collider = obj.GetComponent<BoxCollider>()!;
        collider.Center = new Vector3(0, 2, 0);
        Run(0.05f);
        // The collider's middle, wherever the body has fallen to by now.
        var origin = obj.Transform.Position + Vector3.Transform(new Vector3(0, 2, 0), obj.Transform.Rotation);
        Assert.True(PhysicsWorld.Of(obj.Scene).Raycast(origin, -Vector3.UnitY, 5, out var hit, ignore: null), "no hit");
        Assert.Equal(body, hit.Rigidbody);
        Assert.Equal(0f, hit.Distance);
        Assert.True(Vector3.Dot(hit.Normal, obj.Transform.Up) > 0.999f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// A wheel whose ray starts inside a rock stands on the rock at full compression and pushes the body up off it, its
    /// contact normal the rock's top face: it does not sink through to the ground below, and nothing turns into NaN.
    /// </summary>
    [Fact]
    public void A_wheel_whose_ray_starts_inside_a_box_is_at_full_compression_and_pushes_up()
    {
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 1.2f, 0));
        Run(2f);
        var fr = v.Wheels[1];
        // A rock round the front right wheel's suspension top, reaching well below it but not to the ground.
        var rock = new SceneObject("Rock");
        rock.Transform.Position = fr.Transform.Position + new Vector3(0, -0.1f, 0);
        rock.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.6f);
        Engine.Frame(1 / 60f);

        Assert.True(fr.GroundObject == rock, $"the wheel stands on {fr.GroundObject?.Name ?? "nothing"}");
        Assert.Equal(1f, fr.Compression);
        Assert.True(float.IsFinite(fr.SuspensionForce) && fr.SuspensionForce > 1000f, $"push {fr.SuspensionForce} N");
        Assert.True(fr.ContactNormal.Y > 0.999f, $"normal {fr.ContactNormal}");
        var up = 0f;
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1 / 60f);
            Assert.True(float.IsFinite(fr.AngularVelocity) && float.IsFinite(fr.SuspensionForce) && JitterMath.Finite(v.Body!.Velocity), "a wheel value is not a number");
            up = MathF.Max(up, v.Body.Velocity.Y);
        }
        Assert.True(up > 0.05f && up < 3f, $"the body rose at {up} m/s");
    }
}
