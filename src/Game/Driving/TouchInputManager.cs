using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Turns the HUD's controls, the keyboard and a gamepad into the vehicle's input. While the steering control is
/// shown, steering comes from the tilt (a real sensor; on a desktop the gamepad's left stick or, without one, the
/// ramped arrow keys) or from the on-screen wheel; while the steering buttons are shown, from the left and right
/// buttons. The throttle and brake buttons set the pedal on press and release. Held keys and the gamepad's stick and
/// triggers drive too, whichever control is shown; keys ramp in and out over a fraction of a second, so a tap is a
/// nudge and not a full lock.
/// </summary>
public class TouchInputManager : Behaviour
{
    /// <summary>0 tilt, 1 on-screen wheel.</summary>
    public int InputType;
    public SceneObject? SteeringControl;
    public SceneObject? SteeringButtons;

    /// <summary>The on-screen wheel the player turns; it reports its angle and its maximum.</summary>
    public SteeringWheelControl? SteeringWheel;

    /// <summary>When set, supplies the active vehicle every frame.</summary>
    public Func<VehicleController?>? VehicleChanger;
    public VehicleController? Controller;

    /// <summary>Gain from the sideways tilt (g) to steering; 2 makes a 30° tilt full lock.</summary>
    public float TiltSensitivity = 2f;

    /// <summary>Keyboard steering: input units per second while a key is held, and when it is let go (back to 0).</summary>
    public float KeySteerRate = 8f;
    public float KeyReturnRate = 2.5f;

    /// <summary>Keyboard pedals: input units per second pressing, and letting go.</summary>
    public float KeyPedalRate = 3f;
    public float KeyPedalReturn = 8f;


    float keysteer;
    float keypedal;
    bool keysdriving;

    VehicleController? Vehicle
    {
        get
        {
            if (VehicleChanger != null) Controller = VehicleChanger() ?? Controller;
            return Controller ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>() ?? GetComponent<VehicleController>();
        }
    }

    /// <summary>The ramped keyboard steering (-1..1), for the tilt stand-in and the HUD.</summary>
    public float KeySteer => keysteer;

    protected override void OnFirstRun() => Controller ??= GetComponent<VehicleController>();

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void controlchange()
    {
        if (Constants.controlchange == 0)
        {
            SteeringControl?.SetActive(false);
            SteeringButtons?.SetActive(true);
            Constants.controlchange = 1;
        }
        else if (Constants.controlchange == 1)
        {
            SteeringControl?.SetActive(true);
            SteeringButtons?.SetActive(false);
            Constants.controlchange = 0;
        }
    }

    public void Leftdown() => Constants.left = true;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void leftup() => Constants.left = false;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void rightdown() => Constants.right = true;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public void rightup() => Constants.right = false;

    public void Throttledown() { if (Vehicle is { } v) v.Input.Vertical = 1; }
    public void Throttleup() { if (Vehicle is { } v) v.Input.Vertical = 0; }
    public void Brakedown() { if (Vehicle is { } v) v.Input.Vertical = -1; }
    public void Brakeup() { if (Vehicle is { } v) v.Input.Vertical = 0; }

    /// <summary>Full scale of the desktop's stand-in tilt, g: with the gain it is full lock.</summary>
    float DesktopTiltScale => TiltSensitivity != 0 ? 1f / TiltSensitivity : 0;

    protected override void OnFrame()
    {
        var dt = Clock.Delta;
        // The player's keys (settings), not fixed ones.
        var keyTarget = KeyBindings.Axis(DriveAction.SteerLeft, DriveAction.SteerRight);
        keysteer = Ramp(keysteer, keyTarget, KeySteerRate, KeyReturnRate, dt);
        var pedalTarget = KeyBindings.Axis(DriveAction.Brake, DriveAction.Throttle);
        keypedal = Ramp(keypedal, pedalTarget, KeyPedalRate, KeyPedalReturn, dt);

        if (Vehicle is not { } v || Autopilot.Active) return;
        var input = v.Input;
        var stick = Dead(InputState.GetGamepadAxis(GamepadAxis.LeftX));
        if (SteeringControl is { ActiveInHierarchy: true })
        {
            if (InputType == 0)
                input.Horizontal = Tilt(stick) * TiltSensitivity;
            else if (SteeringWheel != null)
                input.Horizontal = SteeringWheel.MaxAngle != 0 ? SteeringWheel.Angle / SteeringWheel.MaxAngle : 0;
            else
                Log.Warning("Steering Wheel is selected as input but no Steering Wheel has been assigned.");
        }
        if (SteeringButtons is { ActiveInHierarchy: true })
        {
            if (Constants.SteerLeftHeld) input.Horizontal = -1;
            if (Constants.SteerRightHeld) input.Horizontal = 1;
            if (!Constants.SteerLeftHeld && !Constants.SteerRightHeld) input.Horizontal = 0;
        }

        // The keyboard and the stick steer whatever control is shown, while they are in use.
        var desk = Math.Clamp((stick != 0 ? stick : keysteer) * KeyBindings.SteeringSensitivity, -1, 1);
        if (desk != 0) input.Horizontal = desk;

        var pedal = keypedal + Dead(InputState.GetGamepadAxis(GamepadAxis.RightTrigger)) - Dead(InputState.GetGamepadAxis(GamepadAxis.LeftTrigger))
                    - Dead(InputState.GetGamepadAxis(GamepadAxis.LeftY));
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
        input.Handbrake = KeyBindings.Held(DriveAction.Handbrake);
    }

    /// <summary>
    /// The sideways tilt in g: the device's sensor where there is one; on a desktop the gamepad's stick or the
    /// ramped keys, scaled so that full travel is full lock.
    /// </summary>
    float Tilt(float stick)
    {
        if (InputState.HasTiltSensor) return InputState.Acceleration.X;
        return (stick != 0 ? stick : keysteer) * KeyBindings.SteeringSensitivity * DesktopTiltScale;
    }

    float Dead(float value)
    {
        var a = MathF.Abs(value);
        // Share of a stick's or trigger's travel that counts as rest: the player's setting.
        var dz = Math.Clamp(KeyBindings.GamepadDeadZone, 0, 0.95f);
        return a <= dz ? 0 : MathF.Sign(value) * (a - dz) / (1 - dz);
    }

    /// <summary>
    /// Moves a key-driven value toward its target: at <paramref name="rate"/> per second while a key asks for it, at
    /// <paramref name="back"/> per second back toward 0, and through 0 quickly when the other key takes over.
    /// </summary>
    public static float Ramp(float value, float target, float rate, float back, float dt)
    {
        if (!(dt > 0)) return value;
        if (target == 0 || MathF.Sign(target) != MathF.Sign(value) && value != 0)
        {
            // Let go, it returns at the return rate; the other key held, it swings across at the quicker of the two.
            var step = (target == 0 ? back : MathF.Max(back, rate)) * dt;
            if (MathF.Abs(value) <= step) return target == 0 ? 0 : MathF.Sign(target) * MathF.Min(rate * dt, MathF.Abs(target));
            return value - MathF.Sign(value) * step;
        }
        var next = value + MathF.Sign(target - value) * rate * dt;
        return MathF.Abs(target - value) <= rate * dt ? target : next;
    }
}
