/*
 * Checks what the fail and pause screens do to a run: time scale, master volume, HUD, stored score
 * and the scene asked for next. A test opens a screen through UIManager or the HUD's Pause button,
 * steps frames, clicks, and reads the static state in Clock, AudioListener, Store and Constants.
 * The base fixture builds the HUD and screen manager and sets the time scale to 1 before each
 * test. The stored "skip" value is how a failed run is handed over to the clear screen.
 */
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.EndScreens;

public class FailPauseTests : EndScreenFixture
{
    [Fact]
    public void Fail_screen_freezes_mutes_hides_the_hud_and_a_stale_skip_cannot_hand_over()
    {
        // Set before the screen exists, which makes it stale: opening the screen must put it back
        // to 0 instead of acting on it.
        Store.SetInt("skip", 1);
        UIManager.CreateScreen("LevelFailMenu");
        Seconds(1);
        Assert.Equal(0, Clock.Scale);
        Assert.Equal(0, AudioListener.Volume);
        Assert.False(Hud.ActiveSelf);
        Assert.Equal(0, Store.GetInt("skip"));
        Assert.Equal(0, Count("LevelClearMenu"));
        Assert.Equal(1, Count("LevelFailMenu"));
    }

    [Fact]
    public void Skip_set_while_failed_hands_over_to_the_clear_screen_once_in_the_same_frame()
    {
        UIManager.CreateScreen("LevelFailMenu");
        // The screen has to be up and running first, because a flag set before it opens is wiped,
        // as the test above shows.
        Frames(2);
        Store.SetInt("skip", 1);
        Frames(1);
        Assert.Equal(0, Count("LevelFailMenu"));
        Assert.Equal(1, Count("LevelClearMenu"));
        // Another second of frames would reveal a hand-over that repeats and stacks a second clear
        // screen.
        Seconds(1);
        Assert.Equal(1, Count("LevelClearMenu"));
    }

    [Fact]
    public void Respawn_runs_the_game_with_the_hud_and_the_stored_sound_volume_and_the_screen_watching()
    {
        // The player's sound volume, as the garage's slider or the settings screen sets it while the run plays.
        SoundSetting.SetVolume(0.7f);
        UIManager.CreateScreen("LevelFailMenu");
        Frames(1);
        // Confirms the mute took hold, so the volume of 1 after Respawn is a real change.
        Assert.Equal(0, AudioListener.Volume);
        Click("Respawn");
        Frames(1);
        Assert.Equal(1, Clock.Scale);
        Assert.True(Hud.ActiveSelf);
        // The fail screen muted everything (the master volume); the rest of the run plays again, the sound at the
        // player's volume, which the mute never touched.
        Assert.Equal((1f, 0.7f), (AudioListener.Volume, AudioListener.EffectsVolume));
        Assert.Equal(1, Count("LevelFailMenu"));
        // Its card is out of the way and its buttons out of reach.
        Assert.Null(Trailbreaker.Platform.UI.UiControls.Find("LevelFailMenu/Panel/Card/Restart"));
    }

    /// <summary>
    /// Restart asks for scene 2 and leaves the fail screen up beneath the loading screen; MainMenu
    /// asks for scene 1 and removes it.
    /// </summary>
    [Theory]
    [InlineData("Restart", 2, 1)]
    [InlineData("MainMenu", 1, 0)]
    public void Fail_screen_restart_and_garage(string button, int scene, int failScreensLeft)
    {
        UIManager.CreateScreen("LevelFailMenu");
        Frames(1);
        Click(button);
        Assert.Equal(scene, Constants.scenetoload);
        Frames(1);
        Assert.Equal(failScreensLeft, Count("LevelFailMenu"));
        Assert.Equal(1, Count("Loading"));
        Assert.True(RunUntil(() => Scenes.Active.Number == scene));
    }

    [Fact]
    public void Finished_video_on_the_fail_screen_pays_300_each_time()
    {
        Store.SetInt("score", 50);
        var menu = UIManager.CreateScreen("LevelFailMenu")!.GetComponent<LevelFailMenu>()!;
        Frames(1);
        Click("Videoad");
        Assert.Equal("levelfail", Constants.videoadname);
        // Results are handed straight to the handler, so no advert has to play. Only the two
        // finished ones pay: 50 + 300 + 300 = 650.
        menu.HandleShowResult(ScreenAds.Finished);
        menu.HandleShowResult(ScreenAds.Finished);
        menu.HandleShowResult(ScreenAds.Skipped);
        menu.HandleShowResult(ScreenAds.Failed);
        Assert.Equal(650, Store.GetInt("score"));
        // The money label is read after a frame has run, since it has to catch up with the stored
        // score.
        Frames(1);
        Assert.Equal("650", Find<Trailbreaker.Platform.UI.Text>("LevelFailMenu/Panel/Card/Money/Value").Value);
    }

    [Fact]
    public void Pause_then_resume()
    {
        Frames(1);
        Click("Pause");
        Assert.Equal(0, Clock.Scale);
        Assert.False(Hud.ActiveSelf);
        Assert.Equal(1, Count("PauseMenu"));
        Seconds(1);
        Click("Resume");
        Frames(1);
        Assert.Equal(1, Clock.Scale);
        Assert.True(Hud.ActiveSelf);
        Assert.Equal(0, Count("PauseMenu"));
    }

    [Fact]
    public void Pause_restart_runs_time_again_and_pause_garage_leaves_it_to_the_garage()
    {
        // A level that exists: the driving scene sends a missing one straight back to the garage.
        Constants.currentlevel = 1;
        Frames(1);
        Click("Pause");
        Click("Restart");
        // Restart sets time running itself, before the new scene is up; the garage button further
        // down does not.
        Assert.Equal(1, Clock.Scale);
        Assert.Equal(2, Constants.scenetoload);
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving));

        Frames(2);
        // The pause screen is created directly here and not through the HUD's button, so the test
        // stops time by hand.
        Clock.Scale = 0;
        UIManager.CreateScreen("PauseMenu");
        Frames(1);
        Click("MainhMenu");
        Assert.Equal(0, Clock.Scale);
        Frames(1);
        Assert.Equal(0, Count("PauseMenu"));
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Garage));
        Frames(2);
        // Time was still stopped after the click, so it is the garage scene that starts it again.
        Assert.Equal(1, Clock.Scale);
    }
}
