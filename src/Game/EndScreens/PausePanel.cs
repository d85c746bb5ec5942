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

    /// <summary>
    /// Opens photo mode over the frozen scene; false when the scene has none. The driving scene hands it over when
    /// it builds its camera, since the free camera belongs to the drive, which already sits above these screens.
    /// </summary>
    public static Func<bool>? PhotoMode { get; set; }

    /// <summary>Photo mode: the pause screen gives way to a free camera over the frozen scene; Esc brings it back.</summary>
    public void Photo()
    {
        if (PhotoMode?.Invoke() != true) return;
        SceneObject.Destroy(Owner);
    }

    public void MainhMenu()
    {
        Constants.NextScene = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }
}
