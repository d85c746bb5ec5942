/*
 * Most tests seed the store, open the garage on a vehicle, reach one customisation panel with Open
 * and press its steps, swatches or unlock button. Choices are then read from Store and the look
 * from the Inspector's JSON. Inspect follows Constants.currentcar, so its target changes when Left
 * or Right is pressed. Back leaves one level at a time: two calls lead from a panel to the garage
 * screen, where Left, Right and Next are used. DriveLevel1 goes on to the road, where vehicles are
 * addressed by their roster name. A few tests check StoredColor and CosmeticCatalogue directly,
 * with no garage.
 */
using System.Text.Json;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Garage;

/// <summary>
/// The customisation screens worked through their controls in the real garage, checked in the store and in what
/// the vehicle shows (read as a script's inspect reads it), in the garage and then on the road.
/// </summary>
public class CosmeticsTests : GarageFixture
{
    /// <summary>A fresh garage screen in the same run, as when the player comes back to it.</summary>
    static void ReopenGarage() => OpenGarage(Constants.currentcar);

    /// <summary>The Back control, once the frame that shows it has run.</summary>
    static void Back()
    {
        Frames(1);
        Click("AllBack");
    }

    /// <summary>
    /// Starts from the garage screen itself. After a single Back the customisation list is already
    /// showing, so tests there click the control directly.
    /// </summary>
    static void Open(string control)
    {
        Click("Customization");
        Click(control);
    }

    /// <summary>
    /// Presses any control n times, swatches included; an n of 0 presses nothing, which the owned
    /// case of the Back test relies on.
    /// </summary>
    static void Steps(string button, int n)
    {
        for (var i = 0; i < n; i++) Click(button);
    }

    /// <summary>What an object shows, as the script command inspect prints it; the path is under the shown vehicle.</summary>
    static JsonElement Inspect(string path)
    {
        var car = Garage.cars[Constants.currentcar]!;
        return Describe(car.Name + "/" + path);
    }

    static JsonElement Describe(string path)
    {
        // A missing object fails the test with its path in the message, which is easier to trace
        // than a null error further on.
        var o = Inspector.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing to inspect at {path}");
        return JsonDocument.Parse(Inspector.Describe(o)).RootElement;
    }

    /// <summary>
    /// Null when the material has no texture, which is how a vehicle without a skin reads.
    /// </summary>
    static string? BodyTexture => Inspect("Body").GetProperty("material").GetProperty("texture").GetString();
    /// <summary>
    /// Eight hex digits, red, green, blue, then alpha: opaque yellow is FFEB04FF.
    /// </summary>
    static string BodyColor => Inspect("Body").GetProperty("material").GetProperty("color").GetString()!;
    static string PriceText => Garage.allthingsprice!.GetChild(0).GetComponent<Text>()!.Value;
    /// <summary>
    /// True needs both the button and the price. False proves only that one of them is hidden, so
    /// tests that need both gone assert them separately.
    /// </summary>
    static bool UnlockShown => Garage.allthingsbuy!.ActiveSelf && Garage.allthingsprice!.ActiveSelf;

    /// <summary>
    /// The control that opens the panel, the prefix of the per-item unlock records, and the key
    /// that holds the number of the last item bought.
    /// </summary>
    public static TheoryData<string, string, string> Catalogues => new()
    {
        { "Opencustomizationbutton_skins", "skinunlock", "lastskinunlocked" },
        { "Opencustomizationbutton_Flags", "flagunlock", "lastflagunlocked" },
        { "Opencustomizationbutton_rims", "rimunlock", "lastrimunlocked" },
    };

    /// <summary>
    /// Builds the key an unlock is recorded under: the prefix, the picture's name, then its kind in
    /// brackets, which is Sprite for rims and Texture for skins and flags. A prefix other than the
    /// skin or flag one is looked up among the rims.
    /// </summary>
    static string RecordKey(string prefix, int item)
    {
        var items = prefix switch { "skinunlock" => CosmeticCatalogue.Skins, "flagunlock" => CosmeticCatalogue.Flags, _ => CosmeticCatalogue.Rims };
        return $"{prefix}{items[item].Art.Name} ({(prefix == "rimunlock" ? "Sprite" : "Texture")})";
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_fresh_store_owns_item_0_and_prices_item_1(string control, string records, string chosen)
    {
        OpenGarage();
        Open(control);
        Assert.False(Garage.allthingsbuy!.ActiveSelf);
        Assert.False(Garage.allthingsprice!.ActiveSelf);
        Click("up");
        Assert.True(UnlockShown);
        Assert.Equal(CosmeticCatalogue.Prices[1].ToString(), PriceText);
        // The check above ties the label to the price table; this one pins the amount, so a
        // changed table fails here.
        Assert.Equal("500", PriceText);
        // Looking costs nothing and records nothing.
        Assert.Equal(0, Store.GetInt(RecordKey(records, 1)));
        Assert.Equal(0, Store.GetInt(chosen));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void An_item_unlocks_for_exactly_its_price_and_not_for_one_less(string control, string records, string chosen)
    {
        var price = CosmeticCatalogue.Prices[2];
        // Tests here that seed a score set checkvolume with it. One that leaves both alone starts
        // with 5000, as the 4500 left after a 500 skin shows in the Free test.
        Store.SetInt("checkvolume", 1);
        Store.SetInt("score", price - 1);
        OpenGarage();
        Open(control);
        Steps("up", 2);
        Click("Unlockcustomization");
        // One short of the price: the refusal opens, and the score, the record and the last choice
        // must all stay as they were.
        Assert.True(Garage.notenoughcash!.ActiveSelf);
        Assert.Equal(price - 1, Store.GetInt("score"));
        Assert.Equal(0, Store.GetInt(RecordKey(records, 2)));
        Assert.Equal(0, Store.GetInt(chosen));
        Assert.True(UnlockShown);

        Click("NotEnoughCash/Card/Close");
        // Written to the store while the garage is open; the next press succeeds, so the balance
        // is read from the store at the press and not kept from the start.
        Store.SetInt("score", price);
        Click("Unlockcustomization");
        Assert.Equal(0, Store.GetInt("score"));
        Assert.Equal("0", Garage.score!.Value);
        // The record holds the item's number, 2 here, and not a plain 1.
        Assert.Equal(2, Store.GetInt(RecordKey(records, 2)));
        Assert.Equal(2, Store.GetInt(chosen));
        Assert.False(Garage.allthingsbuy!.ActiveSelf);
        Assert.False(Garage.allthingsprice!.ActiveSelf);
    }

    /// <summary>
    /// These kinds have one flag for the whole kind and no record per item. The test covers both
    /// sides of the price: 999 is refused with nothing changed, 1000 buys and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("openledsortires_tires", "tirespaint")]
    [InlineData("openledsortires_led", "led")]
    [InlineData("opentint_tint", "tint")]
    [InlineData("opentext_text", "text")]
    public void A_single_unlock_kind_costs_exactly_1000(string control, string flag)
    {
        Store.SetInt("checkvolume", 1);
        Store.SetInt("score", 999);
        OpenGarage();
        Open(control);
        Assert.True(UnlockShown);
        Assert.Equal("1000", PriceText);
        Click("Unlockcustomization");
        Assert.True(Garage.notenoughcash!.ActiveSelf);
        Assert.Equal(0, Store.GetInt(flag));
        Assert.Equal(999, Store.GetInt("score"));

        Click("NotEnoughCash/Card/Close");
        Store.SetInt("score", 1000);
        Click("Unlockcustomization");
        Assert.Equal(1, Store.GetInt(flag));
        Assert.Equal(0, Store.GetInt("score"));
        Assert.False(UnlockShown);
        // Bought once, for every vehicle: the next one shows it owned.
        Back();
        // The first Back closes the kind's panel, this one the customisation list; Right is
        // pressed on the garage screen behind them.
        Back();
        Frames(1);
        Click("Right");
        Open(control);
        Assert.False(UnlockShown);
    }

    [Fact]
    public void Steps_stop_at_13_and_at_1_and_a_step_of_a_colour_kind_only_moves_the_position()
    {
        OpenGarage(car: 3);
        Open("Opencustomizationbutton_skins");
        // Positions run from 1 to 13 and items from 0 to 12, so the item shown is the position
        // less one. Fifteen steps from 1 would reach 16 without the stop.
        Steps("up", 15);
        Assert.Equal(13, Garage.changeallthingsslider!.Value);
        Assert.Equal(13, Garage.sliderval);
        Assert.Equal(CosmeticCatalogue.Skins[12].Art.Name, BodyTexture);
        // Fifteen steps down from 13 would end at -2 without the lower stop.
        Steps("down", 15);
        Assert.Equal(1, Garage.changeallthingsslider.Value);
        Assert.Equal(CosmeticCatalogue.Skins[0].Art.Name, BodyTexture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_on_a_locked_skin_puts_the_last_bought_back_and_on_an_owned_one_keeps_it(bool owned)
    {
        OpenGarage(car: 2);
        Open("Opencustomizationbutton_skins");
        Steps("up", 2);
        Click("Unlockcustomization");
        Assert.Equal(2, Store.GetInt("lastskinunlocked"));
        // Returns to item 0 after buying item 2, so that the item shown and the last one bought
        // differ before Back is pressed.
        Steps("down", 2);
        // Item 5 is locked; item 0 is owned from the start and is not the last bought.
        Steps("up", owned ? 0 : 5);
        var shown = owned ? 0 : 5;
        Assert.Equal(CosmeticCatalogue.Skins[shown].Art.Name, BodyTexture);

        Back();
        // The owned item 0 stays although item 2 was bought later; the locked item 5 gives way to
        // item 2.
        Assert.Equal(CosmeticCatalogue.Skins[owned ? 0 : 2].Art.Name, BodyTexture);
        Assert.Equal(1, Store.GetInt("carskindefault"));
        // Back lands on the customisation list, with the item panel, the colours and the unlock
        // button all closed.
        Assert.True(Garage.customizationpanel!.ActiveSelf);
        Assert.False(Garage.changeallthingspanel!.ActiveSelf);
        Assert.False(Garage.colorspanel!.ActiveSelf);
        Assert.False(Garage.allthingsbuy!.ActiveSelf);
    }

    [Fact]
    public void A_yellow_body_is_stored_by_name_and_restored_in_the_named_colour_at_the_next_start()
    {
        OpenGarage(car: 1);
        Open("Opencustomizationbutton_skins");
        Click("yellow");
        Assert.Equal("yellow", Store.GetString("carscolor1"));
        // The swatch the body wears is the one marked.
        Frames(1);
        // Collects the names of the swatches that carry the check icon; comparing with a one-name
        // list also catches a second mark left behind.
        var marked = CosmeticCatalogue.BodySwatches.Where(w => UiControls.Find(w.Name)!.GetComponent<Image>()!.Icon == UiIcon.Check).Select(w => w.Name);
        Assert.Equal(["yellow"], marked);
        Back();

        // Another run of the game: the materials are made anew, and the garage puts the stored look back.
        VehicleMaterials.Restore();
        // Proves the colour really went with the old materials; otherwise the checks after
        // reopening could pass on a leftover.
        Assert.NotEqual("FFEB04FF", BodyColor);
        ReopenGarage();
        var body = VehicleMaterials.Body(1).MainColor;
        // The three channels are 255, 235 and 4 out of 255, which is FF, EB and 04.
        Assert.Equal((1f, 0.9215686f, 0.01568628f, 1f), (body.R, body.G, body.B, body.A));
        Assert.Equal("FFEB04FF", BodyColor);
    }

    [Fact]
    public void A_rim_colour_is_stored_as_six_hex_digits_and_reads_back_with_alpha_1()
    {
        OpenGarage(car: 4);
        Open("Opencustomizationbutton_rims");
        Click("up");
        Click("violet");
        Assert.Equal("8040FF", Store.GetString("rimcolor"));
        // The stored text has no alpha; inspect prints four channels, so full alpha appears as the
        // last FF.
        Assert.Equal("8040FFFF", Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("sprite").GetProperty("color").GetString());
        Back();
        Back();
        Frames(1);
        Click("Right");
        // Going to the next vehicle and back makes the garage dress this one again from the store.
        Click("Left");
        // Switched on by browsing once a rim was bought; until then the decals stay off on this vehicle.
        Assert.False(Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_glow_keeps_alpha_0_2_after_a_swatch_and_after_the_load_pass()
    {
        OpenGarage(car: 5);
        Open("openledsortires_led");
        Click("white");
        // Not bought yet: the swatch does nothing to the glow.
        Assert.Equal("", Store.GetString("ledcolor"));
        Click("Unlockcustomization");
        Click("white");
        // The last two digits are the alpha: 0.2 of 255 is 51, or 33 in hex.
        Assert.Equal("FFFFFF33", Inspect("Led/Glow").GetProperty("emitter").GetProperty("startColor").GetString());
        Click("violet");
        // The alpha is not stored, so the load pass has to supply 0.2 itself for the glow to read
        // 8040FF33 again after reopening.
        Assert.Equal("8040FF", Store.GetString("ledcolor"));
        Assert.Equal("8040FF33", Inspect("Led/Glow").GetProperty("emitter").GetProperty("startColor").GetString());
        Back();
        ReopenGarage();
        Assert.Equal("8040FF33", Inspect("Led/Glow").GetProperty("emitter").GetProperty("startColor").GetString());
    }

    /// <summary>
    /// Unwanted characters are dropped first and the rest is then cut to six. The second row shows
    /// the order: cutting its nine characters first would leave ABC, not ABCDE. In the last row the
    /// accented letters go, while the space and digits stay.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGH", "ABCDEF")]
    [InlineData("A\u200FB\u202EC\tD\nE", "ABCDE")]
    [InlineData("😀M🚗U\u0007D", "MUD")]
    [InlineData("Ünö 4x4", "n 4x4")]
    public void The_plate_keeps_six_characters_the_font_can_draw(string typed, string plate)
    {
        OpenGarage(car: 6);
        Open("opentext_text");
        // Bought before typing, from the starting balance, so the text has an unlocked plate to go
        // to.
        Click("Unlockcustomization");
        Assert.True(UiControls.Type("cartext", typed).Ok);
        Assert.Equal(plate, Inspect("Text/PlateText").GetProperty("label3d").GetString());
        Assert.Equal(plate, Store.GetString("textcar6"));
        Assert.True(Inspect("Text/PlateText").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void A_stored_plate_that_is_too_long_or_unprintable_is_shown_cut_and_cleaned_in_the_garage_and_on_the_road()
    {
        Store.SetInt("text", 1);
        Store.SetInt("cartextdefault", 1);
        Store.SetString("textcar7", "😀\u202E" + new string('W', 5000));
        // The vehicle is recorded as owned, under its own number, so that it can be taken on the
        // road further down.
        Store.SetInt("unlockcar7", 7);
        OpenGarage(car: 7);
        Assert.Equal("WWWWWW", Inspect("Text/PlateText").GetProperty("label3d").GetString());
        Assert.Contains(Log.Recent, l => l.Text.Contains("\"textcar7\"") && l.Text.Contains("showing \"WWWWWW\""));
        // What is stored stays as it was: the save is not rewritten by showing it.
        Assert.Equal(5003, Store.GetString("textcar7").Length);

        DriveLevel1();
        var plate = Describe(VehicleRoster.All[7].Name + "/Text/PlateText");
        Assert.Equal("WWWWWW", plate.GetProperty("label3d").GetString());
    }

    [Fact]
    public void Tint_reset_makes_the_glass_transparent_and_the_slider_0()
    {
        OpenGarage(car: 1);
        Open("opentint_tint");
        Click("Unlockcustomization");
        Click("blue");
        Assert.True(UiControls.Slide("tintslider", 0.6f).Ok);
        // The slider sets the alpha: 0.6 of 255 is 153, or 99 in hex.
        Assert.Equal("0000FF99", Inspect("Body/Glass").GetProperty("material").GetProperty("color").GetString());
        Click("Reset");
        Assert.Equal(0, Garage.tintslider!.Value);
        // Reset takes only the alpha to 00; the blue stays in the material, unseen.
        Assert.Equal("0000FF00", Inspect("Body/Glass").GetProperty("material").GetProperty("color").GetString());
        Assert.Equal(0, Store.GetInt("cartintdefault1"));
    }

    [Fact]
    public void A_rims_reset_survives_a_vehicle_change_until_the_rims_are_browsed_again()
    {
        Store.SetInt("checkvolume", 1);
        Store.SetInt("score", 5000);
        OpenGarage(car: 2);
        Open("Opencustomizationbutton_rims");
        Click("up");
        Click("Unlockcustomization");
        Assert.True(Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("active").GetBoolean());
        Click("Reset");
        // Reset clears the switch that shows the decals, not the purchase: lastrimunlocked is
        // still 1 at the end.
        Assert.Equal(0, Store.GetInt("carrimdefault"));
        Assert.False(Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("active").GetBoolean());
        Back();
        Back();
        Frames(1);
        Click("Right");
        // Coming back dresses the vehicle from the store again, and the cleared switch must keep
        // the decals off.
        Click("Left");
        Assert.False(Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("active").GetBoolean());
        // Unlocks and choices stay: browsing switches the decals on again with what was bought.
        Open("Opencustomizationbutton_rims");
        Click("up");
        Assert.Equal(1, Store.GetInt("carrimdefault"));
        var decal = Inspect("RearRightModel/WheelTop/RimDecal");
        Assert.True(decal.GetProperty("active").GetBoolean());
        Assert.Equal(CosmeticCatalogue.Rims[1].Art.Name, decal.GetProperty("sprite").GetProperty("image").GetString());
        Assert.Equal(1, Store.GetInt("lastrimunlocked"));
        // The decals shown again take a colour.
        Click("green");
        Assert.Equal("00FF00", Store.GetString("rimcolor"));
        Assert.Equal("00FF00FF", Inspect("RearRightModel/WheelTop/RimDecal").GetProperty("sprite").GetProperty("color").GetString());
    }

    /// <summary>
    /// Each row previews something not bought, then names the part to inspect and the value it must
    /// fall back to. The glass value 0000001A is black at an alpha of 26 out of 255, about 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, "Opencustomizationbutton_skins", "up", "Body", "texture", "Skin Factory")]
    [InlineData(1, "openledsortires_tires", "green", "RearRightModel", "color", "FFFFFFFF")]
    [InlineData(1, "opentint_tint", "red", "Body/Glass", "color", "0000001A")]
    public void Leaving_for_the_main_menu_mid_preview_keeps_nothing_unbought(int car, string control, string press, string part, string field, string worn)
    {
        OpenGarage(car);
        Open(control);
        Steps(press, 3);
        // Shows that the preview reached the vehicle; without this the final check could pass
        // because nothing had ever changed.
        Assert.NotEqual(worn, Inspect(part).GetProperty("material").GetProperty(field).GetString());
        // This is the control named Back, not the AllBack that the helper presses, so the panel is
        // left without its usual way out.
        Click("Back");
        Frames(2);
        Click("Play");
        Frames(2);
        // What leaving by the Back control would have left: the last bought, plain tyres, the windows as built.
        Assert.Equal(worn, Inspect(part).GetProperty("material").GetProperty(field).GetString());
    }

    [Fact]
    public void Free_shows_only_where_the_catalogues_own_free_flag_is_set()
    {
        // Sets the free flag of the rims alone; skins must still cost 500 out of the starting
        // 5000.
        Store.SetInt("rimsinapp", 1);
        OpenGarage();
        Open("Opencustomizationbutton_skins");
        Click("up");
        // Another catalogue's free flag: the skin is priced, and paid, as it is charged.
        Assert.Equal("500", PriceText);
        Click("Unlockcustomization");
        Assert.Equal(4500, Store.GetInt("score"));
        Back();
        Click("Opencustomizationbutton_rims");
        Click("up");
        Assert.Equal("Free", PriceText);
        Click("Unlockcustomization");
        Assert.Equal(4500, Store.GetInt("score"));
        // A free unlock is recorded like a paid one, while the score stays at 4500.
        Assert.Equal(1, Store.GetInt(RecordKey("rimunlock", 1)));
        Assert.False(UnlockShown);
    }

    [Fact]
    public void The_glow_is_bound_to_the_shown_vehicle_at_garage_start()
    {
        // The glow is stored as bought and switched on before the garage starts, so the start
        // itself has to bind it.
        Store.SetInt("led", 1);
        Store.SetInt("carleddefault", 1);
        OpenGarage(car: 3);
        // The glow sits at Led/Glow under its vehicle, so two parents up is the vehicle itself.
        Assert.Same(Garage.cars[3], Garage.led!.Owner.Parent!.Parent);
        // The tint unlock shows the bound glow: it must be the one on the turntable, not vehicle 0's.
        Garage.led.Owner.SetActive(false);
        Open("opentint_tint");
        Click("Unlockcustomization");
        Assert.True(Inspect("Led/Glow").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_default_look_strips_switched_off_parts_from_every_vehicle_but_the_first()
    {
        Store.SetInt("checkvolume", 1);
        Store.SetInt("score", 0);
        OpenGarage();
        foreach (var part in new[] { "Flag", "Text/PlateText", "RearRightModel/WheelTop/RimDecal" })
            Assert.True(Inspect(part).GetProperty("active").GetBoolean(), part);
        // The glow is bought, not a part the starter comes with: none shows before one is bought and switched on.
        Assert.False(Inspect("Led/Glow").GetProperty("active").GetBoolean());
        // The starter's plate reads as the road will show it.
        Assert.Equal("4 X 4", Inspect("Text/PlateText").GetProperty("label3d").GetString());
        // Moves from vehicle 0 to vehicle 1, which must show none of the four parts and have no
        // skin texture.
        Click("Right");
        foreach (var part in new[] { "Flag", "Led/Glow", "Text/PlateText", "RearRightModel/WheelTop/RimDecal" })
            Assert.False(Inspect(part).GetProperty("active").GetBoolean(), part);
        Assert.Null(BodyTexture);
    }

    [Fact]
    public void A_dressed_vehicle_wears_the_same_look_on_the_road()
    {
        Store.SetInt("checkvolume", 1);
        // Enough for all the purchases below, so no step can stop at the refusal and leave a part
        // undressed.
        Store.SetInt("score", 100000);
        // The vehicle has to be owned before it can be driven at the end.
        Store.SetInt("unlockcar2", 2);
        OpenGarage(car: 2);
        Open("Opencustomizationbutton_skins");
        Steps("up", 3);
        Click("Unlockcustomization");
        Click("blue");
        Back();
        Click("Opencustomizationbutton_Flags");
        Steps("up", 4);
        Click("Unlockcustomization");
        Back();
        Click("Opencustomizationbutton_rims");
        Steps("up", 5);
        Click("Unlockcustomization");
        Click("orange");
        Back();
        Click("openledsortires_tires");
        Click("Unlockcustomization");
        Click("green");
        Back();
        Click("openledsortires_led");
        // The unlock comes before the swatch, since a swatch does nothing to a glow that is not
        // bought.
        Click("Unlockcustomization");
        Click("cyan");
        Back();
        Click("opentint_tint");
        Click("Unlockcustomization");
        Click("red");
        Assert.True(UiControls.Slide("tintslider", 0.5f).Ok);
        Back();
        Click("opentext_text");
        Click("Unlockcustomization");
        Click("yellow");
        Assert.True(UiControls.Type("cartext", "TRAIL").Ok);
        Back();
        // Second of two Backs, to reach the garage screen that DriveLevel1 starts from.
        Back();

        var garage = Look(Garage.cars[2]!.Name);
        DriveLevel1();
        var road = Look(VehicleRoster.All[2].Name);
        // Compares all parts at once. The fixed values below are still needed, because a look lost
        // in both places would compare equal.
        Assert.Equal(garage, road);
        Assert.Equal(CosmeticCatalogue.Skins[3].Art.Name, road["body"]);
        Assert.Equal("0000FFFF", road["bodycolor"]);
        Assert.Equal(CosmeticCatalogue.Flags[4].Art.Name, road["flag"]);
        Assert.Equal(CosmeticCatalogue.Rims[5].Art.Name + " E8833AFF True", road["rim"]);
        Assert.Equal("35C8E033 True", road["glow"]);
        Assert.Equal("TRAIL FFEB04FF True", road["plate"]);
        Assert.Equal("00FF00FF", road["tyre"]);
        // Half of 255 is 127.5, which rounds to 128, or 80 in hex.
        Assert.Equal("FF000080", road["glass"]);
    }

    /// <summary>What a player sees of a vehicle's cosmetics, by part.</summary>
    static Dictionary<string, string?> Look(string vehicle)
    {
        JsonElement At(string p) => Describe(vehicle + "/" + p);
        // May return null, for a material without a texture, so a missing skin can be compared
        // like any other value.
        string? Mat(JsonElement e, string field) => e.GetProperty("material").GetProperty(field).GetString();
        var decal = At("RearRightModel/WheelTop/RimDecal");
        var glow = At("Led/Glow");
        var plate = At("Text/PlateText");
        // Rim, glow and plate also carry their active state, because these parts can be switched
        // off while keeping their picture, colour or text; without it a hidden part would match a
        // visible one.
        return new()
        {
            ["body"] = Mat(At("Body"), "texture"),
            ["bodycolor"] = Mat(At("Body"), "color"),
            ["flag"] = Mat(At("Flag"), "texture"),
            ["rim"] = $"{decal.GetProperty("sprite").GetProperty("image").GetString()} {decal.GetProperty("sprite").GetProperty("color").GetString()} {decal.GetProperty("active").GetBoolean()}",
            ["glow"] = $"{glow.GetProperty("emitter").GetProperty("startColor").GetString()} {glow.GetProperty("active").GetBoolean()}",
            ["plate"] = $"{plate.GetProperty("label3d").GetString()} {Mat(plate, "color")} {plate.GetProperty("active").GetBoolean()}",
            ["tyre"] = Mat(At("RearRightModel"), "color"),
            ["glass"] = Mat(At("Body/Glass"), "color"),
        };
    }

    /// <summary>From the garage through level selection and the loading screen to the first frame of level 1.</summary>
    static void DriveLevel1()
    {
        // Expects the garage screen with no panel open and a vehicle the player owns on show.
        Frames(1);
        Click("Next");
        Click("SelectLevel_1");
        // The scene number alone is not enough: the wait goes on until a GameManager exists and
        // its setup log has entries. It allows 60 seconds, twice the default limit.
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving && GameManager.Instance is { } g && g.SetupLog.Count > 0, 60));
        Frames(1);
    }

    /// <summary>
    /// Each channel is multiplied by 255 and rounded, with halves going to the even neighbour:
    /// 127.5 gives 128 (80), 126.5 gives 126 (7E) and 2.5 gives 2 (02). Values above 1 become FF;
    /// negative ones and NaN become 00.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 1f, "8040FF")]
    [InlineData(1f, 0.9215686f, 0.01568628f, "FFEB04")]
    [InlineData(1.5f, -0.2f, float.NaN, "FF0000")]
    [InlineData(126.5f / 255f, 2.5f / 255f, 0f, "7E0200")]
    public void Colours_are_stored_as_upper_case_RRGGBB_rounded_half_to_even(float r, float g, float b, string hex)
    {
        // The alpha of 0.3 is there to show that it leaves no trace in the text.
        Assert.Equal(hex, StoredColor.Hex(new Platform.Rendering.Rgba(r, g, b, 0.3f)));
    }

    /// <summary>Degrees, seen from above, between where the showroom camera stands and where the plate faces, both from the vehicle.</summary>
    static float CameraOffPlate()
    {
        // Keeps x and z and drops the height, so a camera above the plate's level does not add to
        // the angle.
        static System.Numerics.Vector2 Flat(JsonElement o)
        {
            var p = o.GetProperty("position");
            return new(p[0].GetSingle(), p[2].GetSingle());
        }
        var car = Flat(Describe(Garage.cars[Constants.currentcar]!.Name));
        var camera = Flat(JsonDocument.Parse(Inspector.Describe(SceneObject.FindWithTag("MainCamera")!)).RootElement) - car;
        var plate = Flat(Inspect("Text")) - car;
        // The dot product over both lengths is the cosine of the angle. It needs the camera and
        // the plate to stand away from the vehicle's centre, since a zero length would divide by
        // zero.
        var cos = System.Numerics.Vector2.Dot(camera, plate) / (camera.Length() * plate.Length());
        // Rounding can push the cosine just past 1, where Acos gives NaN, so it is clamped first.
        // The result runs from 0 to 180 and does not tell left from right.
        return MathF.Acos(Math.Clamp(cos, -1, 1)) * 180 / MathF.PI;
    }

    [Fact]
    public void Typing_the_plate_turns_the_showroom_round_to_it_and_Back_lets_it_circle_again()
    {
        OpenGarage(car: 3);
        Seconds(1);
        // The showroom opens on the nose; the plate is on the rear bumper.
        Assert.True(CameraOffPlate() > 90, $"{CameraOffPlate()}");
        Open("opentext_text");
        // The turn takes time, so the angle is read after two seconds and not straight after
        // opening the panel.
        Seconds(2);
        Assert.True(CameraOffPlate() < 5, $"{CameraOffPlate()}");
        // It stays on the plate while the player types.
        Assert.True(UiControls.Type("cartext", "ABC").Ok);
        Seconds(3);
        Assert.True(CameraOffPlate() < 5, $"{CameraOffPlate()}");

        Back();
        // The angle at the moment of leaving; three more seconds must change it by over 3 degrees,
        // in either direction, to show that the circling has resumed.
        var held = CameraOffPlate();
        Seconds(3);
        Assert.True(Math.Abs(CameraOffPlate() - held) > 3, $"{held} -> {CameraOffPlate()}");
    }

    /// <summary>
    /// Five digits, a leading hash and a letter beyond F are all refused. Lower case is accepted,
    /// though Hex itself writes upper case.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("FF000", false)]
    [InlineData("#FF0000", false)]
    [InlineData("GG0000", false)]
    [InlineData("ff8000", true)]
    public void A_stored_colour_reads_only_as_six_hex_digits(string stored, bool reads)
    {
        Store.SetString("rimcolor", stored);
        Assert.Equal(reads, StoredColor.TryRead(SaveKeys.Rimcolor, out var c));
        // The text ff8000 gives 255, 128 and 0 out of 255; alpha is not in the text and is read as
        // 1.
        if (reads) Assert.Equal(new Platform.Rendering.Rgba(1, 128 / 255f, 0, 1), c);
    }

    [Fact]
    public void Every_catalogue_item_has_art_of_its_own()
    {
        foreach (var list in new[] { CosmeticCatalogue.Skins, CosmeticCatalogue.Flags, CosmeticCatalogue.Rims })
        {
            Assert.Equal(CosmeticCatalogue.ItemCount, list.Count);
            // Hashing the pixels gives a short value to compare, so two items with the same
            // picture show up as a repeat. Uniqueness is checked within one catalogue, not between
            // them.
            var looks = list.Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(i.Art.Pixels))).ToList();
            Assert.Equal(looks.Count, looks.Distinct().Count());
            // Not a blank: every picture has at least two colours in it.
            Assert.All(list, i => Assert.True(i.Art.Pixels.Chunk(4).Select(p => BitConverter.ToInt32(p)).Distinct().Count() > 1, i.Title));
        }
    }
}
