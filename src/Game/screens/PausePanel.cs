using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game;

/// <summary>The pause screen: resume, restart or back to the garage. Its template binds Esc to resume, as Esc paused.</summary>
public class PausePanel : Behaviour
{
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

    /// <summary>Photo mode: the pause screen gives way to a free camera over the frozen scene; Esc brings it back.</summary>
    public void Photo()
    {
        if (!Driving.PhotoMode.Enter()) return;
        SceneObject.Destroy(Owner);
    }

    public void MainhMenu()
    {
        Constants.scenetoload = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }
}
