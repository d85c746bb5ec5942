using System.Numerics;
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>
/// Jumps as a player meets them: the roster's vehicles leave a 15° ramp at 50 km/h flying as they were driven up
/// it, and in the air every way the game has of working the pedals (the on-screen pedals, the keys, the gamepad's
/// triggers) lifts or drops the nose.
/// </summary>
public class RampAndAirTests : GameFixture
{
    static void Ok(UiResult r) => Assert.True(r.Ok, r.ToString());

    [Theory]
    [InlineData(0)] // the light buggy: short and stiff
    [InlineData(5)] // the heavy hauler: long, soft and nose-heavy
    public void A_vehicle_leaves_a_ramp_at_speed_without_a_nose_dive(int vehicle)
    {
        var dps = VehicleDatasheet.LipPitch(vehicle);
        Assert.True(MathF.Abs(dps) < 12f, $"vehicle {vehicle} leaves the lip pitching {dps:0.0} °/s (nose down positive)");
    }

    static float NoseDownRate(VehicleController v) =>
        Vector3.Dot(v.Body!.AngularVelocity, v.Transform.Right) * 180f / MathF.PI;

    [Theory]
    [InlineData("touch throttle", -1)]
    [InlineData("touch brake", 1)]
    [InlineData("throttle key", -1)]
    [InlineData("brake key", 1)]
    [InlineData("right trigger", -1)]
    [InlineData("left trigger", 1)]
    public void In_the_air_every_pedal_the_player_has_pitches_the_nose(string pedal, int noseDown)
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        DrivingFixture.Run(0.5f);
        // Lifted well clear of the ground, at rest: it falls for a second without touching anything.
        v.Body!.MoveTo(v.Transform.Position + new Vector3(0, 40, 0), v.Transform.Rotation);
        try
        {
            switch (pedal)
            {
                case "touch throttle": Ok(UiControls.Press("Throttledown")); break;
                case "touch brake": Ok(UiControls.Press("Brakedown")); break;
                case "throttle key": InputState.SetKey(Key.W, true); break;
                case "brake key": InputState.SetKey(Key.S, true); break;
                case "right trigger": InputState.SetGamepad(true); InputState.SetGamepadAxis(GamepadAxis.RightTrigger, 1); break;
                default: InputState.SetGamepad(true); InputState.SetGamepadAxis(GamepadAxis.LeftTrigger, 1); break;
            }
            DrivingFixture.Run(0.8f);
            Assert.True(v.Wheels.All(w => !w.IsGrounded), "a wheel touched ground");
            var rate = NoseDownRate(v);
            var most = VehicleRoster.Get(0).Handling.AirPitchFor(VehicleRoster.Get(0).Class);
            // Up to the starter's air pitch rate, and no faster.
            Assert.True(rate * noseDown > 0.6f * most && rate * noseDown < most + 1f,
                $"{pedal}: pitch rate {rate:0.0} °/s (nose down positive), the vehicle's rate is {most} °/s");
        }
        finally
        {
            InputState.Reset();
        }
    }
}
