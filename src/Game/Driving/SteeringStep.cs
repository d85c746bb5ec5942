using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The game's end of the vehicle's steering step: every frame the vehicle turns its visual steering wheel by
/// −(steer angle × turn ratio) degrees and this writes the same value to <see cref="Constants.angel"/>, which the
/// driver's hands follow. At its start it binds the hands' animator of its own vehicle (tagged "hands").
/// </summary>
public class SteeringStep : Behaviour
{
    HandsAnimator? animator;
    VehicleController? controller;

    public HandsAnimator? Animator => animator;

    protected override void OnFirstRun()
    {
        // The hands may already be hidden (the level set-up hides them outside the in-cab view), and a look-up by
        // tag sees shown objects only, so they are found among the vehicle's own parts.
        foreach (var o in Owner.SelfAndDescendants())
            if (o.Tag == "hands" && o.GetComponent<HandsAnimator>() is { } a)
            {
                animator = a;
                break;
            }
        controller = GetComponent<VehicleController>();
        if (controller != null) controller.SteeringWheelTurned += Turned;
    }

    protected override void OnDestroyed()
    {
        if (controller != null) controller.SteeringWheelTurned -= Turned;
    }

    void Turned(float degrees)
    {
        if (Owner.ActiveInHierarchy) Constants.SteeringWheelAngle = degrees;
    }
}
