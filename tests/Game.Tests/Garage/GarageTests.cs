/*
 * Plays through the garage scene as a player would and checks both what the screen shows and what
 * the store keeps. Each test opens the garage through the fixture, clicks controls by name, and
 * reads CarSelection's public fields, Constants and Store. Balances or progress that a test needs
 * at the start are stored before OpenGarage. Rules that the screen applies once per frame, such as
 * balance labels and panel visibility, are read only after Frames has run. Closing the garage
 * clears CarSelection.instance, so the Garage property throws from then on.
 */
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Garage;

/// <summary>The real garage scene in the headless engine, worked through its controls, read back from the real store.</summary>
public class GarageTests : GarageFixture
{
    /// <summary>
    /// The parent of the vehicles, whose child order is the vehicle index. It is looked up at each
    /// use because loading the scene again replaces it.
    /// </summary>
    static SceneObject Cars => SceneObject.FindWithTag("cars")!;

    /// <summary>
    /// Fails unless exactly one vehicle is active, then returns its child index, which can be
    /// compared directly with Constants.currentcar.
    /// </summary>
    static int ActiveVehicle()
    {
        var active = Cars.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Single(active);
        return Cars.Children.ToList().IndexOf(active[0]);
    }

    /// <summary>
    /// Child 0 of the button holds the price text. The purchase tests below show child 1 active for
    /// a money price and child 2 for a gem price.
    /// </summary>
    static string BuyLabel => Garage.buybutton!.GetChild(0).GetComponent<Text>()!.Value;

    [Fact]
    public void A_first_run_starts_with_the_defaults_and_a_later_start_grants_nothing_again()
    {
        // The privacy notice is left open so that its first showing can be checked before it is
        // accepted.
        OpenGarage(accept: false);
        Assert.True(Garage.privacypolicy!.ActiveSelf);
        Assert.Equal(5000, Store.GetInt("score"));
        Assert.Equal(0, Store.GetInt("gems"));
        Assert.Equal(0.5f, Store.GetFloat("music"));
        Assert.Equal(0.5f, Store.GetFloat("sound"));
        Assert.Equal(1, Store.GetInt("checkvolume"));
        Assert.Equal("4 X 4", Store.GetString("textcar0"));
        Assert.Equal("5000", Garage.score!.Value);
        Assert.Equal("0", Garage.gemstext!.Value);
        Assert.Equal("Level1", Garage.levelstext!.Value);
        Assert.Equal(0.5f, Garage.musicslider!.Value);
        Assert.Equal(0.5f, Garage.soundslider!.Value);
        // The sound plays at the slider's half; the master volume stays whole, or the music would follow it too.
        Assert.Equal((0.5f, 1f), (AudioListener.EffectsVolume, AudioListener.Volume));
        Assert.Equal(0.5f, SceneObject.FindWithTag("menumusic")!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0, ActiveVehicle());
        Assert.True(Garage.nextbutton!.ActiveSelf);
        Assert.False(Garage.buybutton!.ActiveSelf);
        Assert.False(Garage.lockbutton!.ActiveSelf);

        Click("Accept");
        Assert.Equal(1, Store.GetInt("privacy"));
        Assert.False(Garage.privacypolicy.ActiveSelf);

        // The player spends, changes the volume and the plate; the next start keeps all of it.
        Store.SetInt("score", 1234);
        Store.SetFloat("music", 0.2f);
        Store.SetString("textcar0", "MUD");
        // Opening again loads the scene anew and runs the garage's start a second time. The stored
        // values differ from the defaults, so a second grant would overwrite them visibly.
        OpenGarage(accept: false);
        Assert.Equal(1234, Store.GetInt("score"));
        Assert.Equal(0.2f, Store.GetFloat("music"));
        Assert.Equal("MUD", Store.GetString("textcar0"));
        Assert.Equal("1234", Garage.score!.Value);
        // The notice stays away because the earlier Accept stored privacy as 1.
        Assert.False(Garage.privacypolicy!.ActiveSelf);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_shows_exactly_one_vehicle_each_step()
    {
        OpenGarage();
        Assert.Equal(12, Cars.ChildCount);
        // From vehicle 0 a step left wraps to 11, the last of twelve, and the step right wraps
        // back to 0.
        Click("Left");
        Assert.Equal(11, Constants.currentcar);
        Assert.Equal(11, ActiveVehicle());
        Click("Right");
        Assert.Equal(0, Constants.currentcar);
        Assert.Equal(0, ActiveVehicle());
        // Twelve steps from vehicle 0 visit 1 to 11 and then 0 again, since 12 % 12 is 0; the
        // whole circle is covered, including the wrap.
        for (var step = 1; step <= 12; step++)
        {
            Click("Right");
            Frames(1);
            Assert.Equal(step % 12, Constants.currentcar);
            Assert.Equal(step % 12, ActiveVehicle());
            // Every tag look-up now finds the shown vehicle's part.
            Assert.Same(Cars.GetChild(step % 12), SceneObject.FindWithTag("wheelcolliders")!.Parent);
        }
    }

    [Fact]
    public void Each_show_raises_the_vehicle_half_a_metre_from_where_it_stands()
    {
        OpenGarage();
        var car0 = Cars.GetChild(0).Transform;
        // Where it stands on its own springs: the tyre on the deck, each wheel hanging its travel less its sag.
        var stand = car0.Owner.GetComponent<GarageStand>()!.Rest().Height;
        // Garage start lifted it; it has begun to drop back since (it stands higher on its stiff springs than the
        // turntable's authored height, so the lift's start is a little lower than half a metre over its rest).
        Assert.InRange(car0.LocalPosition.Y, stand + 0.3f, stand + 0.5f);
        // Both starting heights are read before any click. The lift adds to the height a vehicle
        // has at that moment, not to its resting height, so each expectation is this reading plus
        // 0.5.
        var y0 = car0.LocalPosition.Y;
        var car1 = Cars.GetChild(1).Transform;
        var y1 = car1.LocalPosition.Y;

        Click("Right");
        Assert.Equal(y1 + 0.5f, car1.LocalPosition.Y, 5);
        // Straight back, with no frame between: vehicle 0 is lifted again from where it was left.
        Click("Left");
        Assert.Equal(y0 + 0.5f, car0.LocalPosition.Y, 5);

        // Given time, the shown vehicle settles back onto the turntable and stays there.
        Seconds(2);
        Assert.Equal(stand, car0.LocalPosition.Y, 4);
        // A further second at the same height shows that the vehicle has come to rest and was not
        // just passing through it.
        Seconds(1);
        Assert.Equal(stand, car0.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_purchase_with_exactly_the_price_succeeds_and_a_short_balance_buys_nothing()
    {
        OpenGarage();
        Click("Right");
        Click("Right");
        Assert.Equal(2, Constants.currentcar);
        // The first-run balance is also 5000, so this purchase sits exactly on the limit and
        // leaves 0.
        Assert.Equal(5000, Garage.carsprice[2]);
        Assert.True(Garage.lockbutton!.ActiveSelf);
        Assert.False(Garage.nextbutton!.ActiveSelf);
        Assert.Equal("$5000", BuyLabel);
        Assert.True(Garage.buybutton!.GetChild(1).ActiveSelf);
        Assert.False(Garage.buybutton.GetChild(2).ActiveSelf);

        Click("Buy");
        // The stored unlock value is the vehicle's own index, 2 for vehicle 2, while 0 means not
        // bought.
        Assert.Equal(2, Store.GetInt("unlockcar2"));
        Assert.Equal(0, Store.GetInt("score"));
        Assert.Equal("0", Garage.score!.Value);
        Assert.False(Garage.buybutton.ActiveSelf);
        Assert.False(Garage.lockbutton.ActiveSelf);
        Assert.True(Garage.nextbutton.ActiveSelf);

        Click("Right");
        Click("Buy");
        Assert.True(Garage.notenoughcash!.ActiveSelf);
        // The message gives price less balance; the balance is 0 after the first purchase, so the
        // full price is missing. The invariant culture fixes the thousands separator whatever the
        // machine's settings.
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"You need ${Garage.carsprice[3]:N0} more for {VehicleRoster.Get(3).Name}. Clear levels, or watch a video for +300."),
            Garage.notenoughcash.FindChild("Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, Store.GetInt("unlockcar3"));
        Assert.Equal(0, Store.GetInt("score"));
        Assert.True(Garage.buybutton.ActiveSelf);
        Click("NotEnoughCash/Card/Close");
        Assert.False(Garage.notenoughcash.ActiveSelf);
    }

    [Fact]
    public void A_gem_vehicle_is_paid_from_gems_only()
    {
        // Stored before the garage opens: the first-run defaults must leave a gem balance that is
        // already there, or the sums below would not start from 25.
        Store.SetInt("gems", 25);
        OpenGarage();
        for (var i = 0; i < 4; i++) Click("Right");
        Assert.Equal(4, Constants.currentcar);
        Assert.Equal("Gems " + Garage.carsprice[4], BuyLabel);
        Assert.False(Garage.buybutton!.GetChild(1).ActiveSelf);
        Assert.True(Garage.buybutton.GetChild(2).ActiveSelf);

        Click("Buy");
        Assert.Equal(4, Store.GetInt("unlockcar4"));
        Assert.Equal(25 - Garage.carsprice[4], Store.GetInt("gems"));
        Assert.Equal((25 - Garage.carsprice[4]).ToString(), Garage.gemstext!.Value);
        // The money balance is untouched, so a gem price is not taken from the wrong purse.
        Assert.Equal(5000, Store.GetInt("score"));
        Assert.Equal("5000", Garage.score!.Value);

        // 15 gems left: the 20-gem hauler is refused, however much money there is.
        Click("Right");
        Click("Buy");
        Assert.True(Garage.notenoughcash!.ActiveSelf);
        // With a price of 20 and 15 gems left, the message asks for 5 more.
        Assert.StartsWith($"You need {Garage.carsprice[5] - 15} more gems for {VehicleRoster.Get(5).Name}.",
            Garage.notenoughcash.FindChild("Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, Store.GetInt("unlockcar5"));
        Assert.Equal(15, Store.GetInt("gems"));
        Assert.Equal(5000, Store.GetInt("score"));
    }

    [Fact]
    public void Quit_in_the_garage_asks_first_and_Cancel_or_Esc_keep_the_game_running()
    {
        OpenGarage();
        Click("Quit");
        Frames(1);
        Assert.False(App.QuitRequested);
        Assert.NotNull(SceneObject.Find("QuitPrompt"));
        Click("Cancel");
        Frames(1);
        Assert.Null(SceneObject.Find("QuitPrompt"));
        Click("Quit");
        Frames(2);
        // Esc must close the prompt alone: the checks below find the garage screen still there and
        // no quit requested.
        Esc();
        Frames(1);
        Assert.Null(SceneObject.Find("QuitPrompt"));
        Assert.NotNull(SceneObject.Find("GarageScreen"));
        Assert.False(App.QuitRequested);
        Click("Quit");
        Frames(1);
        Click("Confirm");
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void Unlock_all_asks_the_stand_in_store_first_then_owns_every_vehicle_without_charging()
    {
        OpenGarage();
        Click("Right");
        // The stand-in store's card names the product and its price; Cancel changes nothing.
        Click("BuyInapp");
        Frames(1);
        var card = SceneObject.Find(StandInStore.CardName)!;
        Assert.Contains("$4.99", card.FindChild("Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Contains("stand-in", card.FindChild("Card/Message")!.GetComponent<Text>()!.Value);
        Click("Cancel");
        Frames(1);
        Assert.Null(SceneObject.Find(StandInStore.CardName));
        // Starts at 1 because vehicle 0 stores its index, 0, even when owned, so its entry could
        // not show a difference.
        for (var i = 1; i < 12; i++)
            Assert.Equal(0, Store.GetInt("unlockcar" + i));
        // Pins that nothing was confirmed by the cancelled attempt, before the second one goes
        // through.
        Assert.DoesNotContain(Log.Recent, l => l.Text.Contains("confirmed"));

        Click("BuyInapp");
        Frames(1);
        Click("Confirm");
        Assert.Contains(Log.Recent, l => l.Text.StartsWith("Store: purchase of \"unlock_all_vehicles\"", StringComparison.Ordinal));
        for (var i = 0; i < 12; i++)
            Assert.Equal(i, Store.GetInt("unlockcar" + i));
        Assert.Equal(5000, Store.GetInt("score"));
        Assert.Equal(0, Store.GetInt("gems"));
        // The garage stands at vehicle 1 here, so twelve steps right pass 2 to 11, then 0 and 1,
        // and check each vehicle once.
        for (var i = 0; i < 12; i++)
        {
            Click("Right");
            Assert.True(Garage.nextbutton!.ActiveSelf);
            Assert.False(Garage.buybutton!.ActiveSelf);
            Assert.False(Garage.lockbutton!.ActiveSelf);
        }
    }

    [Fact]
    public void With_no_level_unlocked_both_level_arrows_are_hidden_and_change_nothing()
    {
        OpenGarage();
        Assert.Equal(1, Constants.currentlevel);
        Assert.Equal("Level1", Garage.levelstext!.Value);
        Assert.False(Garage.rightlevelbutton!.ActiveSelf);
        Assert.False(Garage.leftlevelbutton!.ActiveSelf);
        Assert.False(UiControls.Click("Rightlevel").Ok);
        // A hidden button cannot be clicked, so the methods are called directly as well: the level
        // limits must hold in them, not only in the buttons' visibility.
        Garage.Rightlevel();
        Garage.Leftlevel();
        Assert.Equal(1, Constants.currentlevel);
        Assert.Equal("Level1", Garage.levelstext.Value);
    }

    [Fact]
    public void The_level_chooser_runs_from_one_to_one_past_the_unlocked_levels()
    {
        // Two unlocked levels let the chooser reach level 3, one past them, and the garage opens
        // on that highest level. Two steps left reach 1 and two right return to 3, with the arrow
        // at each end hidden.
        Store.SetInt("unlocklevels", 2);
        OpenGarage();
        Assert.Equal("Level3", Garage.levelstext!.Value);
        Assert.False(Garage.rightlevelbutton!.ActiveSelf);
        Assert.True(Garage.leftlevelbutton!.ActiveSelf);
        Click("Leftlevel");
        Assert.Equal("Level2", Garage.levelstext.Value);
        Assert.True(Garage.rightlevelbutton.ActiveSelf);
        Click("Leftlevel");
        Assert.Equal(1, Constants.currentlevel);
        Assert.False(Garage.leftlevelbutton.ActiveSelf);
        Click("Rightlevel");
        Click("Rightlevel");
        Assert.Equal(3, Constants.currentlevel);
        Assert.False(Garage.rightlevelbutton.ActiveSelf);
    }

    /// <summary>
    /// Each case gives the result code, the money it pays, and the level and text of the log line
    /// it must leave. The code goes straight to the handler, so no video has to play.
    /// </summary>
    [Theory]
    [InlineData(ScreenAds.Finished, 300, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(ScreenAds.Skipped, 0, LogLevel.Warning, "Video was skipped - Do NOT reward the player")]
    [InlineData(ScreenAds.Failed, 0, LogLevel.Error, "Video failed to show")]
    public void A_video_result_pays_300_only_when_finished_and_the_label_shows_the_stored_balance(int result, int paid, LogLevel level, string line)
    {
        OpenGarage();
        // Cleared so that the line found below can only come from this result.
        Log.ClearRecent();
        Garage.HandleShowResult(result);
        Assert.Equal(5000 + paid, Store.GetInt("score"));
        Assert.True(Log.Contains(line, level));
        Frames(1);
        Assert.Equal((5000 + paid).ToString(), Garage.score!.Value);
    }

    [Fact]
    public void A_video_pressed_before_one_is_ready_says_so_and_the_button_tries_again_later()
    {
        OpenGarage();
        // Pins the starting condition: if a video were ready this early, the first press would
        // play it and no message would appear.
        Assert.False(VideoAdService.IsReady());
        Click("Videoad_garage");
        Frames(1);
        Assert.Equal(ScreenAds.NoVideoYet, SceneObject.Find("Toast")?.FindChild("Box/Text")?.GetComponent<Text>()?.Value);
        // The first message must be gone before the second press, or the check for no toast
        // afterwards would find the old one.
        Assert.True(RunUntil(() => SceneObject.Find("Toast") == null, 10), "the message never went away");

        Assert.True(RunUntil(() => VideoAdService.IsReady(), 10), "no video became ready");
        var before = Store.GetInt("score");
        Click("Videoad_garage");
        Frames(1);
        Assert.Null(SceneObject.Find("Toast"));
        // Waits for any change of balance and checks the amount separately, so a wrong payment
        // fails on its sum instead of running into the time limit.
        Assert.True(RunUntil(() => Store.GetInt("score") != before, 60), "the video never ended");
        Assert.Equal(before + 300, Store.GetInt("score"));
    }

    [Fact]
    public void A_finished_video_watched_from_the_garage_pays_300()
    {
        OpenGarage();
        Assert.True(RunUntil(() => VideoAdService.IsReady(), 10), "no video became ready");
        Click("Videoad_garage");
        // Records which screen asked for the video; a press in the garage must leave its name
        // here.
        Assert.Equal("garage", Constants.videoadname);
        Assert.True(RunUntil(() => Store.GetInt("score") != 5000, 60), "the video never ended");
        Assert.Equal(5300, Store.GetInt("score"));
        Frames(1);
        // A balance on screen is the stored balance: the label does not wait for the next purchase to catch up.
        Assert.Equal("5300", Garage.score!.Value);
        // A second longer with the balance unchanged shows that the finished video pays once only.
        Seconds(1);
        Assert.Equal(5300, Store.GetInt("score"));
    }

    [Fact]
    public void The_sliders_set_the_music_and_the_listener_at_once_and_are_remembered()
    {
        OpenGarage();
        // The two sliders get different values, so music written to the sound setting, or the
        // reverse, would be caught. No frame runs before the checks: the change has to take effect
        // within the slide itself.
        Assert.True(UiControls.Slide("Music", 0.2f).Ok);
        Assert.True(UiControls.Slide("Sound", 0.8f).Ok);
        Assert.Equal(0.2f, SceneObject.FindWithTag("menumusic")!.GetComponent<AudioSource>()!.Volume, 4);
        Assert.Equal(0.2f, Store.GetFloat("music"), 4);
        Assert.Equal(0.8f, AudioListener.EffectsVolume, 4);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.8f, Store.GetFloat("sound"), 4);
    }

    [Fact]
    public void The_panel_rules_follow_the_main_panel_every_frame()
    {
        OpenGarage();
        Assert.True(Garage.left!.ActiveSelf && Garage.right!.ActiveSelf);
        Assert.False(Garage.back!.ActiveSelf);
        Assert.True(Garage.ads1!.ActiveSelf && Garage.ads2!.ActiveSelf);
        // The panel is hidden directly, not by a button, to show that the arrows, Back and the ads
        // follow its state and not a particular click. They change on the next frame, hence the
        // Frames call.
        Garage.mainmenupanel!.SetActive(false);
        Frames(1);
        Assert.False(Garage.left.ActiveSelf || Garage.right!.ActiveSelf);
        Assert.True(Garage.back.ActiveSelf);
        Assert.False(Garage.ads1.ActiveSelf || Garage.ads2.ActiveSelf);
        Click("AllBack");
        Frames(1);
        Assert.True(Garage.left.ActiveSelf && Garage.ads1.ActiveSelf);
        Assert.False(Garage.back.ActiveSelf);
    }

    [Fact]
    public void Next_reveals_level_selection_and_closes_the_garage_screen()
    {
        OpenGarage();
        var group = SceneObject.FindWithTag("LevelSelection")!.GetComponent<CanvasGroup>()!;
        // Level selection is already in the scene but fully transparent, so the test watches its
        // CanvasGroup and not whether the object exists.
        Assert.Equal(0f, group.Alpha);
        // Browsing away and back first means the chosen vehicle checked at the end has really been
        // set by the arrows.
        Click("Right");
        Click("Left");
        Click("Next");
        Frames(1);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.True(group.BlocksRaycasts);
        // With the instance gone and the Buy control not found, the garage has closed and does not
        // lie hidden under the level selection.
        Assert.Null(CarSelection.instance);
        Assert.Null(UiControls.Find("Buy"));
        Assert.Equal(0, Constants.currentcar);
    }

    [Fact]
    public void Back_opens_the_screen_it_names_and_closes_the_garage()
    {
        OpenGarage();
        // Play must be absent first, or finding it after Back would prove nothing.
        Assert.Null(UiControls.Find("Play"));
        Click("Back");
        Frames(2);
        Assert.NotNull(UiControls.Find("Play"));
        Assert.Null(CarSelection.instance);
        Assert.Null(UiControls.Find("Buy"));
    }

    [Fact]
    public void In_the_garage_the_vehicles_stand_still_on_the_turntable()
    {
        OpenGarage();
        // Long enough for the opening lift to settle; only then is the position taken as a
        // reference.
        Seconds(3);
        var car = Cars.GetChild(0);
        var p = car.Transform.Position;
        var r = car.Transform.Rotation;
        Seconds(2);
        // Compared without tolerance: a resting vehicle must not creep at all over two seconds.
        // The kinematic body checked below is not moved by forces or gravity.
        Assert.Equal(p, car.Transform.Position);
        Assert.Equal(r, car.Transform.Rotation);
        Assert.Equal(Trailbreaker.Platform.Physics.BodyKind.Kinematic, car.GetComponent<Trailbreaker.Platform.Physics.Rigidbody>()!.Kind);
    }
}
