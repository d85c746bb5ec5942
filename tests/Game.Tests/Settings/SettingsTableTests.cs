/*
 * Checks the settings table from three sides: against the keys the store declares, against
 * declarations broken on purpose, and against the screen built from it. DeclaredSettingsKeys finds
 * the keys by reflection, so a settings key added to SaveKeys without a table entry fails the
 * first test. The table is static state: the broken-declaration test registers a small table of
 * its own and has to put the game's back at the end. The range test follows one value from Set to
 * the input code and the store.
 */
using System.Reflection;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Settings;

/// <summary>The one table of the player's settings: complete, checked when it registers, and what the settings screen is built from.</summary>
public class SettingsTableTests : GameFixture
{
    /// <summary>
    /// Yields the name of each declared key, settings or not, and leaves the filtering to the
    /// caller. Fields of other types are passed over.
    /// </summary>
    static IEnumerable<string> DeclaredSettingsKeys()
    {
        foreach (var f in typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is IntKey i) yield return i.Name;
            else if (f.GetValue(null) is FloatKey fl) yield return fl.Name;
            else if (f.GetValue(null) is TextKey t) yield return t.Name;
        // The key of each action comes from a method, which the scan over fields cannot see.
        foreach (var a in KeyBindings.Actions) yield return SaveKeys.SettingsKeysOf(a).Name;
    }

    [Fact]
    public void Every_settings_key_of_the_store_belongs_to_one_setting_and_the_table_registers_cleanly()
    {
        Assert.Empty(PlayerSettings.Problems);
        // A setting may own several keys, so the keys are flattened before they are counted.
        var inTable = PlayerSettings.All.SelectMany(s => s.Keys).ToList();
        Assert.Equal(inTable.Count, inTable.Distinct().Count());
        // Keys such as "score" are no settings and drop out by prefix. "settings.saved" has the
        // prefix but only marks that a set was stored, so it is taken out by name.
        var declared = DeclaredSettingsKeys().Where(k => k.StartsWith("settings.", StringComparison.Ordinal) && k != "settings.saved").ToHashSet();
        // Works in both directions: a declared key with no setting fails, and so does a setting
        // whose key is not declared. Sorting makes the order of declaration irrelevant.
        Assert.Equal(declared.Order(), inTable.Order());
    }

    /// <summary>A slip in a declaration is caught when the table registers, named, and costs no stored value.</summary>
    [Theory]
    [InlineData("range upside down", "Setting \"Broken\": Min = 2")]
    [InlineData("default outside", "Setting \"Broken\": Default = 5")]
    [InlineData("step outside", "Setting \"Broken\": Steps = 3")]
    [InlineData("default not a choice", "Setting \"Broken\": Default = 7 must be one of the Choices")]
    [InlineData("two settings one key", "key \"settings.steering\" must start with \"settings.\" and belong to no other setting")]
    [InlineData("not a settings key", "key \"score\" must start with \"settings.\"")]
    public void A_broken_declaration_is_refused_and_named(string slip, string problem)
    {
        // Building a broken setting does not throw; the slip is found by Register. In the "step
        // outside" row the step 0 fits the range 0 to 1 and the 3 is what the message names. The
        // last arm serves the "score" row.
        Setting broken = slip switch
        {
            "range upside down" => new RangeSetting(new FloatKey("settings.broken"), "Broken", "Broken", min: 2, max: 1, @default: 1, apply: _ => { }, shown: _ => ""),
            "default outside" => new RangeSetting(new FloatKey("settings.broken"), "Broken", "Broken", min: 0, max: 1, @default: 5, apply: _ => { }, shown: _ => ""),
            "step outside" => new RangeSetting(new FloatKey("settings.broken"), "Broken", "Broken", min: 0, max: 1, @default: 1, apply: _ => { }, shown: _ => "",
                steps: [0, 3]),
            "default not a choice" => new ChoiceSetting<int>(new IntKey("settings.broken"), "Broken", "Broken", choices: [1, 2], @default: 7, stored: c => c,
                apply: _ => { }, shown: _ => ""),
            "two settings one key" => new RangeSetting(SaveKeys.SettingsSteering, "Broken", "Broken", min: 0, max: 1, @default: 1, apply: _ => { }, shown: _ => ""),
            _ => new RangeSetting(new FloatKey("score"), "Broken", "Broken", min: 0, max: 1, @default: 1, apply: _ => { }, shown: _ => ""),
        };
        // Emptied so that the error found below comes from this registration.
        Log.ClearRecent();
        // Steering has two parts here: it already holds the key that "two settings one key" claims
        // again, and it is the good entry that must come through without a problem.
        var (_, problems) = PlayerSettings.Register([PlayerSettings.Steering, broken]);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(problem, StringComparison.Ordinal));
        // The good entry beside it is not refused.
        Assert.DoesNotContain(problems, p => p.StartsWith("Setting \"SteeringSensitivity\"", StringComparison.Ordinal));
        PlayerSettings.Register(PlayerSettings.All); // back to the game's own table for the tests after this one
    }

    /// <summary>Set from the screen (or anything else), a value is kept to its range the way a stored one is read.</summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(7f, 2f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    public void A_set_value_is_kept_to_the_range(float set, float kept)
    {
        // The range is 0.5 to 2 with 1 as default. 7 and +infinity go to 2, 0.1 and -infinity to
        // 0.5. NaN is near neither end, so it gives the default.
        PlayerSettings.Steering.Set(set);
        Assert.Equal(kept, PlayerSettings.Steering.Value);
        // The kept value must reach the driving input and the store too; holding only the
        // setting's own value to the range would leave a 7 in the save.
        Assert.Equal(kept, KeyBindings.SteeringSensitivity);
        Assert.Equal(kept, Store.GetFloat("settings.steering"));
    }

    /// <summary>The settings screen is built from the table: a slider over each range, arrows for each stepped setting, a button for each key.</summary>
    [Fact]
    public void The_settings_screen_shows_each_setting_of_the_table_with_its_range_and_label()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Click("MainMenu/Settings");
        Frames(1);
        // Single also fails when two settings screens are open at once.
        var menu = Scenes.Active.AllObjects().Select(o => o.GetComponent<SettingsMenu>()).Single(m => m != null)!;
        var captions = Scenes.Active.AllObjects().Where(o => o.Name == "Caption").Select(o => o.GetComponent<Text>()!.Value).ToList();
        foreach (var s in PlayerSettings.All)
        {
            switch (s)
            {
                // Only a range without steps is a slider. A stepped range falls through to the
                // default case and is checked for arrows.
                case RangeSetting { Steps: null } range:
                    var slider = UiControls.Find(range.Name)!.GetComponent<Slider>()!;
                    Assert.Equal((range.Min, range.Max), (slider.Min, slider.Max));
                    Assert.Equal(range.Value, slider.Value);
                    Assert.Contains(range.Label, captions);
                    break;
                case KeySetting key:
                    Assert.NotNull(UiControls.Find(key.Name));
                    break;
                // Two values need one button, so this case must catch a bool choice before the
                // default looks for arrows.
                case ChoiceSetting<bool> toggle:
                    Assert.NotNull(UiControls.Find(toggle.Name));
                    Assert.Contains(toggle.Label, captions);
                    break;
                default:
                    // The arrows are named after the setting: FrameCap has PrevFrameCap and
                    // NextFrameCap.
                    Assert.NotNull(UiControls.Find("Prev" + s.Name));
                    Assert.NotNull(UiControls.Find("Next" + s.Name));
                    Assert.Contains(s.Label, captions);
                    break;
            }
            // Holds for each kind of setting, so it stands after the switch: the menu must pair
            // this very setting with a text that shows its current value.
            Assert.Contains(menu.values, v => v.Setting == s && v.Text.Value == s.Shown);
        }
    }
}
