/*
 * Speed and landings both move the chase camera, and these tests pin down how far. SpeedFov.At is
 * checked alone as a function of metres per second, then through the lens of a loaded level
 * stepped with Engine.Frame. The landing test calls Drop twice, with shake on and off, and
 * compares the peaks. PlayerSettings.CameraShake is static and outlives a test, so the code that
 * switches it off also switches it back on.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Driving;

public class DriveFeelTests
{
    /// <summary>
    /// Speeds are in metres per second. Up to 5 the view rests at 60 degrees, from 28 it stays at
    /// 71, and reversing or a NaN speed gives the resting view.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(5f, 60f)]
    [InlineData(-5f, 60f)]
    [InlineData(28f, 71f)]
    [InlineData(60f, 71f)]
    [InlineData(float.NaN, 60f)]
    public void The_view_opens_with_speed_between_its_limits(float speed, float fov)
    {
        Assert.Equal(fov, SpeedFov.At(speed), 3);
    }

    [Fact]
    public void The_view_widens_steadily_as_the_speed_rises()
    {
        var last = SpeedFov.At(0);
        // Half steps are exact in binary, so v does not drift. The last one is 39.5, well past 28,
        // so the flat stretch at the widest view is covered too.
        for (var v = 0.5f; v < 40; v += 0.5f)
        {
            var f = SpeedFov.At(v);
            Assert.InRange(f, SpeedFov.Rest, SpeedFov.Widest);
            Assert.True(f >= last, $"{f} at {v} m/s is narrower than {last}");
            // No step a player would see as a jump: at most half a degree per half metre a second.
            Assert.True(f - last < 0.5f, $"{f - last}° from {v - 0.5f} to {v} m/s");
            last = f;
        }
        // 85 / 3.6 is about 23.6 m/s, still short of the speed at which the view is fully open.
        Assert.True(SpeedFov.At(85 / 3.6f) > SpeedFov.Rest + 6, "85 km/h should look fast");
    }

    [Fact]
    public void The_chase_camera_widens_at_speed_in_a_real_drive()
    {
        var g = DrivingFixture.LoadLevel(1);
        var lens = Camera.Main!;
        DrivingFixture.Run(1f);
        Assert.Equal(SpeedFov.Rest, lens.FieldOfView, 1);
        var body = g.CurrentCar!.GetComponent<Rigidbody>()!;
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        // The velocity is written again before each of the 90 frames, so drag and ground contact
        // cannot slow the vehicle while the lens follows for 1.5 seconds.
        for (var f = 0; f < 90; f++)
        {
            body.Velocity = forward * 25;
            Engine.Frame(DrivingFixture.Frame);
        }
        Assert.True(lens.FieldOfView > SpeedFov.Rest + 5, $"field of view {lens.FieldOfView} at 90 km/h");
    }

    /// <summary>Drops the vehicle from 3 m and returns how far the chase camera strayed from its place over the landing.</summary>
    static (float Shake, int Landings) Drop(bool shakeOn)
    {
        var g = DrivingFixture.LoadLevel(1);
        PlayerSettings.CameraShake.Set(shakeOn);
        try
        {
            DrivingFixture.Run(1.5f);
            var car = g.CurrentCar!;
            var body = car.GetComponent<Rigidbody>()!;
            body.MoveTo(car.Transform.Position + new Vector3(0, 3, 0), car.Transform.Rotation);
            var shake = Camera.Main!.Owner.GetComponent<CameraShake>()!;
            var most = 0f;
            for (var f = 0; f < 120; f++)
            {
                Engine.Frame(DrivingFixture.Frame);
                // The peak is kept because a shake may have died down by the last frame. Roll
                // counts at a hundredth: an offset of 0.05 with a roll of -2 gives 0.07.
                most = MathF.Max(most, shake.Offset.Length() + MathF.Abs(shake.Roll) * 0.01f);
            }
            return (most, car.GetComponent<WheelEffects>()!.Landings);
        }
        finally
        {
            PlayerSettings.CameraShake.Set(true);
        }
    }

    [Fact]
    public void A_landing_shakes_the_camera_and_thumps_unless_shake_is_switched_off()
    {
        var (on, landedOn) = Drop(shakeOn: true);
        var (off, landedOff) = Drop(shakeOn: false);
        // The landing is seen both times: only the camera's answer to it differs.
        Assert.True(landedOn >= 1 && landedOff >= 1, $"landings {landedOn}, {landedOff}");
        Assert.True(on > 0.03f, $"shake {on} with the setting on");
        // Both terms of the peak are non-negative, so zero means that neither offset nor roll
        // moved in any frame.
        Assert.Equal(0f, off);
    }

    [Fact]
    public void The_shake_setting_is_saved_and_read_back()
    {
        DrivingFixture.Fresh();
        PlayerSettings.Load();
        Assert.True(PlayerSettings.CameraShake.Value);
        PlayerSettings.CameraShake.Set(false);
        // The saved key is inverted: 1 stands for shake off and 0 for shake on.
        Assert.Equal(1, SaveKeys.SettingsShakeOff.Get());
        PlayerSettings.Load();
        Assert.False(PlayerSettings.CameraShake.Value);
        PlayerSettings.CameraShake.Set(true);
        Assert.Equal(0, SaveKeys.SettingsShakeOff.Get());
        PlayerSettings.Load();
        Assert.True(PlayerSettings.CameraShake.Value);
    }
}
