using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// Restart at once: R (unless the player bound R to a driving action) or the gamepad's Select button, while the
/// HUD is shown. The level's ground is built again on a worker as soon as a level starts, so a restart does
/// not wait for it behind the loading screen.
/// </summary>
public class RestartKey : Behaviour
{
    protected override void OnFrame()
    {
        if (EventSystem.KeyboardCaptured || Clock.Scale == 0 || Scenes.Pending != null) return;
        var key = InputState.KeyPressed(Key.R) && !BoundToDriving(Key.R);
        if (key || InputState.GamepadButtonPressed(GamepadButton.Select)) Restart();
    }

    static bool BoundToDriving(Key k)
    {
        foreach (var a in KeyBindings.Actions)
            if (KeyBindings.Primary(a) == k || KeyBindings.Secondary(a) == k) return true;
        return false;
    }

    /// <summary>The level again from its start: the key, and the pause and end screens' Restart.</summary>
    public static void Restart()
    {
        if (Scenes.Pending != null) return;
        Log.Info($"Restart of level {Constants.currentlevel}");
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
    }
}
