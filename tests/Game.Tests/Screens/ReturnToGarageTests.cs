/*
 * Plays the game through its real scenes to check that a level can be left for the garage and that
 * banner adverts cover none of the controls or balances. StartTheGame has to come before
 * PlayLevelOne, which sets the level and scene in Constants and then lets the loading screen do
 * the rest. CloseAdverts follows each arrival, because a full-screen advert takes the place of the
 * screen a test wants to click or measure. The Esc test starts at scene 1 instead and needs no
 * level.
 */
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Screens;

/// <summary>The way from a level back to the garage, through the real scenes from the game's start.</summary>
public class ReturnToGarageTests : GameFixture
{
    /// <summary>Lets the adverts that come with a screen arrive, and closes each with Esc, as a player would.</summary>
    static void CloseAdverts(float seconds = 3)
    {
        // The clock t moves on by one Frame whether the step was an Esc or an engine frame, so an
        // advert that will not close cannot hang the test.
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (AdNetwork.IsShowingFullScreen) Esc();
            else Engine.Frame(Frame);
        }
        // Fails when an advert ignored Esc or came up on the last step, before a caller clicks on
        // a covered screen.
        Assert.False(AdNetwork.IsShowingFullScreen);
    }

    /// <summary>
    /// A missing, hidden or destroyed object all count as not shown, so Assert.False(Shown(...))
    /// does not tell them apart.
    /// </summary>
    static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>The splash, then the main menu of the garage scene, as the game starts.</summary>
    static void StartTheGame()
    {
        Scenes.LoadNow(0);
        Assert.True(RunUntil(() => Scenes.Active.Number == 1 && Shown("MainMenu"), 10));
        Frames(2);
        Assert.False(Shown("GarageScreen"));
    }

    static void PlayLevelOne()
    {
        // Both values are set before the loading screen exists, since that screen goes to whatever
        // scenetoload names.
        Constants.currentlevel = 1;
        Constants.scenetoload = 2;
        UIManager.CreateScreen("Loading");
        Assert.True(RunUntil(() => Scenes.Active.Number == 2 && Shown("Pause"), 30));
        // The level's banner arrives after its short load.
        Assert.True(RunUntil(() => AdsCallerManager.Instance?.bannerView is { IsVisible: true }, 3));
    }

    /// <summary>The screen rectangles of every banner on show.</summary>
    static List<UiRect> Banners() =>
        Scenes.Active.AllObjects()
            .Where(o => o.Name == "BannerAd" && o.ActiveInHierarchy && !o.IsDestroyed)
            .Select(UiTree.ScreenRectOf).ToList();

    /// <summary>
    /// The comparisons are strict, so edges that only touch do not overlap: with a.Bottom at 50 and
    /// b.Top at 50, 50 &lt; 50 is false.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    [Fact]
    public void The_level_banner_covers_no_control_of_the_driving_hud()
    {
        StartTheGame();
        PlayLevelOne();
        CloseAdverts();
        var banners = Banners();
        // Assert.All passes on an empty list, so without this a level with no banner would pass
        // unchecked.
        Assert.NotEmpty(banners);
        var hud = SceneObject.FindWithTag("hudmenu")!;
        var controls = hud.GetComponentsInChildren<Selectable>()
            .Where(c => c.Owner.ActiveInHierarchy)
            .Select(c => (c.Owner.Name, Rect: UiTree.ScreenRectOf(c.Owner)))
            .ToList();
        // Shows that the search found the real HUD; an empty list would skip the loop below.
        Assert.Contains(controls, c => c.Name == "Pause");
        foreach (var (name, rect) in controls)
            Assert.All(banners, b => Assert.False(Overlap(b, rect), $"the banner at {b} covers {name} at {rect}"));
    }

    [Theory]
    [InlineData("LevelClearMenu", "LevelClearMenu/MainMenu")]
    [InlineData("LevelFailMenu", "LevelFailMenu/MainMenu")]
    [InlineData("PauseMenu", "PauseMenu/MainhMenu")]
    [InlineData("popup", "popup/Showcar")]
    public void Every_way_back_from_a_level_opens_the_garage_itself_with_no_banner_over_its_balances(string screen, string button)
    {
        StartTheGame();
        PlayLevelOne();
        // The pause screen is opened by its own button, the others by name. The popup is put over
        // a level clear screen, so that one is created first.
        if (screen == "PauseMenu") Click("Pause");
        else
        {
            if (screen == "popup") UIManager.CreateScreen("LevelClearMenu");
            UIManager.CreateScreen(screen);
        }
        CloseAdverts();
        Click(button);
        // The scene number alone does not show that the garage's own component is there, so the
        // wait is for both.
        Assert.True(RunUntil(() => Scenes.Active.Number == 1 && CarSelection.instance != null, 30));
        CloseAdverts();
        Assert.True(Shown("GarageScreen"));
        Assert.False(Shown("MainMenu"));

        foreach (var balance in new[] { "TopBar/Money", "TopBar/Gems" })
        {
            var rect = UiTree.ScreenRectOf(UiControls.Find(balance)!);
            Assert.All(Banners(), b => Assert.False(Overlap(b, rect), $"a banner at {b} covers {balance} at {rect}"));
        }
        // The garage's way back still leads to the main menu.
        Click("Back");
        Frames(1);
        Assert.True(Shown("MainMenu"));
    }

    [Fact]
    public void Esc_in_the_garage_closes_the_card_then_the_workshop_then_goes_to_the_main_menu()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        var garage = CarSelection.instance!;
        // Sets up two layers by hand: the card open and the garage's own panel hidden. That panel
        // is not the MainMenu screen: it comes back below while GarageScreen is still shown.
        garage.notenoughcash!.SetActive(true);
        garage.mainmenupanel!.SetActive(false);
        Frames(1);
        Assert.True(garage.back!.ActiveSelf);

        Esc();
        Assert.False(garage.notenoughcash.ActiveSelf);
        // The panel is still hidden, so one press closed one layer and did not go on to the next.
        Assert.False(garage.mainmenupanel.ActiveSelf);
        Esc();
        Assert.True(garage.mainmenupanel.ActiveSelf);
        Assert.True(Shown("GarageScreen"));
        Frames(1);
        Esc();
        Frames(1);
        Assert.False(Shown("GarageScreen"));
        Assert.True(Shown("MainMenu"));
        // The main menu has nowhere to go back to: Esc leaves it be.
        Esc();
        Frames(1);
        Assert.True(Shown("MainMenu"));
        Assert.False(App.QuitRequested);
    }
}
