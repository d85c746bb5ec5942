using Trailbreaker.Platform;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>The pause screen: resume, restart or back to the garage. Esc resumes, as it paused.</summary>
public class PausePanel : Behaviour
{
    long openedFrame;

    protected internal override void OnCreate() => openedFrame = Clock.Frame;

    protected internal override void OnFrame()
    {
        // Not in the frame that opened it: the Esc that paused must not resume at once.
        if (Clock.Frame == openedFrame || EventSystem.KeyboardCaptured) return;
        if (InputState.KeyPressed(Key.Escape)) Resume();
    }

    public void Resume()
    {
        Clock.Scale = 1;
        UIManager.Instance?.Enablehudmenu();
        SceneObject.Destroy(Owner);
    }

    public void Restart()
    {
        Clock.Scale = 1;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
    }

    public void MainhMenu()
    {
        Constants.scenetoload = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }
}
