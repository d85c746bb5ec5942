using System.Globalization;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.Garage;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Settings;

/// <summary>
/// The settings as a player's edited save file holds them: every settings key, one bad value at a time, over a
/// store that holds a whole set of good, non-default settings. The bad one is read as its default or the nearer
/// end of its range with one warning naming the key, the others are read as stored, and nothing is written back.
/// </summary>
public class StoredSettingsTests : GarageFixture
{
    /// <summary>A good set of settings, none of them a default, and how each reads back once applied.</summary>
    static readonly (string Key, string Type, string Value, string Applied)[] Good =
    [
        ("settings.fullscreen", "int", "1", "True"),
        ("settings.windowwidth", "int", "1600", "1600x900"),
        ("settings.windowheight", "int", "900", "1600x900"),
        ("settings.renderscale", "float", "0.75", "0.75"),
        ("settings.antialiasing", "int", "1", "Off"),
        ("settings.detail", "int", "3", "High"),
        ("settings.framecap", "int", "60", "60"),
        ("settings.musiclevel", "float", "0.4", "0.4"),
        ("settings.steering", "float", "1.5", "1.5"),
        ("settings.deadzone", "float", "0.3", "0.3"),
        ("settings.keys.throttle", "text", "I+Up", "I+Up"),
        ("settings.keys.brake", "text", "K+Down", "K+Down"),
        ("settings.keys.steerleft", "text", "J+Left", "J+Left"),
        ("settings.keys.steerright", "text", "L+Right", "L+Right"),
        ("settings.keys.handbrake", "text", "B", "B"),
    ];

    /// <summary>What the game was told for the setting stored under <paramref name="key"/>.</summary>
    static string Applied(string key) => key switch
    {
        "settings.fullscreen" => DisplaySettings.Fullscreen.ToString(),
        "settings.windowwidth" or "settings.windowheight" => $"{DisplaySettings.Width}x{DisplaySettings.Height}",
        "settings.renderscale" => F(RenderQuality.RenderScaleChoice),
        "settings.antialiasing" => RenderQuality.AntialiasingChoice.ToString(),
        "settings.detail" => RenderQuality.DetailChoice.ToString(),
        "settings.framecap" => DisplaySettings.VSync ? "0" : DisplaySettings.FrameCap == 0 ? "-1" : F(DisplaySettings.FrameCap),
        "settings.musiclevel" => F(AudioListener.MusicVolume),
        "settings.steering" => F(KeyBindings.SteeringSensitivity),
        "settings.deadzone" => F(KeyBindings.GamepadDeadZone),
        _ => KeyBindings.Describe(KeyBindings.Actions.Single(a => "settings.keys." + a.ToString().ToLowerInvariant() == key)),
    };

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    static void Write(string key, string type, string value)
    {
        switch (type)
        {
            case "int": Store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": Store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            default: Store.SetString(key, value); break;
        }
    }

    static void WriteGood()
    {
        Store.SetInt("settings.saved", 1);
        foreach (var (key, type, value, _) in Good) Write(key, type, value);
    }

    /// <summary>The kinds of bad value, as they land in a key of each declared type.</summary>
    static (string Type, string Value) Bad(string kind, string declared) => (kind, declared) switch
    {
        ("wrong type", "text") => ("int", "7"),
        ("wrong type", _) => ("text", "lots"),
        ("5000 characters", _) => ("text", new string('9', 5000)),
        ("control characters", _) => ("text", "Up\n+W\u0007\r"),
        ("non-Latin text", _) => ("text", "Вверх+Ж"),
        (_, "text") => ("text", kind switch
        {
            "NaN" => "NaN", "+inf" => "Infinity", "-inf" => "-Infinity", "1e30" => "1e30", "negative" => "-3",
            "int min" => "-2147483648", _ => "2147483647",
        }),
        ("NaN", _) => ("float", "NaN"),
        ("+inf", _) => ("float", "Infinity"),
        ("-inf", _) => ("float", "-Infinity"),
        ("1e30", _) => ("float", "1e30"),
        ("negative", _) => (declared, "-3"),
        ("int min", _) => (declared, "-2147483648"),
        _ => (declared, "2147483647"),
    };

    static readonly string[] Kinds =
        ["wrong type", "NaN", "+inf", "-inf", "1e30", "negative", "int min", "int max", "5000 characters", "control characters", "non-Latin text"];

    /// <summary>What a bad value of each kind reads as: the default, or for a range the nearer end.</summary>
    static string Expected(string key, string kind)
    {
        (string Default, string Low, string High)? range = key switch
        {
            "settings.renderscale" => ("0", "0.5", "1"),
            "settings.musiclevel" => ("1", "0", "1"),
            "settings.steering" => ("1", "0.5", "2"),
            "settings.deadzone" => ("0.15", "0", "0.5"),
            _ => null,
        };
        if (range is { } r)
            return kind switch { "+inf" or "1e30" or "int max" => r.High, "-inf" or "negative" or "int min" => r.Low, _ => r.Default };
        return key switch
        {
            "settings.fullscreen" => "False",
            "settings.windowwidth" or "settings.windowheight" => "1280x720",
            "settings.antialiasing" => "Auto",
            "settings.detail" => "Auto",
            "settings.framecap" => "0",
            "settings.keys.throttle" => "Up+W",
            "settings.keys.brake" => "Down+S",
            "settings.keys.steerleft" => "Left+A",
            "settings.keys.steerright" => "Right+D",
            _ => "Space",
        };
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, _, _, _) in Good)
            foreach (var kind in Kinds)
                data.Add(key, kind);
        return data;
    }

    static int WarningsNaming(string key) =>
        Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"", StringComparison.Ordinal));

    [Fact]
    public void A_good_set_reads_back_as_stored_without_a_warning()
    {
        WriteGood();
        Log.ClearRecent();
        PlayerSettings.Load();
        foreach (var (key, _, _, applied) in Good)
            Assert.Equal(applied, Applied(key));
        Assert.DoesNotContain(Log.Recent, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_stored_setting_reads_as_its_default_or_the_nearer_end_with_one_warning(string key, string kind)
    {
        WriteGood();
        var declared = Good.Single(g => g.Key == key).Type;
        var (type, value) = Bad(kind, declared);
        Write(key, type, value);
        var stored = Store.Current.Entries.Single(e => e.Key == key).Value;
        Log.ClearRecent();

        PlayerSettings.Load();

        Assert.Equal(Expected(key, kind), Applied(key));
        Assert.Equal(1, WarningsNaming(key));
        // One line of a readable length, whatever the file held.
        var warning = Log.Recent.Single(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"", StringComparison.Ordinal)).Text;
        Assert.True(warning.Length < 300 && !warning.Any(char.IsControl), warning);
        // The rest of the set is read as stored.
        foreach (var (other, _, _, applied) in Good)
            if (other != key && !(key.StartsWith("settings.window", StringComparison.Ordinal) && other.StartsWith("settings.window", StringComparison.Ordinal)))
                Assert.Equal(applied, Applied(other));
        // Reading writes nothing: the entry holds what the player's file holds until a setting is changed.
        Assert.Equal(stored, Store.Current.Entries.Single(e => e.Key == key).Value);
    }

    [Theory]
    [InlineData("wrong type")]
    [InlineData("NaN")]
    [InlineData("negative")]
    [InlineData("int max")]
    public void An_unusable_saved_marker_gives_every_default_with_one_warning(string kind)
    {
        WriteGood();
        var (type, value) = Bad(kind, "int");
        Write("settings.saved", type, value);
        Log.ClearRecent();
        PlayerSettings.Load();
        foreach (var (key, _, _, _) in Good)
            Assert.Equal(Expected(key, "wrong type"), Applied(key));
        Assert.Equal(1, WarningsNaming("settings.saved"));
    }

    /// <summary>
    /// Every kind written into every settings key at once, then a visit to the garage: money and gems stay as they
    /// were, the game still reaches the garage, and no settings entry was written over.
    /// </summary>
    [Theory]
    [InlineData("wrong type")]
    [InlineData("NaN")]
    [InlineData("+inf")]
    [InlineData("-inf")]
    [InlineData("1e30")]
    [InlineData("negative")]
    [InlineData("int min")]
    [InlineData("int max")]
    [InlineData("5000 characters")]
    [InlineData("control characters")]
    [InlineData("non-Latin text")]
    public void Bad_settings_cost_no_money_and_are_not_written_over_by_a_garage_visit(string kind)
    {
        Store.SetInt("checkvolume", 1);
        Store.SetInt("score", 191500);
        Store.SetInt("gems", 37);
        WriteGood();
        foreach (var (key, declared, _, _) in Good)
        {
            var (type, value) = Bad(kind, declared);
            Write(key, type, value);
        }
        var before = Store.Current.Entries.Where(e => e.Key.StartsWith("settings.", StringComparison.Ordinal)).ToList();

        PlayerSettings.Load();
        OpenGarage(accept: false);
        Assert.NotNull(CarSelection.instance);

        Assert.Equal(191500, Store.GetInt("score"));
        Assert.Equal(37, Store.GetInt("gems"));
        Assert.Equal(before, Store.Current.Entries.Where(e => e.Key.StartsWith("settings.", StringComparison.Ordinal)).ToList());
        Assert.DoesNotContain(Log.Recent, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    static bool NoKeyDrivesTwoActions()
    {
        var seen = new HashSet<Key>();
        foreach (var a in KeyBindings.Actions)
            foreach (var k in new[] { KeyBindings.Primary(a), KeyBindings.Secondary(a) })
                if (k != Key.Null && !seen.Add(k)) return false;
        return true;
    }

    /// <summary>
    /// Stored bindings the settings screen would never write: a key with its own meaning, or a key another action
    /// has. The action keeps its default keys, with one warning naming its setting; no key ends up driving two
    /// actions, and no action is left with no key.
    /// </summary>
    [Theory]
    [InlineData("settings.keys.throttle", "Escape", "Up+W")]
    [InlineData("settings.keys.throttle", "P", "Up+W")]
    [InlineData("settings.keys.throttle", "F11", "Up+W")]
    [InlineData("settings.keys.throttle", "Up+F12", "Up+W")]
    [InlineData("settings.keys.handbrake", "F12", "Space")]
    [InlineData("settings.keys.brake", "Up+S", "Down+S")]   // Up is the throttle's (by default)
    [InlineData("settings.keys.steerright", "Left", "Right+D")]
    [InlineData("settings.keys.handbrake", "W", "Space")]
    public void A_reserved_or_taken_stored_key_is_refused_and_the_default_kept(string key, string stored, string kept)
    {
        Store.SetInt("settings.saved", 1);
        Store.SetFloat("settings.musiclevel", 1);
        Store.SetFloat("settings.soundlevel", 1);
        Store.SetFloat("settings.steering", 1);
        Store.SetFloat("settings.deadzone", 0.15f);
        Store.SetString(key, stored);
        Log.ClearRecent();
        PlayerSettings.Load();
        Assert.Equal(kept, Applied(key));
        Assert.Equal(1, WarningsNaming(key));
        Assert.True(NoKeyDrivesTwoActions(), string.Join(", ", KeyBindings.Actions.Select(KeyBindings.Describe)));
        // Nothing else was stored, so every action has its default keys.
        Assert.Equal(["Up+W", "Down+S", "Left+A", "Right+D", "Space"], KeyBindings.Actions.Select(KeyBindings.Describe));
    }

    /// <summary>Two stored actions that claim one key: the later one gives way, and whatever is left drives one action a key.</summary>
    [Fact]
    public void Two_stored_actions_claiming_one_key_leave_no_key_driving_both()
    {
        WriteGood();
        Store.SetString("settings.keys.brake", "I+Down"); // I is the throttle's stored key
        Log.ClearRecent();
        PlayerSettings.Load();
        Assert.Equal("I+Up", KeyBindings.Describe(DriveAction.Throttle));
        Assert.Equal("Down+S", KeyBindings.Describe(DriveAction.Brake));
        Assert.Equal(1, WarningsNaming("settings.keys.brake"));
        Assert.True(NoKeyDrivesTwoActions());
    }

    /// <summary>What the settings screen writes after swapping two keys reads back as it was, without a warning.</summary>
    [Fact]
    public void Keys_swapped_on_the_settings_screen_read_back_as_swapped()
    {
        KeyBindings.Bind(DriveAction.Throttle, Key.Down);
        KeyBindings.Bind(DriveAction.Brake, Key.Up);
        var swapped = KeyBindings.Actions.Select(KeyBindings.Describe).ToList();
        Store.SetInt("settings.saved", 1);
        Store.SetFloat("settings.musiclevel", 1);
        Store.SetFloat("settings.soundlevel", 1);
        Store.SetFloat("settings.steering", 1);
        Store.SetFloat("settings.deadzone", 0.15f);
        foreach (var a in KeyBindings.Actions)
            Store.SetString("settings.keys." + a.ToString().ToLowerInvariant(), KeyBindings.Describe(a));
        Log.ClearRecent();
        PlayerSettings.Load();
        Assert.Equal(swapped, KeyBindings.Actions.Select(KeyBindings.Describe).ToList());
        Assert.Equal("Down", KeyBindings.Describe(DriveAction.Throttle));
        Assert.DoesNotContain(Log.Recent, l => l.Level >= LogLevel.Warning);
    }
}
