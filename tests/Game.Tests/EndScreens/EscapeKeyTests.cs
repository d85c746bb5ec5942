using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Game.Tests.EndScreens;

/// <summary>Esc over a level: one press goes back exactly one step, on the topmost thing shown.</summary>
public class EscapeKeyTests : EndScreenFixture
{
    /// <summary>"Name:count" pairs: how many of each screen are up.</summary>
    static string Shown(string names) =>
        string.Join(",", names.Split(',').Select(n => n + ":" + Count(n)));

    [Theory]
    // The clear and fail screens: Esc is their garage button.
    [InlineData("LevelClearMenu", "LevelClearMenu:0,Loading:1", 1)]
    [InlineData("LevelFailMenu", "LevelFailMenu:0,Loading:1", 1)]
    // The prompts that come with a clear close, and the clear screen beneath stays.
    [InlineData("LevelClearMenu,Rateus", "LevelClearMenu:1,Rateus:0,Loading:0", 0)]
    [InlineData("LevelClearMenu,popup", "LevelClearMenu:1,popup:0,Loading:0", 0)]
    [InlineData("PauseMenu", "PauseMenu:0,Loading:0", 0)]
    public void One_esc_goes_back_one_step_on_the_topmost_screen(string screens, string after, int sceneToLoad)
    {
        Constants.scenetoload = 0;
        foreach (var s in screens.Split(','))
        {
            // The pause screen comes from the HUD's button, which also freezes the run and hides the HUD.
            if (s == "PauseMenu") Click("Pause");
            else UIManager.CreateScreen(s);
        }
        Frames(2);
        Esc();
        Frames(1);
        var names = string.Join(",", after.Split(',').Select(p => p.Split(':')[0]));
        Assert.Equal(after, Shown(names));
        Assert.Equal(sceneToLoad, Constants.scenetoload);
    }

    [Fact]
    public void A_second_esc_after_a_prompt_closes_takes_the_clear_screen_to_the_garage_and_the_loading_screen_takes_the_rest()
    {
        UIManager.CreateScreen("LevelClearMenu");
        UIManager.CreateScreen("Rateus");
        Frames(2);
        Esc();
        Esc();
        Assert.Equal(1, Constants.scenetoload);
        Assert.Equal(1, Count("Loading"));
        // Nothing under the loading screen answers: no second load, no pause. (Looked at in the frame of the Esc:
        // the garage is built by the end of the next one.)
        Esc();
        Assert.Equal(1, Count("Loading"));
        Assert.Equal(0, Count("PauseMenu"));
    }

    [Fact]
    public void Esc_on_an_interstitial_closes_it_and_leaves_the_level_running()
    {
        var manager = AdsContent.Manager();
        Assert.True(RunUntil(() => manager.interstitial is { IsLoaded: true }, 5));
        manager.ShowInterstitialAD();
        Assert.True(RunUntil(() => AdNetwork.IsShowingFullScreen, 2));
        Frames(1);
        Esc();
        Frames(1);
        Assert.False(AdNetwork.IsShowingFullScreen);
        Assert.Equal(0, Count("PauseMenu"));
        Assert.Equal(1, Clock.Scale);
        Assert.True(Hud.ActiveSelf);
        // The next Esc is the player's own and pauses.
        Frames(1);
        Esc();
        Assert.Equal(1, Count("PauseMenu"));
    }

    [Fact]
    public void After_continue_on_the_fail_screen_esc_pauses_instead_of_leaving()
    {
        UIManager.CreateScreen("LevelFailMenu");
        Frames(1);
        Click("Respawn");
        Frames(2);
        Esc();
        Assert.Equal(1, Count("PauseMenu"));
        Assert.Equal(0, Count("Loading"));
    }
}
