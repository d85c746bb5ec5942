using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The driving HUD's camera button: follow view → orbit view → in-cab view → follow view. The C key and the
/// gamepad's top face button press it too, while the HUD is shown.
/// </summary>
public class CameraSwitch : Behaviour
{
    public void Changecam()
    {
        var pressed = ++Constants.cameracounter;
        Log.Info("cameracoutner" + Constants.cameracounter);
        // One step past the in-cab view is the follow view again.
        if (pressed == ViewCount) Constants.CameraView = CameraView.Follow;
        if (pressed < 1 || pressed > ViewCount) return;
        Show(Constants.CameraView);
    }

    const int ViewCount = 3;

    /// <summary>
    /// The main camera shows <paramref name="view"/>: the orbit camera for the orbit view; otherwise the follow
    /// camera, moved on to its next viewpoint (from the chase to the cab, and from the cab back to the chase).
    /// </summary>
    static void Show(CameraView view)
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        var follow = cam?.GetComponent<FollowCamera>();
        var orbit = cam?.GetComponent<OrbitCam>();
        var orbiting = view == CameraView.Orbit;
        if (follow != null)
        {
            follow.Enabled = !orbiting;
            if (!orbiting) follow.SwitchView();
        }
        if (orbit != null) orbit.Enabled = orbiting;
    }

    protected override void OnFrame()
    {
        if (EventSystem.KeyboardCaptured || Clock.Scale == 0) return;
        if (InputState.KeyPressed(Key.C) || InputState.GamepadButtonPressed(GamepadButton.North)) Changecam();
    }
}
