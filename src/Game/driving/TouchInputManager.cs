using Trailbreaker.Platform;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Turns the HUD's controls, the keyboard and a gamepad into the vehicle's input. Steering comes from the tilt
/// while the steering control is shown and from the left/right buttons while they are shown; the throttle and brake
/// buttons set the pedal on press and release. Arrows/WASD and the left stick override both while held.
/// </summary>
public class TouchInputManager : Behaviour
{
    /// <summary>0 tilt, 1 on-screen wheel.</summary>
    public int inputtype;
    public SceneObject? steeringcontrol;
    public SceneObject? steeringbuttons;

    /// <summary>An on-screen wheel's angle and maximum, degrees; none is fitted on the desktop HUD.</summary>
    public Func<(float Angle, float Max)>? steeringwheel;
    public VehicleController? vehiclecontroller;

    /// <summary>Gain from the sideways tilt (g) to steering; 2 makes a 30° tilt full lock.</summary>
    public float tiltsensitivity = 2f;

    bool keysdriving;

    /// <summary>Where the vehicle comes from when none is set: the shown vehicle of the scene's level controller.</summary>
    VehicleController? Vehicle =>
        vehiclecontroller ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>() ?? GetComponent<VehicleController>();

    public void controlchange()
    {
        if (Constants.controlchange == 0)
        {
            steeringcontrol?.SetActive(false);
            steeringbuttons?.SetActive(true);
            Constants.controlchange = 1;
        }
        else if (Constants.controlchange == 1)
        {
            steeringcontrol?.SetActive(true);
            steeringbuttons?.SetActive(false);
            Constants.controlchange = 0;
        }
    }

    public void Leftdown() => Constants.left = true;
    public void leftup() => Constants.left = false;
    public void rightdown() => Constants.right = true;
    public void rightup() => Constants.right = false;

    public void Throttledown() { if (Vehicle is { } v) v.Input.Vertical = 1; }
    public void throttleup() { if (Vehicle is { } v) v.Input.Vertical = 0; }
    public void Brakedown() { if (Vehicle is { } v) v.Input.Vertical = -1; }
    public void brakeup() { if (Vehicle is { } v) v.Input.Vertical = 0; }

    protected internal override void OnFrame()
    {
        if (Vehicle is not { } v || Autopilot.Active) return;
        var input = v.Input;
        if (steeringcontrol is { ActiveInHierarchy: true })
        {
            if (inputtype == 0)
                input.Horizontal = InputState.Acceleration.X * tiltsensitivity;
            else if (steeringwheel != null)
            {
                var (angle, max) = steeringwheel();
                input.Horizontal = max != 0 ? angle / max : 0;
            }
            else
                Log.Warning("Steering Wheel is selected as input but no Steering Wheel has been assigned.");
        }
        if (steeringbuttons is { ActiveInHierarchy: true })
        {
            if (Constants.left) input.Horizontal = -1;
            if (Constants.right) input.Horizontal = 1;
            if (!Constants.left && !Constants.right) input.Horizontal = 0;
        }

        var h = InputState.GetAxis("Horizontal");
        if (h != 0) input.Horizontal = h;
        var pedal = InputState.GetAxis("Vertical") + InputState.GetGamepadAxis(GamepadAxis.RightTrigger) - InputState.GetGamepadAxis(GamepadAxis.LeftTrigger);
        if (pedal != 0)
        {
            input.Vertical = Math.Clamp(pedal, -1, 1);
            keysdriving = true;
        }
        else if (keysdriving)
        {
            // The keys let go: back to what the on-screen pedals say (nothing held: 0).
            input.Vertical = 0;
            keysdriving = false;
        }
        input.Handbrake = InputState.KeyHeld(Key.Space);
    }
}
