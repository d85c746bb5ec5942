using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// The level-fail screen: freezes and mutes the game, offers a restart, the garage, a continue and a paying
/// video, and gives way to the level-clear screen when the skip-level signal is set while it is up.
/// </summary>
public class LevelFailMenu : Behaviour
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public SceneObject? respawn;
    bool once;

    /// <summary>The card's line saying why the level failed; empty when whatever failed it gave no reason.</summary>
    public Text? ReasonText;

    /// <summary>Why the next fail card opens, set by what fails the level just before; the card takes it and clears it.</summary>
    public static string? Reason { get; set; }

    /// <summary>Raised by Continue, after the game runs again: the vehicle's watch puts a rolled vehicle back on its wheels.</summary>
    public static event Action? Continued;

    protected override void OnFirstRun()
    {
        UIManager.Instance?.DisableHudmenu();
        Clock.Scale = 0;
        AudioListener.Volume = 0;
        once = true;
        if (ReasonText != null) ReasonText.Value = Reason ?? "";
        if (Reason != null) Log.Info("Level failed: " + Reason);
        Reason = null;
        LevelCatalog.PrepareAhead(Constants.ChosenLevel, next: false);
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
        Constants.NextScene = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        // The advertising manager itself honours the ad-free purchase.
        ScreenAds.IntestritialAdCall();
    }

    public void MainMenu()
    {
        Constants.NextScene = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.IntestritialAdCall();
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
    }

    /// <summary>
    /// Runs the game on where it stopped, HUD shown, and the sound back: the screen's start muted everything (the
    /// master volume), and the rest of the run would otherwise be silent. The player's own volumes are the music's
    /// and the effects', which the mute never touched.
    /// </summary>
    public void Respawn()
    {
        Clock.Scale = 1;
        AudioListener.Volume = 1;
        UIManager.Instance?.Enablehudmenu();
        Continued?.Invoke();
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
