using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.EndScreens;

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
        RestartKey.Restart();
    }

    public void MainhMenu()
    {
        Constants.NextScene = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }
}
