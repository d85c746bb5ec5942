/*
 * Drives the garage scene through its real controls: a test writes the store, loads scene 1, lets
 * a frame run so the screens can start and read it, then clicks by object name and checks the
 * outcome. Store values must therefore be set before the load, unless a test is about a change
 * made while the scene runs. Outcomes are read from the scene's objects, the store, the audio
 * listener, the log and the list of opened pages. Much of that is static state, so the constructor
 * and Dispose clear the log and the audio around the fixture's own set-up and clean-up.
 */
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Menus;

/// <summary>The main menu, the level-selection panel and the store links in the real garage scene.</summary>
public class MenuTests : GameFixture
{
    /// <summary>
    /// The recent log has to start empty because the levelgap test counts its lines; a leftover "k
    /// is" line would add a pass.
    /// </summary>
    public MenuTests()
    {
        Log.ClearRecent();
        AudioListener.Reset();
    }

    /// <summary>
    /// Volumes on the listener are static and would otherwise carry over into whichever test class
    /// runs next.
    /// </summary>
    public override void Dispose()
    {
        AudioListener.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Throws with the name, so a missing object is reported as such and not as a null reference
    /// further on.
    /// </summary>
    static SceneObject Obj(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>
    /// Looked up afresh on each use, and found by tag even while the panel is hidden, since hiding
    /// it leaves the object in the scene.
    /// </summary>
    static CanvasGroup Panel => SceneObject.FindWithTag("LevelSelection")!.GetComponent<CanvasGroup>()!;

    static LevelSelection Selection => SceneObject.FindComponent<LevelSelection>()!;

    static AudioSource MenuMusic => SceneObject.FindWithTag("menumusic")!.GetComponent<AudioSource>()!;

    /// <summary>Main menu → Play → the garage's Next: the level selection is in front of the player.</summary>
    static void OpenLevelSelection()
    {
        // Play swaps the main menu for the garage, so a frame runs before Next, which belongs to
        // the garage, is pressed.
        Click("Play");
        Frames(1);
        Click("Next");
        Frames(1);
    }

    static string Caption(string button) => Obj(button).FindChild("Label")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_new_game_plays_music_and_sound_and_the_sound_switch_leaves_the_music_alone()
    {
        Scenes.LoadNow(1);
        Frames(1);
        var button = Obj("Sound");
        // Nothing stored: both switches say on, and both really play, at the half the garage's first run writes.
        Assert.Equal(("Music on", "Sound on"), (Caption("Music"), Caption("Sound")));
        Assert.True(MenuScreens.SoundOn.IsShownOn(button));
        Assert.Equal((0.5f, 0.5f, 1f), (MenuMusic.Volume, AudioListener.EffectsVolume, AudioListener.Volume));

        Click("Sound");
        Assert.Equal(("Music on", "Sound off"), (Caption("Music"), Caption("Sound")));
        Assert.True(MenuScreens.SoundOff.IsShownOn(button));
        // Two store keys differ only in case: "Sound" is the switch's int and "sound" the volume
        // as a float. Switching off writes 0 to both.
        Assert.Equal((0f, 0, 0f), (AudioListener.EffectsVolume, Store.GetInt("Sound"), Store.GetFloat("sound")));
        // The music plays on: neither its source nor the master volume follows the sound switch.
        Assert.Equal((0.5f, 1f, 1f), (MenuMusic.Volume, AudioListener.Volume, AudioListener.MusicVolume));

        Click("Sound");
        Assert.Equal("Sound on", Caption("Sound"));
        Assert.Equal((0.5f, 1, 0.5f), (AudioListener.EffectsVolume, Store.GetInt("Sound"), Store.GetFloat("sound")));
    }

    [Fact]
    public void The_garage_slider_the_main_menu_switch_and_the_settings_row_are_one_sound_setting()
    {
        Store.SetInt("privacy", 1);
        Scenes.LoadNow(1);
        Frames(2);
        string SettingsRow() => Obj("SoundLevelValue").GetComponent<Text>()!.Value;
        void OpenSettings()
        {
            // The path picks the Settings button under MainMenu by its parent and not by its name
            // alone.
            Click("MainMenu/Settings");
            Frames(1);
        }
        void CloseSettings()
        {
            Click("Close");
            Frames(1);
        }

        // The garage's slider sets it: the menu says on and plays at that volume, the settings row shows it.
        Click("Play");
        Frames(2);
        Assert.Equal(0.5f, Trailbreaker.Game.Garage.CarSelection.instance!.soundslider!.Value);
        // "Sound" names the slider while the garage is open and the switch on the main menu, so
        // this call only works between Play and Back.
        Assert.True(UiControls.Slide("Sound", 0.3f).Ok);
        Click("Back");
        Frames(1);
        Assert.Equal(("Sound on", 0.3f), (Caption("Sound"), AudioListener.EffectsVolume));
        OpenSettings();
        Assert.Equal("30%", SettingsRow());

        // The settings row at 0, seen by the menu behind it at once.
        Assert.True(UiControls.Slide("SoundLevel", 0f).Ok);
        CloseSettings();
        Assert.Equal(("Sound off", 0f), (Caption("Sound"), AudioListener.EffectsVolume));

        // The switch turns it on again at the garage's level, and the other two show that level.
        Click("Sound");
        // The settings row has just set the volume to 0, yet 0.3 returns and not the first-run
        // 0.5: the last level above 0 is remembered apart from the volume now playing.
        Assert.Equal(("Sound on", 0.3f), (Caption("Sound"), AudioListener.EffectsVolume));
        OpenSettings();
        Assert.Equal("30%", SettingsRow());
        CloseSettings();
        Click("Play");
        Frames(2);
        Assert.Equal(0.3f, Trailbreaker.Game.Garage.CarSelection.instance!.soundslider!.Value, 4);
    }

    [Theory]
    // A save from before the switch and the slider were joined: the switch's int alone.
    [InlineData(null, 0, "Sound off", 0f)]
    [InlineData(null, 1, "Sound on", 0.5f)]
    // The garage's volume decides whatever the old switch says: 0 reads as off, above 0 as on at that level.
    [InlineData(0f, 1, "Sound off", 0f)]
    [InlineData(0.8f, 0, "Sound on", 0.8f)]
    public void Sound_switch_shows_what_plays(float? volume, int switchInt, string caption, float plays)
    {
        // A null volume leaves the key out of the store altogether. That differs from a stored 0,
        // which counts as a volume and reads as off.
        if (volume is { } v) Store.SetFloat("sound", v);
        Store.SetInt("Sound", switchInt);
        Scenes.LoadNow(1);
        Frames(1);
        Assert.Equal((caption, plays), (Caption("Sound"), AudioListener.EffectsVolume));
    }

    [Theory]
    [InlineData(0, 0f, "Music off", 1, 1f)]
    [InlineData(1, 1f, "Music on", 0, 0f)]
    // Any other value leaves the volume and the picture as authored, and the switch does nothing.
    [InlineData(7, 0.25f, "Music on", 7, 0.25f)]
    public void Music_switch_follows_the_stored_int(int stored, float startVolume, string startCaption, int afterToggle, float afterVolume)
    {
        Store.SetInt("music", stored);
        Scenes.LoadNow(1);
        // Set after the load and before the first frame, so the menu's start has a value to
        // overwrite. A stored 0 or 1 replaces it with that volume; with a stored 7 the 0.25
        // survives, which proves the start left it alone.
        MenuMusic.Volume = 0.25f;
        Frames(1);
        var caption = Obj("Music").FindChild("Label")!.GetComponent<Text>()!;
        Assert.Equal((startVolume, startCaption), (MenuMusic.Volume, caption.Value));
        Click("Music");
        // The click flips only 0 and 1, in the store and in the volume together: 0 becomes 1 at
        // full volume, 1 becomes 0 and silent, and 7 stays 7 at 0.25.
        Assert.Equal((afterToggle, afterVolume), (Store.GetInt("music"), MenuMusic.Volume));
    }

    [Fact]
    public void Play_opens_the_garage_and_removes_the_menu_and_Quit_ends_the_game()
    {
        Scenes.LoadNow(1);
        Frames(1);
        Click("Play");
        Frames(1);
        Assert.Null(SceneObject.Find("MainMenu"));
        Assert.NotNull(SceneObject.Find("GarageScreen"));
        // Quit is on the main menu, which Play removed, so Back has to bring that menu up again
        // first.
        Click("Back");
        Frames(1);
        Click("Quit");
        // Quitting only raises a flag here, which lets the test process go on and read it.
        Assert.True(App.QuitRequested);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(14, 15)]
    [InlineData(40, 15)]
    public void Level_buttons_are_enabled_up_to_one_past_unlocklevels(int unlocked, int enabled)
    {
        Store.SetInt("unlocklevels", unlocked);
        Scenes.LoadNow(1);
        Frames(1);
        var buttons = Selection.buttons;
        Assert.Equal(MenuScreens.LevelCount, buttons.Length);
        for (var i = 0; i < buttons.Length; i++)
        {
            Assert.Equal($"SelectLevel_{i + 1}", buttons[i]!.Owner.Name);
            // The index counts from 0 while levels count from 1: with 3 unlocked, indexes 0 to 3
            // are enabled, which are levels 1 to 4. A stored 40 enables all 15 and no more.
            Assert.Equal(i < enabled, buttons[i]!.Interactable);
            // Open levels show their number, locked ones a lock.
            Assert.Equal(i < enabled, buttons[i]!.Owner.FindChild("Number")!.ActiveSelf);
            Assert.Equal(i >= enabled, buttons[i]!.Owner.FindChild("Locked")!.ActiveSelf);
        }
    }

    [Fact]
    public void Inapp_enables_the_buttons_again_from_the_store_and_never_disables_one()
    {
        Store.SetInt("unlocklevels", 4);
        Scenes.LoadNow(1);
        Frames(1);
        // Changing the store does not touch the buttons by itself. Five are enabled from the start
        // (4 + 1); Inapp reads the 9 and makes it ten.
        Store.SetInt("unlocklevels", 9);
        Selection.Inapp();
        Assert.Equal(10, Selection.buttons.Count(b => b!.Interactable));
        Store.SetInt("unlocklevels", 0);
        Selection.Inapp();
        // The store now allows one level only, but the count stays at ten because Inapp switches
        // buttons on and leaves the others as they are.
        Assert.Equal(10, Selection.buttons.Count(b => b!.Interactable));
    }

    [Fact]
    public void Level_cards_name_their_level_mark_it_cleared_and_the_arrows_turn_a_page()
    {
        // With 3 stored, levels 1 to 3 count as cleared, level 4 is open but not cleared, and
        // level 5 onwards is locked.
        Store.SetInt("unlocklevels", 3);
        Scenes.LoadNow(1);
        Frames(1);
        OpenLevelSelection();
        Seconds(0.5f);
        string Shown(int n, string path) => SceneObject.Find("SelectLevel_" + n)!.FindChild(path)!.GetComponent<Text>()!.Value;
        // ActiveInHierarchy takes the parents into account, so a Cleared mark under a hidden
        // Number reads as not shown.
        bool Active(int n, string path) => SceneObject.Find("SelectLevel_" + n)!.FindChild(path)!.ActiveInHierarchy;
        Assert.Equal(Trailbreaker.Game.Levels.LevelCatalog.Levels[1].Name, Shown(1, "Number/Name"));
        Assert.NotEqual("", Shown(1, "Number/Name"));
        Assert.Equal(Trailbreaker.Game.Levels.LevelCatalog.Levels[9].Name, Shown(9, "Locked/Name"));
        Assert.True(Active(3, "Number/Cleared"));
        Assert.False(Active(4, "Number/Cleared"));
        Assert.True(Active(4, "Number"));
        Assert.False(Active(5, "Number"));

        // Five cards a page: one press shows 6 to 10, a second 11 to 15, a third stays at the end.
        var scroller = SceneObject.Find("Scroller")!.GetComponent<SlideScroller>()!;
        Click("NextPage");
        // TargetSlide is the slide the strip is heading for and changes with the press itself, so
        // no frames are needed before reading it.
        Assert.Equal(5, scroller.TargetSlide, 3);
        Click("NextPage");
        Click("NextPage");
        // Slide 10 is the furthest first card: with 15 cards and five in view, it shows levels 11
        // to 15.
        Assert.Equal(10, scroller.TargetSlide, 3);
        Click("PreviousPage");
        Assert.Equal(5, scroller.TargetSlide, 3);
    }

    [Fact]
    public void SelectLevel_7_sets_the_level_and_scene_before_loading_then_drives_it()
    {
        Store.SetInt("unlocklevels", 14);
        Scenes.LoadNow(1);
        Frames(1);
        OpenLevelSelection();
        // Level 7 is past the first five cards: scroll the strip on, as a player would.
        Assert.Equal(UiRefusal.BlockedByCanvasGroup, UiControls.Click("SelectLevel_7").Reason);
        Click("NextPage");
        // The strip takes time to glide to its target, and a card is refused until it has come
        // into view.
        Seconds(1);
        Click("SelectLevel_7");
        // Read straight after the click, before another frame runs: the level and the scene number
        // must already be in place when loading starts, since the driving scene is built from
        // them.
        Assert.Equal((7, 2), (Constants.currentlevel, Constants.scenetoload));
        Assert.NotNull(loading.instance);
        Frames(1);
        Assert.Null(SceneObject.FindWithTag("LevelSelection"));
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving, 10));
        Assert.Equal(7, Constants.currentlevel);
    }

    [Fact]
    public void SelectLevel_shows_a_loaded_interstitial_even_when_ad_free()
    {
        Scenes.LoadNow(1);
        // The interstitial loads over several frames. Opening a level before it is ready would
        // leave nothing to show, and the test would prove nothing.
        Assert.True(RunUntil(() => AdsCallerManager.Instance!.interstitial is { IsLoaded: true }, 3));
        // The purchase is stored only once the ad has loaded, so the check is about showing an ad
        // already in hand.
        Store.SetInt("NoAdsPurchase", 1);
        OpenLevelSelection();
        Click("SelectLevel_1");
        Frames(1);
        Assert.True(AdNetwork.IsShowingFullScreen);
        // Loading goes on beneath the ad; the driving scene is reached without closing it first.
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving, 10));
        // The card came along into the driving scene and closes with its button.
        Click("CloseAd");
        Frames(1);
        Assert.False(AdNetwork.IsShowingFullScreen);
        Assert.True(Log.Contains("HandleInterstitialClosed event received"));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Back_hides_the_panel_in_place_and_it_takes_no_clicks_until_shown_again(string how)
    {
        Scenes.LoadNow(1);
        Frames(1);
        OpenLevelSelection();
        var panelObject = SceneObject.FindWithTag("LevelSelection");
        // Shows that the button can be pressed before Back, so the refusal further down is down to
        // the hidden panel and not to a locked level or a covered card.
        Assert.True(UiControls.Check(Obj("SelectLevel_1"), Obj("SelectLevel_1").GetComponent<Button>(), out _).Ok);
        if (how == "click")
            Click("Back");
        else
        {
            // A tapped key is only seen when the next frame handles input, unlike Click, which
            // acts at once.
            InputState.TapKey(Key.Escape);
            Frames(1);
        }
        Frames(1);
        Assert.Same(panelObject, SceneObject.FindWithTag("LevelSelection"));
        // All three settings matter: alpha 0 only makes the panel invisible, while the other two
        // stop its buttons from working and from catching clicks meant for the garage behind it.
        Assert.Equal((0f, false, false), (Panel.Alpha, Panel.Interactable, Panel.BlocksRaycasts));
        Assert.False(UiControls.Click("SelectLevel_1").Ok);
        // The refused click must not have begun a level; 2 is the driving scene's number, which
        // the last click of this test does set.
        Assert.NotEqual(2, Constants.scenetoload);
        Assert.NotNull(SceneObject.Find("GarageScreen"));
        // The garage can show it again.
        Click("Next");
        Click("SelectLevel_1");
        Assert.Equal(2, Constants.scenetoload);
    }

    /// <summary>
    /// Each row gives the stored count, the passes made and the first card in view at the end. For
    /// 7 these agree, while 14 makes 14 passes but stops at card 10, because the last five cards
    /// fill the view.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(7, 7, 7)]
    [InlineData(14, 14, 10)]
    // An edited store: the passes stop at the levels that exist, and a negative count makes none.
    [InlineData(1000, 14, 10)]
    [InlineData(int.MaxValue, 14, 10)]
    [InlineData(-5, 0, 0)]
    public void Levelgap_moves_one_slide_per_unlocked_level_and_leaves_the_target_at_passes_over_99(int unlocked, int passes, int firstShown)
    {
        Store.SetInt("unlocklevels", unlocked);
        Scenes.LoadNow(1);
        Frames(1);
        OpenLevelSelection();
        var scroller = SceneObject.FindComponent<SlideScroller>()!;
        Click("levelgap");
        // Each pass logs one line starting with "k is", so counting those lines counts the passes.
        Assert.Equal(passes, Log.Recent.Count(l => l.Text.StartsWith("k is")));
        // One pass adds about 1/99 to the target, so 7 passes leave it near 0.0707 and 14 near
        // 0.1414. The target is therefore no measure of the slide shown, which is checked
        // separately below.
        Assert.Equal(passes * 0.01010101f, scroller.TargetPosition, 1e-6f);
        if (passes > 0)
            Assert.Equal("k is" + (passes * 0.01010101f).ToString(System.Globalization.CultureInfo.InvariantCulture), Log.Recent.Last(l => l.Text.StartsWith("k is")).Text);
        // Gives the strip time to glide before the shown slide is read.
        Seconds(1);
        Assert.Equal(firstShown, scroller.ShownSlide, 1e-3f);
        // The latest unlocked level is in view and can be pressed.
        Click($"SelectLevel_{Math.Clamp(unlocked, 0, MenuScreens.LevelCount - 1) + 1}");
    }

    [Fact]
    public void Store_links_open_their_settings_and_rating_prompt_opens_the_same_page()
    {
        Scenes.LoadNow(1);
        Frames(1);
        Click("rate_us");
        Click("more_games");
        var l = SceneObject.FindComponent<links>()!;
        // Both promotion links are called on the component itself, without going through a button.
        l.ad1();
        l.ad2();
        UIManager.CreateScreen("Rateus");
        Click("RateUS");
        // A second press opens the page again: the prompt stays up after the first and goes only
        // with its own Close button.
        Click("RateUS");
        // The order counts as well as the pages: the list follows the calls above one by one, with
        // the rating page last and twice for the two presses on the prompt.
        Assert.Equal([GameSettings.RatingPage, GameSettings.DeveloperPage, GameSettings.PromotedGame1Page, GameSettings.PromotedGame2Page,
            GameSettings.RatingPage, GameSettings.RatingPage], Shell.Opened);
        Assert.All(Shell.Opened, a => Assert.StartsWith("https://", a));
        Click("Rateus/Card/Close");
        Frames(1);
        Assert.Null(SceneObject.Find("Rateus"));
    }
}
