using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>
/// Leaving the ground: off an edge at speed the vehicle flies as it was driven, at a crawl its nose drops as it
/// would; in the air the throttle lifts the nose and the brake drops it, at a bounded rate, and on the ground the
/// pedals pitch nothing beyond what the wheels do.
/// </summary>
public class AirAndLipTests(ITestOutputHelper output)
{
    /// <summary>Pitch rate in °/s about the body's right axis, nose down positive.</summary>
    static float NoseDownRate(VehicleController v) =>
        Vector3.Dot(v.Body!.AngularVelocity, v.Transform.Right) * 180f / MathF.PI;

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    [InlineData(0f, 0)]
    public void In_the_air_the_throttle_lifts_the_nose_and_the_brake_drops_it_never_past_the_rate(float pedal, int noseDown)
    {
        Fresh();
        // Nothing under it: a body in free flight with its controller.
        var v = TestVehicle.Build(new Vector3(0, 200, 0), setup: c => c.AirPitchRate = 40f);
        v.Input.Vertical = pedal;
        Run(0.5f);
        var early = NoseDownRate(v);
        Run(1.5f);
        var late = NoseDownRate(v);
        output.WriteLine($"pedal {pedal}: {early:0.0} °/s after 0.5 s, {late:0.0} °/s after 2 s");
        Assert.True(v.Wheels.All(w => !w.IsGrounded), "a wheel found ground in the air");
        if (noseDown == 0)
        {
            Assert.InRange(late, -0.5f, 0.5f);
            return;
        }
        // Twice the rate per second: at 0.5 s of full pedal it has reached the rate (give or take a step).
        Assert.InRange(early * noseDown, 35f, 40.5f);
        Assert.InRange(late * noseDown, 35f, 40.5f);
    }

    [Fact]
    public void With_its_wheels_on_the_ground_the_air_control_pitches_nothing()
    {
        // The same drive twice, air control off and strong: throttle, then the brake. The body's pitch must agree.
        List<float> Drive(float airRate)
        {
            Fresh();
            Ground(size: 400);
            var v = TestVehicle.Build(new Vector3(0, 1.0f, 0), setup: c => c.AirPitchRate = airRate);
            var pitch = new List<float>();
            Run(1.5f);
            foreach (var pedal in new[] { 1f, -1f })
            {
                v.Input.Vertical = pedal;
                for (var i = 0; i < 90; i++)
                {
                    Engine.Frame(1 / 60f);
                    pitch.Add(v.Transform.Forward.Y);
                }
            }
            Assert.True(v.Wheels.All(w => w.IsGrounded), "a wheel left the ground on the flat");
            return pitch;
        }
        var off = Drive(0);
        var on = Drive(90);
        Assert.Equal(off.Count, on.Count);
        for (var i = 0; i < off.Count; i++)
            Assert.True(MathF.Abs(off[i] - on[i]) < 1e-5f, $"frame {i}: pitch {on[i]} with air control, {off[i]} without");
    }

    [Fact]
    public void A_vehicle_put_down_with_its_wheels_on_the_ground_is_not_thrown_off_its_springs()
    {
        // Built standing 0.2 m into its springs: the springs start where they stand, not as a blow from full extension.
        Fresh();
        Ground();
        var v = TestVehicle.Build(new Vector3(0, 0.8f, 0));
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Engine.Frame(1 / 60f);
            fastest = MathF.Max(fastest, v.Body!.Velocity.Y);
        }
        output.WriteLine($"fastest rise {fastest:0.000} m/s");
        Assert.True(v.Wheels.All(w => w.IsGrounded), "a wheel left the ground");
        Assert.True(fastest < 0.5f, $"thrown up at {fastest} m/s");
    }

    /// <summary>
    /// A slab 1.2 m high ending at z = 0, the test vehicle on it 40 m back, brought to <paramref name="speed"/> and let
    /// roll off the end: the largest nose-down pitch rate from the moment its front wheels leave until a wheelbase's
    /// travel and 0.2 s later (or until a front wheel lands again).
    /// </summary>
    float OffTheEdge(float speed)
    {
        Fresh();
        Ground(size: 400);
        var slab = new SceneObject("Slab");
        slab.Transform.Position = new Vector3(0, 0.6f, -100);
        slab.AddComponent<BoxCollider>().Size = new Vector3(20, 1.2f, 200);
        var v = TestVehicle.Build(new Vector3(0, 2.2f, -40));
        Run(1f);
        var worst = 0f;
        var watch = -1f;
        var left = false;
        bool FrontDown() => v.Wheels[1].IsGrounded || v.Wheels[3].IsGrounded;
        for (var i = 0; i < 60 * 40; i++)
        {
            // Held at the speed by the throttle, off the pedals for the last metres.
            v.Input.Vertical = v.Transform.Position.Z > -4 ? 0 : Math.Clamp((speed - v.Speed) * 0.8f + 0.2f, 0, 1);
            Engine.Frame(1 / 60f);
            if (watch < 0)
            {
                if (v.Transform.Position.Z > -3 && !FrontDown()) { watch = 2.6f / speed + 0.2f; left = true; }
                continue;
            }
            if (FrontDown() || (watch -= 1 / 60f) <= 0) break;
            worst = MathF.Max(worst, NoseDownRate(v));
        }
        output.WriteLine($"off the edge at {speed} m/s: {worst:0.0} °/s nose down");
        Assert.True(left, "never left the slab");
        return worst;
    }

    [Fact]
    public void A_nose_kicked_up_by_a_bump_keeps_the_rear_springs_pull_back()
    {
        // A steep kicker across the road at 50 km/h throws the front up off the ground: that is no lip, and the body
        // must pitch back down on its rear springs as it would without the lip balance. (A 0.4 m log no longer does
        // it: the dampers that stiffen deep in the stroke swallow it, and it is the rear that the log kicks up.)
        List<float> Over(float balance, out bool frontFlew)
        {
            Fresh();
            Ground(size: 400);
            // A short, steep kicker: the front climbs it and is thrown up off its top edge, nose already rising.
            var log = new SceneObject("Kicker");
            log.Transform.Position = new Vector3(0, 0.1f, 0);
            log.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathF.PI / 180f);
            log.AddComponent<BoxCollider>().Size = new Vector3(20, 0.2f, 1.6f);
            var v = TestVehicle.Build(new Vector3(0, 1.0f, -60), setup: c => c.LipBalance = balance);
            Run(1f);
            var pitch = new List<float>();
            frontFlew = false;
            for (var i = 0; i < 60 * 12 && v.Transform.Position.Z < 8; i++)
            {
                v.Input.Vertical = v.Transform.Position.Z > -4 ? 0 : Math.Clamp((14f - v.Speed) * 0.8f + 0.2f, 0, 1);
                Engine.Frame(1 / 60f);
                if (v.Transform.Position.Z < -3) continue;
                pitch.Add(v.Transform.Forward.Y);
                frontFlew |= !v.Wheels[1].IsGrounded && !v.Wheels[3].IsGrounded && v.Wheels[0].IsGrounded;
            }
            return pitch;
        }
        var with = Over(1, out var flew);
        var without = Over(0, out _);
        Assert.True(flew, "the front never left the ground over the log");
        Assert.Equal(without.Count, with.Count);
        for (var i = 0; i < with.Count; i++)
            Assert.True(MathF.Abs(with[i] - without[i]) < 1e-4f, $"frame {i}: pitch {with[i]} with the lip balance, {without[i]} without");
    }

    [Theory]
    [InlineData(14f, -100f, 10f)]  // 50 km/h: it leaves flying as it was driven
    [InlineData(2f, 25f, 1000f)]  // a crawl: the nose drops off the edge
    public void Off_an_edge_at_speed_it_flies_level_and_at_a_crawl_the_nose_drops(float speed, float least, float most)
    {
        Assert.InRange(OffTheEdge(speed), least, most);
    }
}
