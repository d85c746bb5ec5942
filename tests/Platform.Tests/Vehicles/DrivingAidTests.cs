using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>
/// The traction and stability aids of the vehicle package, on a light rear-driven pick-up with far more power than
/// its rear tyres can put down: each case runs with the aids on and off, so a test that passes either way shows.
/// </summary>
public class DrivingAidTests(ITestOutputHelper output)
{
    static VehicleController HotRearDriven(bool aids)
    {
        Fresh();
        Ground(size: 600);
        var v = TestVehicle.Build(new Vector3(0, 1.2f, -250), setup: c =>
        {
            c.Drive = Trailbreaker.Platform.Vehicles.DriveType.RearWheels;
            c.RatedPower = 160;
            if (!aids)
            {
                c.TractionLimit = 1;
                c.TractionSlip = 0;
                c.StabilitySlipAngle = 0;
            }
        });
        Run(1.5f);
        return v;
    }

    static float Heading(VehicleController v) => MathF.Atan2(v.Transform.Forward.X, v.Transform.Forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Traction_aid_keeps_the_driven_wheels_near_the_ground_speed_at_full_throttle(bool aids)
    {
        var v = HotRearDriven(aids);
        v.Input.Vertical = 1;
        var worst = 0f;
        for (var i = 0; i < 180; i++)
        {
            Engine.Frame(1 / 60f);
            worst = MathF.Max(worst, MathF.Max(v.Wheels[0].ForwardSlip, v.Wheels[2].ForwardSlip));
        }
        output.WriteLine($"aids {aids}: worst rear slip {worst:0.0} m/s, speed after 3 s {v.Speed:0.0} m/s");
        Assert.True(v.Speed > 8, $"only {v.Speed} m/s");
        if (aids) Assert.InRange(worst, 0, 2.5f);
        else Assert.True(worst > 4, $"without the aid the wheels should spin (worst slip {worst} m/s)");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Full_lock_under_full_throttle_at_speed_turns_without_spinning_round(bool aids)
    {
        var v = HotRearDriven(aids);
        v.Input.Vertical = 1;
        RunUntil(() => v.Speed > 12, 20);
        var turned = 0f;
        var last = Heading(v);
        var slide = 0f;
        // Frames of driving, summing the turn (unwrapped) and keeping the widest slide.
        void Drive(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Engine.Frame(1 / 60f);
                var h = Heading(v);
                turned += ((h - last) % 360 + 540) % 360 - 180;
                last = h;
                slide = MathF.Max(slide, MathF.Abs(v.SlipAngle));
            }
        }

        v.Input.Horizontal = 1;
        Drive(90);
        v.Input.Horizontal = 0;
        Drive(180);
        output.WriteLine($"aids {aids}: turned {turned:0} degrees, widest slide {slide:0} degrees, speed {v.Speed:0.0} m/s");
        if (aids)
        {
            Assert.InRange(turned, 10, 150);
            Assert.True(slide < 25, $"slid {slide} degrees");
            Assert.True(v.Speed > 5, $"stopped: {v.Speed} m/s");
        }
        else Assert.True(turned > 150 || slide > 25, $"without the aids it should spin (turned {turned}, slid {slide})");
    }

    [Fact]
    public void Off_the_line_in_a_straight_line_the_driven_tyres_use_nearly_all_their_grip()
    {
        // Far more power than the rear tyres can put down: what the start gets is what the aid lets through. Over
        // the first seconds the pull must come near the rear tyres' whole grip; a margin kept for a bend that is
        // not there makes every rear-driven start slow.
        var v = HotRearDriven(aids: true);
        v.Input.Vertical = 1;
        Run(0.5f);
        var from = v.Speed;
        var grip = 0f;
        const int frames = 90;
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(1 / 60f);
            grip += (v.Wheels[0].GripLimit + v.Wheels[2].GripLimit) / frames;
        }
        var pull = v.Body!.Mass * (v.Speed - from) / (frames / 60f);
        output.WriteLine($"pull {pull:0} N of {grip:0} N of rear grip ({pull / grip:0.00})");
        // Rolling resistance and the air take a few per cent of the pull; the rest is the tyres'.
        Assert.InRange(pull / grip, 0.75f, 1.0f);
    }

    [Fact]
    public void Steering_lock_falls_with_speed()
    {
        Fresh();
        var v = TestVehicle.Build(Vector3.Zero, setup: c => c.MaxSteerAngle = 30);
        Assert.Equal(30, v.SteerLockAt(0));
        Assert.Equal(30, v.SteerLockAt(-v.LockFadeStart));
        var locks = new[] { 5f, 10f, 20f, 30f }.Select(v.SteerLockAt).ToArray();
        for (var i = 1; i < locks.Length; i++) Assert.True(locks[i] < locks[i - 1]);
        Assert.InRange(v.SteerLockAt(20), 8, 14);
    }
}
