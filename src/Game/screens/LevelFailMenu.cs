using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Audio;

namespace Trailbreaker.Game;

/// <summary>
/// The level-fail screen: freezes and mutes the game, offers a restart, the garage, a continue and a paying
/// video, and gives way to the level-clear screen when the skip-level signal is set while it is up.
/// </summary>
public class LevelFailMenu : Behaviour
{
    public SceneObject? respawn;
    bool once;

    protected override void OnFirstRun()
    {
        UIManager.Instance?.DisableHudmenu();
        Clock.Scale = 0;
        AudioListener.Volume = 0;
        once = true;
        Driving.GameManager.PrepareAhead(next: false);
        // Cleared here, so a 1 left in the store from an earlier run cannot skip this level by itself.
        SaveKeys.Skip.Set(0);
    }

    protected override void OnFrame()
    {
        if (once && SaveKeys.Skip.Get() == 1)
        {
            UIManager.CreateScreen("LevelClearMenu");
            once = false;
            SceneObject.Destroy(Owner);
        }
    }

    public void Restart()
    {
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        // The advertising manager itself honours the ad-free purchase.
        ScreenAds.IntestritialAdCall();
    }

    public void MainMenu()
    {
        Constants.scenetoload = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.IntestritialAdCall();
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }

    /// <summary>
    /// Runs the game on where it stopped, HUD shown, and the sound back at the player's volume: the screen's
    /// start muted everything, and the rest of the run would otherwise be silent.
    /// </summary>
    public void Respawn()
    {
        Clock.Scale = 1;
        AudioListener.Volume = SaveKeys.SoundVolume.Get();
        UIManager.Instance?.Enablehudmenu();
    }

    /// <summary>The name only labels the button's video; it selects nothing.</summary>
    public void Videoad(string name)
    {
        Constants.videoadname = name;
        ShowRewardedVideo();
    }

    public void ShowRewardedVideo() => ScreenAds.AdRewardedShow(HandleShowResult);

    /// <summary>A finished video adds 300 to "score" each time.</summary>
    public void HandleShowResult(int result) => ScreenAds.HandleResult(result, paying: true);
}
