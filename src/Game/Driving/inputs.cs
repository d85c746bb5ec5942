using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Hold-to-drive: while the HUD's "Move" button is held the throttle is full on. It lives on the vehicle and drives
/// the vehicle controller on its own object.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class inputs : Behaviour
{
    public VehicleController? Controller;

    /// <summary>Authored gain of the tilt; nothing reads it.</summary>

    bool move;
    bool wrote;

    public bool Moving => move;

    protected override void OnFirstRun() => Controller ??= GetComponent<VehicleController>();

    public void Move() => move = true;
    public void Moveup() => move = false;

    protected override void OnFrame()
    {
        if (Controller == null || Autopilot.Active) return;
        if (move)
        {
            Controller.Input.Vertical = 1;
            Log.Info("vertical input " + Controller.Input.Vertical.ToString(System.Globalization.CultureInfo.InvariantCulture));
            wrote = true;
        }
        else if (wrote)
        {
            // Let go: the pedal goes back to 0 once. Writing 0 on every frame would leave the throttle and brake
            // buttons and the keys dead while this button is on the HUD.
            Controller.Input.Vertical = 0;
            wrote = false;
        }
    }
}
