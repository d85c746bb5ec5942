/*
 * Tunes and upgrades vehicles in the garage's workshop and follows each setting from the slider
 * through the store to the wheels, and on to the road. Tests that need an edited save or a given
 * tuning write it to Store before opening the garage, because the rigs are set up from the stored
 * values. Most tests click controls and read the rig through the small helpers below; two run a
 * script through ScriptRunner instead, so that the same vehicle can be inspected in the garage and
 * in a level. Additive changes to the rig are compared with a scale read beforehand or with a
 * freshly built rig.
 */
using System.Text.Json;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Garage;

/// <summary>The workshop of the real garage scene, worked through its controls by name and read back from the store and the shown rig.</summary>
public class WorkshopTests : GameFixture
{
    static CarSelection Garage => CarSelection.instance ?? throw new Xunit.Sdk.XunitException("no garage screen");

    static SceneObject Car(int i) => SceneObject.FindWithTag("cars")!.GetChild(i);

    /// <summary>
    /// An index of -1 means the vehicle now chosen. In the returned list wheels 1 and 3 are the
    /// front pair and 0 and 2 the rear, as the spring slider test shows.
    /// </summary>
    static IReadOnlyList<WheelCollider> Wheels(int i = -1) => Car(i < 0 ? Constants.currentcar : i).GetComponent<VehicleController>()!.Wheels;

    /// <summary>
    /// The x scale is the tyre's visible width; the first wheel model is measured for the whole
    /// vehicle.
    /// </summary>
    static float WheelScaleX(int i = -1) => Car(i < 0 ? Constants.currentcar : i).FindChild("Wheels")!.GetChild(0).Transform.LocalScale.X;

    /// <summary>
    /// Found by tag and not by position, since the suspension's place among the children is not
    /// fixed here.
    /// </summary>
    static float SuspensionScaleX(int i = -1) =>
        Car(i < 0 ? Constants.currentcar : i).Children.First(c => c.Tag == "suspension").Transform.LocalScale.X;

    /// <summary>
    /// Loads the scene anew on each call, so the rigs are fresh, while the store keeps whatever the
    /// test has put there.
    /// </summary>
    static void OpenGarage()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        if (Garage.privacypolicy!.ActiveSelf) Click("Accept");
    }

    /// <summary>
    /// Clicks in the order given with no frames between, so each control must be reachable as soon
    /// as the one before it has been clicked.
    /// </summary>
    static void Open(params string[] controls)
    {
        foreach (var c in controls) Click(c);
    }

    [Fact]
    public void A_vehicle_never_tuned_gets_the_first_positions_and_they_are_stored()
    {
        OpenGarage();
        // Spring settings are stored at ten times the length in metres: a stored 5 gives a spring
        // of 0.5.
        Assert.All(Wheels(), w => Assert.Equal((0.5f, 0.4f, 0f), (w.SpringLength, w.WheelWidth, w.RimOffset)));
        Assert.Equal((5f, 5f, 0.4f, 0.1f, 0.1f),
            (Store.GetFloat("spring0"), Store.GetFloat("springrear0"), Store.GetFloat("tyreradius0"), Store.GetFloat("speedbike0"), Store.GetFloat("brakebike0")));
        Assert.Equal(0f, Store.GetFloat("tyredis0"));

        Open("Tunning", "tyresoffsetopener");
        // The gap and radius sliders show a position counted from 1, not the stored measure, so
        // the untouched gap of 0 reads 1. The spring and upgrade sliders show the stored value
        // itself.
        Assert.Equal(1f, Garage.tyreslider!.Value);
        Open("AllBack", "tyresradiusopener");
        Assert.Equal(1f, Garage.tyreradiusslider!.Value);
        Open("AllBack", "Frontsuspensionopener");
        Assert.Equal(5f, Garage.springsliderfront!.Value);
        Open("AllBack", "Rearsuspensionopener");
        Assert.Equal(5f, Garage.springsliderrear!.Value);
        // One AllBack closes the sub-panel and the second the tuning panel; only then can the
        // upgrade button on the main panel be clicked.
        Open("AllBack", "AllBack", "Openupgradation");
        Assert.Equal((0.1f, 0.1f), (Garage.speedslider!.Value, Garage.brakeslider!.Value));
    }

    [Fact]
    public void Gap_steps_land_on_the_five_positions_and_stop_at_both_ends()
    {
        OpenGarage();
        var baseScale = SuspensionScaleX();
        var distance = Constants.tyredistance;
        Open("Tunning", "tyresoffsetopener");
        // Five clicks for four possible steps: the last must change nothing. The values are
        // compared without tolerance, so a step has to land on the exact position and not on a sum
        // that drifts.
        float[] up = [0.05f, 0.1f, 0.15f, 0.2f, 0.2f];
        for (var k = 0; k < up.Length; k++)
        {
            Click("IncreaseGap");
            Assert.All(Wheels(), w => Assert.Equal(up[k], w.RimOffset));
            Assert.Equal(up[k], Store.GetFloat("tyredis0"));
            // The slider starts at 1, so after the first click (k = 0) it shows 2. The fourth
            // click gives 5, and the cap at 5 covers the fifth.
            Assert.Equal(Math.Min(k + 2, 5), Garage.tyreslider!.Value);
            Assert.Equal(Math.Min(k + 2, 5), Store.GetFloat("tyredisslider0"));
            // The shared distance grows by 0.05 for each step actually taken, four at most, so the
            // refused fifth click must not add to it.
            Assert.Equal(distance + 0.05f * Math.Min(k + 1, 4), Constants.tyredistance, 5);
        }
        // Four steps widen the suspension by 0.1 each, which makes 0.4. Further down, the way back
        // has to take off exactly as much.
        Assert.Equal(baseScale + 0.4f, SuspensionScaleX(), 5);

        float[] down = [0.15f, 0.1f, 0.05f, 0f, 0f];
        for (var k = 0; k < down.Length; k++)
        {
            Click("DecreaseGap");
            Assert.All(Wheels(), w => Assert.Equal(down[k], w.RimOffset));
            Assert.Equal(down[k], Store.GetFloat("tyredis0"));
        }
        Assert.Equal(1f, Garage.tyreslider!.Value);
        Assert.Equal(baseScale, SuspensionScaleX(), 5);
        Assert.Equal(distance, Constants.tyredistance, 5);
    }

    [Fact]
    public void Radius_steps_land_on_the_four_positions_widen_the_tyres_and_come_back()
    {
        OpenGarage();
        var scale = WheelScaleX();
        Open("Tunning", "tyresradiusopener");
        // From 0.4 each step adds 0.03, so three steps reach 0.49 and the fourth click stays
        // there.
        float[] up = [0.43f, 0.46f, 0.49f, 0.49f];
        for (var k = 0; k < up.Length; k++)
        {
            Click("tyreradiusincrease");
            Assert.All(Wheels(), w => Assert.Equal(up[k], w.WheelWidth));
            Assert.Equal(up[k], Store.GetFloat("tyreradius0"));
        }
        Assert.Equal(4f, Garage.tyreradiusslider!.Value);
        // Three steps of 0.07 each make 0.21; the refused fourth click adds no width.
        Assert.Equal(scale + 0.21f, WheelScaleX(), 5);
        // The readout names its unit: the setting is the tyre's rolling radius in metres.
        Frames(1);
        Assert.Equal("0.49 m radius", SceneObject.Find("tyresradius")!.FindChild("Value")!.GetComponent<Text>()!.Value);
        // One click more than there are steps, so the lower end is tested as well.
        for (var k = 0; k < 4; k++)
            Click("Tyreradiusdecrease");
        Assert.All(Wheels(), w => Assert.Equal(0.4f, w.WheelWidth));
        Assert.Equal(0.4f, Store.GetFloat("tyreradius0"));
        Assert.Equal(1f, Garage.tyreradiusslider.Value);
        Assert.Equal(scale, WheelScaleX(), 5);
    }

    /// <summary>
    /// The tyre-radius widening and the gap's suspension widening add to the rig: they go on once per rig in a
    /// visit. Browsing back, all the way round, or opening the garage screen again over the same rigs adds nothing;
    /// the next garage scene builds fresh rigs, and they get both again.
    /// </summary>
    [Fact]
    public void Browsing_back_to_a_vehicle_or_reopening_the_garage_does_not_grow_it_again()
    {
        // Stored before the garage opens, so the widening is applied when each vehicle is shown
        // and not by a click in this test.
        Store.SetFloat("tyreradius0", 0.49f);
        Store.SetFloat("tyredis0", 0.1f);
        Store.SetFloat("tyreradius1", 0.46f);
        Store.SetInt("carchecked0", 1);
        Store.SetInt("carchecked1", 1); // left over from an earlier run: this run's rigs are fresh
        OpenGarage();
        // These readings already include the first widening; every later reading of the same rigs
        // must equal them exactly.
        var wheels0 = WheelScaleX(0);
        var suspension0 = SuspensionScaleX(0);
        Assert.All(Wheels(0), w => Assert.Equal((0.1f, 0.49f), (w.RimOffset, w.WheelWidth)));
        Click("Right");
        var wheels1 = WheelScaleX(1);
        Assert.All(Wheels(1), w => Assert.Equal(0.46f, w.WheelWidth));
        // Twelve steps from vehicle 1 go all the way round to it again, showing every rig once
        // more, and the step left then returns to vehicle 0.
        for (var k = 0; k < 12; k++) Click("Right");
        Click("Left");
        Assert.Equal(0, Constants.currentcar);
        // Back and Play reopen the garage screen without loading the scene, so the same rigs are
        // met by a new screen.
        Click("Back");
        Frames(2);
        Click("Play");
        Frames(2);
        Click("Right");
        Click("Left");

        Assert.Equal(wheels0, WheelScaleX(0));
        Assert.Equal(suspension0, SuspensionScaleX(0));
        Assert.Equal(wheels1, WheelScaleX(1));
        Assert.All(Wheels(0), w => Assert.Equal(0.1f, w.RimOffset));

        // A new garage scene: fresh rigs, each widened once from its authored scale.
        var built = VehicleRigBuilder.Build(0).FindChild("Wheels")!.GetChild(0).Transform.LocalScale.X;
        // This call loads the scene, unlike the Back and Play above, so widening is expected to
        // start over from the authored scale.
        OpenGarage();
        // 0.052 at 0.4 and 0.07 for each of the three steps to 0.49.
        Assert.Equal(built + 0.052f + 3 * 0.07f, WheelScaleX(0), 5);
        Assert.Equal(suspension0, SuspensionScaleX(0), 5);
    }

    /// <summary>
    /// Loads the scene, runs the script a frame at a time and returns one JSON element for each
    /// line it printed, in the order of the inspect commands. A failed script fails the test with
    /// its own error text.
    /// </summary>
    static List<JsonElement> RunScript(int scene, string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScriptRunner(script.Split('\n'), new GameScriptControls(), output, errors);
        Scenes.LoadNow(scene);
        // The body is empty because the condition does the work: a frame runs on each pass until
        // the host reports the end. The cap stops a script that would wait for ever, and the
        // Finished check below then reports it.
        for (var i = 0; i < 20000 && HeadlessHost.Frame(runner, Frame); i++) { }
        Assert.True(runner.Finished && !runner.Failed, errors.ToString());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    static float ScaleX(JsonElement inspected) => inspected.GetProperty("scale")[0].GetSingle();

    /// <summary>
    /// One stored tyre radius shows one tyre width: stepped to 0.49 in the garage, on the road, and at the next
    /// garage visit the visible tyres have the same x scale (the built scale + 0.052 + three steps of 0.07).
    /// </summary>
    [Fact]
    public void Stepped_tyres_are_as_wide_on_the_road_and_at_the_next_visit()
    {
        // The rig as built, before any tuning is applied, is the base for the expected width.
        var built = VehicleRigBuilder.Build(0).FindChild("Wheels")!.GetChild(0).Transform.LocalScale.X;
        var first = RunScript(1, ScriptOpening.Garage + """
            click Tunning
            click tyresradiusopener
            click tyreradiusincrease
            click tyreradiusincrease
            click tyreradiusincrease
            inspect Wheels/RearRightModel
            click AllBack
            click AllBack
            level 1
            inspect Wheels/RearRightModel
            """);
        Assert.Equal(0.49f, Store.GetFloat("tyreradius0"));
        // Level 1 runs in scene 2, so this confirms that the second inspection happened on the
        // road and not in the garage.
        Assert.Equal(2, Scenes.Active.Number);
        // Back from a level the garage opens by itself, not the main menu.
        var again = RunScript(1, """
            waitfor Tunning 10
            wait 0.1
            inspect Wheels/RearRightModel
            """);
        // The first script inspected the tyre twice, in the garage and then on the road; the
        // second script inspected it once.
        var (garage, road, visit) = (ScaleX(first[0]), ScaleX(first[1]), ScaleX(again[0]));
        Assert.Equal(built + 0.052f + 3 * 0.07f, garage, 4);
        Assert.Equal(garage, road, 4);
        Assert.Equal(garage, visit, 4);
    }

    /// <summary>
    /// The price is 25000: having exactly that opens the panel and leaves 0, while one less is
    /// refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(25000, true)]
    [InlineData(24999, false)]
    public void Tuning_unlocks_with_exactly_its_price(int money, bool opens)
    {
        OpenGarage();
        // Vehicle 0 is open for tuning from the start, so the price can only be tested on another
        // vehicle.
        Click("Right");
        Assert.True(Garage.tuninglockimage!.ActiveSelf);
        // Written after the garage has opened, so the purchase has to go by the stored balance and
        // not by one remembered from the start.
        Store.SetInt("score", money);
        Click("Tunning");
        Assert.Equal(opens, Garage.Tunningpanel!.ActiveSelf);
        Assert.Equal(!opens, Garage.mainmenupanel!.ActiveSelf);
        Assert.Equal(!opens, Garage.notenoughcash!.ActiveSelf);
        Assert.Equal(opens ? 1 : 0, Store.GetInt("unlocktuning1"));
        Assert.Equal(opens ? 0 : money, Store.GetInt("score"));
        if (opens)
        {
            Assert.Equal("0", Garage.score!.Value);
            Assert.False(Garage.tuninglockimage.ActiveSelf);
        }
    }

    [Fact]
    public void Vehicle_zero_is_open_from_the_start_and_unlock_all_opens_every_vehicle()
    {
        OpenGarage();
        Assert.False(Garage.tuninglockimage!.ActiveSelf);
        Click("Right");
        Assert.True(Garage.tuninglockimage.ActiveSelf);
        Click("tuninginapp");
        Frames(1);
        Click("Confirm");
        Assert.Equal(5000, Store.GetInt("score"));
        // Browsing goes on from vehicle 1, so the twelve clicks show each vehicle once. As with
        // unlocked cars, the stored value is the vehicle's index.
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(i, Store.GetInt("unlocktuning" + i));
            Click("Right");
            Assert.False(Garage.tuninglockimage.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("Frontsuspensionopener", "springsliderfront", "spring0", new[] { 1, 3 })]
    [InlineData("Rearsuspensionopener", "springsliderrear", "springrear0", new[] { 0, 2 })]
    public void A_spring_slider_moves_only_its_own_pair_of_wheels(string opener, string slider, string key, int[] pair)
    {
        OpenGarage();
        Open("Tunning", opener);
        Assert.True(UiControls.Slide(slider, 7.5f).Ok);
        Assert.Equal(7.5f, Store.GetFloat(key));
        // A slider at 7.5 gives its pair 0.75 m; the other pair must keep the 0.5 m of an untuned
        // vehicle.
        for (var w = 0; w < 4; w++)
            Assert.Equal(pair.Contains(w) ? 0.75f : 0.5f, Wheels()[w].SpringLength);
    }

    [Fact]
    public void Upgrades_cost_300_a_step_up_to_half_and_step_down_free_to_two_tenths()
    {
        OpenGarage();
        Open("Openupgradation");
        // From 0.1 to the limit of 0.5 there are four paid steps, 1200 in all. The fifth click
        // must neither raise the level nor charge.
        for (var k = 0; k < 5; k++) Click("SpeedUpgradation");
        Assert.Equal(0.5f, Store.GetFloat("speedbike0"));
        Assert.Equal(0.5f, Garage.speedslider!.Value);
        Assert.Equal(5000 - 1200, Store.GetInt("score"));
        Assert.Equal("3800", Garage.score!.Value);
        Assert.Equal(0.1f, Store.GetFloat("brakebike0"));

        // Steps down end at 0.2, not at the 0.1 of a vehicle never upgraded, so the fourth click
        // changes nothing.
        float[] down = [0.4f, 0.3f, 0.2f, 0.2f];
        foreach (var level in down)
        {
            Click("Speeddowngradation");
            Assert.Equal(level, Store.GetFloat("speedbike0"));
        }
        // Stepping down gives no money back: the balance is still what the four steps up left.
        Assert.Equal(3800, Store.GetInt("score"));

        // Each vehicle keeps its own levels.
        Click("AllBack");
        // Unlock all comes first because an upgrade is refused on a vehicle that is not owned, and
        // vehicle 1 is about to get one.
        Click("BuyInapp");
        Frames(1);
        Click("Confirm");
        Click("Right");
        Assert.Equal((0.1f, 0.1f), (Garage.speedslider.Value, Garage.brakeslider!.Value));
        Open("Openupgradation", "BrakeUpgradation");
        Click("AllBack");
        Click("Left");
        // Vehicle 0 shows its own lowered speed level and an untouched brake, although the last
        // click changed the brake of vehicle 1.
        Assert.Equal((0.2f, 0.1f), (Garage.speedslider.Value, Garage.brakeslider.Value));
        Click("Right");
        Assert.Equal((0.1f, 0.2f), (Garage.speedslider.Value, Garage.brakeslider.Value));
    }

    /// <summary>
    /// The rows cover exactly the price for both upgrades, one short of it, and plenty of money on
    /// a vehicle that is not owned. The last two values are the level and the balance expected
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("SpeedUpgradation", "speedbike", 300, true, 0.2f, 0)]
    [InlineData("BrakeUpgradation", "brakebike", 300, true, 0.2f, 0)]
    [InlineData("SpeedUpgradation", "speedbike", 299, true, 0.1f, 299)]
    [InlineData("BrakeUpgradation", "brakebike", 5000, false, 0.1f, 5000)]
    public void A_step_up_needs_300_and_an_owned_vehicle(string control, string key, int money, bool owned, float level, int left)
    {
        OpenGarage();
        Click("Right");
        // Vehicle 1 is already shown when its ownership is stored, so the upgrade must look in the
        // store at the moment of the click.
        if (owned) Store.SetInt("unlockcar1", 1);
        Store.SetInt("score", money);
        Open("Openupgradation", control);
        Assert.Equal(level, Store.GetFloat(key + "1"));
        Assert.Equal(left, Store.GetInt("score"));
        // A refused step up is silent: unlike a refused tuning purchase, it does not open the card
        // about missing cash.
        Assert.False(Garage.notenoughcash!.ActiveSelf);
    }

    [Fact]
    public void Back_and_esc_close_one_panel_at_a_time_and_back_shows_exactly_while_the_main_panel_is_hidden()
    {
        OpenGarage();
        Frames(1);
        Assert.False(Garage.back!.ActiveSelf);
        Open("Tunning", "tyresradiusopener");
        // Back's visibility is worked out once per frame, so it is read only after a frame has
        // passed.
        Frames(1);
        Assert.True(Garage.back.ActiveSelf);
        Click("AllBack");
        Assert.True(Garage.Tunningpanel!.ActiveSelf);
        Assert.False(Garage.tyresradius!.ActiveSelf);
        Click("AllBack");
        Assert.True(Garage.mainmenupanel!.ActiveSelf);
        Frames(1);
        Assert.False(Garage.back.ActiveSelf);

        Open("Openupgradation", "upgradationinfo");
        Frames(1);
        // Esc takes the same path as AllBack: first the info panel closes, and the second press
        // returns to the main panel.
        Esc();
        Assert.True(Garage.upgradationpanel!.ActiveSelf);
        Assert.False(Garage.upgradationopener!.ActiveSelf);
        Esc();
        Assert.True(Garage.mainmenupanel.ActiveSelf);
        Assert.False(Garage.upgradationpanel.ActiveSelf);
        // Two presses closed two panels and no more; the garage itself is still open.
        Assert.True(Scenes.Active.Number == 1 && CarSelection.instance != null);
    }

    /// <summary>
    /// A finite value goes to the nearest position: 0.07 lies closest to 0.05, position 2, and
    /// steps up to 0.1; 0.45 is nearer 0.46 than 0.43, so it shows 3 and steps to 0.49. Values
    /// beyond an end take that end, and NaN takes the first position. A case that shows the top
    /// position steps down, because a step up from there would change nothing.
    /// </summary>
    public static IEnumerable<object[]> BadStoredValues()
    {
        // Key, stored value, the control that opens its sub-panel, the slider, what it shows, the step and where it lands.
        foreach (var (v, shows, lands) in new[] { (float.NaN, 1f, 0.05f), (-3f, 1f, 0.05f), (float.PositiveInfinity, 5f, 0.15f), (0.07f, 2f, 0.1f), (1e30f, 5f, 0.15f) })
            yield return ["tyredis0", v, "tyresoffsetopener", "tyreslider", shows, shows == 5 ? "DecreaseGap" : "IncreaseGap", lands];
        foreach (var (v, shows, lands) in new[] { (float.NaN, 1f, 0.43f), (-1f, 1f, 0.43f), (0.45f, 3f, 0.49f), (float.NegativeInfinity, 1f, 0.43f), (7f, 4f, 0.46f) })
            yield return ["tyreradius0", v, "tyresradiusopener", "tyreradiusslider", shows, shows == 4 ? "Tyreradiusdecrease" : "tyreradiusincrease", lands];
        foreach (var (v, shows, lands) in new[] { (float.NaN, 0.1f, 0.2f), (-0.3f, 0.1f, 0.2f), (0.37f, 0.4f, 0.5f), (float.PositiveInfinity, 0.5f, 0.4f) })
            yield return ["speedbike0", v, "Openupgradation", "speedslider", shows, shows == 0.5f ? "Speeddowngradation" : "SpeedUpgradation", lands];
    }

    /// <summary>An edited save: the garage starts, shows the nearest position, steps from it, and names the key once.</summary>
    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void A_stored_value_that_is_no_position_shows_the_nearest_and_steps_from_it(string key, float stored, string opener, string slider, float shows,
        string step, float lands)
    {
        Store.SetFloat(key, stored);
        OpenGarage();
        // The upgrade panel opens from the main panel, while the other two controls lie inside the
        // tuning panel.
        if (opener != "Openupgradation") Click("Tunning");
        Click(opener);
        Assert.Equal(shows, UiControls.Find(slider)!.GetComponent<Slider>()!.Value);
        // Opening and showing must not rewrite the save: the odd value stays stored until the
        // player takes a step. Assert.Equal treats NaN as equal to NaN, so that case holds too.
        Assert.Equal(stored, Store.GetFloat(key));
        // Exactly one warning that names the key, even though both the rig and the slider depend
        // on the value.
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\""));
        Assert.All(Wheels(), w => Assert.True(float.IsFinite(w.RimOffset) && float.IsFinite(w.WheelWidth)));

        Click(step);
        Assert.Equal(lands, Store.GetFloat(key));
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The range runs from 3 to 8 as stored, or 0.3 m to 0.8 m: -4 is raised to the lower end and
    /// 1e30 lowered to the upper, while NaN falls back to the untuned 0.5 m.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(-4f, 0.3f)]
    [InlineData(1e30f, 0.8f)]
    public void A_spring_outside_its_range_is_shown_and_set_inside_it(float stored, float length)
    {
        Store.SetFloat("spring0", stored);
        OpenGarage();
        // Wheel 1 belongs to the front pair, the one that spring0 sets.
        Assert.Equal(length, Wheels()[1].SpringLength);
        Open("Tunning", "Frontsuspensionopener");
        Assert.Equal(length * 10, Garage.springsliderfront!.Value, 4);
        // Time for the body to move on its springs, since a bad length could spoil the height only
        // once the vehicle settles.
        Seconds(2);
        Assert.True(float.IsFinite(Car(0).Transform.LocalPosition.Y));
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"spring0\""));
    }

    /// <summary>On the turntable the body rises and sinks on its springs: each tyre stays on the deck.</summary>
    [Fact]
    public void The_shown_vehicle_settles_on_its_springs_nose_up_on_longer_front_springs()
    {
        OpenGarage();
        Seconds(2);
        var car = Car(0);
        // Height and average hang at the untuned setting of 5, taken after settling, are the base
        // for the rise measured below.
        var y5 = car.Transform.LocalPosition.Y;
        var wheels = car.GetComponent<Trailbreaker.Platform.Vehicles.VehicleController>()!.Wheels;
        var hang5 = wheels.Average(w => w.RestHang);
        Open("Tunning", "Frontsuspensionopener");
        // Raising both sliders from 5 to 8 lengthens every spring by 0.3 m, so the body should
        // rise level.
        Assert.True(UiControls.Slide("springsliderfront", 8).Ok);
        Open("AllBack", "Rearsuspensionopener");
        Assert.True(UiControls.Slide("springsliderrear", 8).Ok);
        Frames(3);
        // Only three frames after the change the body may have risen less than 0.1 m, which shows
        // that it moves there gradually.
        Assert.True(car.Transform.LocalPosition.Y < y5 + 0.1f, "the body jumped instead of rising on its springs");
        Seconds(2);
        // 0.3 m more travel: the body rises by what the wheels now hang at rest (the travel less the spring's sag),
        // as it stands on the road; the softer long spring sags more, so that is less than the 0.3 m.
        var rise = wheels.Average(w => w.RestHang) - hang5;
        Assert.InRange(rise, 0.15f, 0.35f);
        // Two separate checks: the body must stand where GarageStand computes its rest, and the
        // rise since the first reading must match the change in wheel hang.
        Assert.InRange(car.Transform.LocalPosition.Y - car.GetComponent<GarageStand>()!.Rest().Height, -0.01f, 0.01f);
        Assert.InRange(car.Transform.LocalPosition.Y - y5, rise - 0.05f, rise + 0.05f);

        // With the front still at 8, shortening the rear to 3 tips the nose up.
        Assert.True(UiControls.Slide("springsliderrear", 3).Ok);
        Seconds(2);
        var forward = car.Transform.Forward;
        var up = SceneObject.FindWithTag("cars")!.Transform.Up;
        // For unit vectors the dot product is the sine of the pitch angle, so 0.05 asks for a
        // little under 3 degrees.
        Assert.True(System.Numerics.Vector3.Dot(forward, up) > 0.05f, "the nose should point up with long front and short rear springs");
        // Every tyre rests on the deck: its lowest point at the turntable's top.
        var deck = SceneObject.FindWithTag("cars")!.Transform.Position.Y;
        // Wheel centre height less radius is the tyre's lowest point. It has to meet the deck at
        // all four wheels even though the body is now tilted.
        foreach (var w in Wheels())
            Assert.Equal(deck, w.VisualWheel!.Position.Y - w.Radius, 2);
    }

    /// <summary>What the player set in the garage is what the vehicle has in the level, read with the script command.</summary>
    [Fact]
    public void Tuned_and_upgraded_in_the_garage_the_vehicle_has_it_on_the_road()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The script takes two gap steps (0.1), one radius step (0.43), front springs at 7 and
        // rear at 4 (0.7 m and 0.4 m), four speed steps (0.5) and one brake step (0.2). The checks
        // below expect these on the road.
        var runner = new ScriptRunner((ScriptOpening.Garage + """
            click Tunning
            click tyresoffsetopener
            click IncreaseGap
            click IncreaseGap
            click AllBack
            click tyresradiusopener
            click tyreradiusincrease
            click AllBack
            click Frontsuspensionopener
            slide springsliderfront 7
            click AllBack
            click Rearsuspensionopener
            slide springsliderrear 4
            click AllBack
            click AllBack
            click Openupgradation
            click SpeedUpgradation
            click SpeedUpgradation
            click SpeedUpgradation
            click SpeedUpgradation
            click BrakeUpgradation
            click AllBack
            level 1
            inspect WheelColliders/RearRight
            inspect WheelColliders/FrontLeft
            inspect Pebble
            """).Split('\n'), new GameScriptControls(), output, errors);
        Scenes.LoadNow(0);
        for (var i = 0; i < 20000 && HeadlessHost.Frame(runner, Frame); i++) { }
        Assert.True(runner.Finished && !runner.Failed, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The output lines follow the inspect commands: the rear right wheel, the front left
        // wheel, then the vehicle itself with its controller.
        var rear = lines[0].GetProperty("wheel");
        var front = lines[1].GetProperty("wheel");
        Assert.Equal(2, Scenes.Active.Number);
        Assert.All(lines, l => Assert.True(l.GetProperty("active").GetBoolean()));
        Assert.Equal((0.1f, 0.4f, 0.43f), (rear.GetProperty("rimOffset").GetSingle(), rear.GetProperty("springLength").GetSingle(), rear.GetProperty("wheelWidth").GetSingle()));
        Assert.Equal((0.1f, 0.7f, 0.43f), (front.GetProperty("rimOffset").GetSingle(), front.GetProperty("springLength").GetSingle(), front.GetProperty("wheelWidth").GetSingle()));
        var controller = lines[2].GetProperty("controller");
        var handling = VehicleRoster.All[0].Handling;
        // An upgrade level adds 33 times its value: speed at 0.5 gives 100 + 16.5 = 116.5, and
        // brakes at 0.2 add 6.6 to the roster's torque.
        Assert.Equal(100 + 0.5f * 33, controller.GetProperty("engineMaxPower").GetSingle(), 4);
        Assert.Equal(handling.BrakeTorque + 0.2f * 33, controller.GetProperty("brakeMaxTorque").GetSingle(), 4);
        // Five upgrade steps at 300 come to 1500, which leaves 3500; the tuning steps cost nothing
        // on vehicle 0.
        Assert.Equal(5000 - 5 * 300, Store.GetInt("score"));
    }
}
