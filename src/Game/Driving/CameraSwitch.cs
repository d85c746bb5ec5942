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
        Constants.cameracounter++;
        Log.Info("cameracoutner" + Constants.cameracounter);
        var cam = SceneObject.FindWithTag("MainCamera");
        var follow = cam?.GetComponent<FollowCamera>();
        var orbit = cam?.GetComponent<OrbitCam>();
        switch (Constants.cameracounter)
        {
            case 1:
                if (follow != null) follow.Enabled = false;
                if (orbit != null) orbit.Enabled = true;
                break;
            case 2:
                if (follow != null)
                {
                    follow.Enabled = true;
                    follow.SwitchView();
                }
                if (orbit != null) orbit.Enabled = false;
                break;
            case 3:
                if (follow != null)
                {
                    follow.Enabled = true;
                    follow.SwitchView();
                }
                if (orbit != null) orbit.Enabled = false;
                Constants.cameracounter = 0;
                break;
        }
    }

    protected override void OnFrame()
    {
        if (EventSystem.KeyboardCaptured || Clock.Scale == 0) return;
        if (InputState.KeyPressed(Key.C) || InputState.GamepadButtonPressed(GamepadButton.North)) Changecam();
    }
}
