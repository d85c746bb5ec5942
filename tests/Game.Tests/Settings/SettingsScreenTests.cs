using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.EndScreens;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Settings;

/// <summary>The settings screen over the main menu and the pause screen: every control saves and applies at once.</summary>
public class SettingsScreenTests : EndScreenFixture
{
    static void Tap(Key k)
    {
        InputState.BeginFrame();
        InputState.TapKey(k);
        Engine.Frame(Frame);
        InputState.BeginFrame();
    }

    void OpenFromMainMenu()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Click("MainMenu/Settings");
        Frames(1);
        Assert.Equal(1, Count("Settings"));
    }

    /// <summary>Each stepper, its first step from the defaults, what the store then holds and what the platform was told.</summary>
    [Theory]
    [InlineData("NextDetail", "settings.detail", 1, "detail=Low")]
    [InlineData("PrevDetail", "settings.detail", 0, "detail=Auto")]
    [InlineData("NextAntialiasing", "settings.antialiasing", 1, "msaa=False")]
    [InlineData("NextFrameCap", "settings.framecap", 30, "cap=30,vsync=False")]
    [InlineData("PrevFrameCap", "settings.framecap", 0, "cap=0,vsync=True")]
    [InlineData("NextWindowSize", "settings.windowwidth", 1600, "size=1600x900")]
    [InlineData("Fullscreen", "settings.fullscreen", 1, "fullscreen=True")]
    public void A_step_is_saved_and_applied_at_once(string control, string key, int stored, string applied)
    {
        OpenFromMainMenu();
        Click(control);
        Frames(1);
        Assert.Equal(stored, Store.GetInt(key));
        Assert.Equal(1, Store.GetInt("settings.saved"));
        var state = new Dictionary<string, string>
        {
            ["detail"] = RenderQuality.DetailChoice.ToString(),
            ["msaa"] = RenderQuality.Msaa.ToString(),
            ["cap"] = DisplaySettings.FrameCap.ToString(),
            ["vsync"] = DisplaySettings.VSync.ToString(),
            ["size"] = $"{DisplaySettings.Width}x{DisplaySettings.Height}",
            ["fullscreen"] = DisplaySettings.Fullscreen.ToString(),
        };
        foreach (var part in applied.Split(','))
        {
            var (name, value) = (part.Split('=')[0], part.Split('=')[1]);
            Assert.Equal(value, state[name]);
        }
        // Every other setting is written with it, so none reads back as 0 next time (a silent game).
        Assert.Equal(1f, Store.GetFloat("settings.musiclevel"));
    }

    /// <summary>
    /// Started with `--fullscreen` or `--size`: the window host sets the display after the settings were read, and
    /// the screen shows the mode and size the window runs with, writing nothing until the player changes something.
    /// </summary>
    [Theory]
    [InlineData(true, 1280, 720, "Fullscreen", "1280 × 720")]
    [InlineData(false, 1600, 900, "Window", "1600 × 900")]
    [InlineData(true, 1000, 700, "Fullscreen", "1000 × 700")]
    public void Mode_and_size_show_what_the_window_runs_with(bool fullscreen, int width, int height, string mode, string size)
    {
        Scenes.LoadNow(1);
        Frames(2);
        DisplaySettings.Fullscreen = fullscreen;
        DisplaySettings.SetSize(width, height);
        Click("MainMenu/Settings");
        Frames(1);
        string Shown(string path) => SceneObject.Find(path.Split('/')[0])!.FindChild(path.Split('/')[1])!.GetComponent<Text>()!.Value;
        Assert.Equal((mode, size), (Shown("Fullscreen/Label"), Shown("WindowSizeValue/Value")));
        Assert.False(Store.Contains("settings.saved"));

        // F11 while the screen is open: the mode row follows.
        DisplaySettings.Fullscreen = !fullscreen;
        Frames(1);
        Assert.Equal(fullscreen ? "Window" : "Fullscreen", Shown("Fullscreen/Label"));
        // A step goes on from the size shown.
        Click("NextWindowSize");
        Frames(1);
        Assert.True(Store.GetInt("settings.windowwidth") > width);
    }

    [Fact]
    public void Sliders_set_the_levels_and_the_next_run_reads_them_back()
    {
        OpenFromMainMenu();
        Assert.True(UiControls.Slide("MusicLevel", 0.25f).Ok);
        Assert.True(UiControls.Slide("SoundLevel", 0.4f).Ok);
        Assert.True(UiControls.Slide("SteeringSensitivity", 1.5f).Ok);
        Assert.True(UiControls.Slide("DeadZone", 0.3f).Ok);
        Assert.Equal(0.25f, AudioListener.MusicVolume, 3);
        Assert.Equal(1.5f, KeyBindings.SteeringSensitivity, 3);
        Assert.Equal("25%", Find<Text>("MusicLevelValue").Value);

        // A new run on the same store: the levels come back before any screen opens.
        KeyBindings.Reset();
        AudioListener.Reset();
        PlayerSettings.Load();
        Assert.Equal(0.25f, AudioListener.MusicVolume, 3);
        // The sound row is the sound's one volume, kept where the main menu's switch and the garage's slider read it.
        Assert.Equal(0.4f, AudioListener.EffectsVolume, 3);
        Assert.Equal(0.4f, Store.GetFloat("sound"), 3);
        Assert.Equal(0.3f, KeyBindings.GamepadDeadZone, 3);
    }

    [Fact]
    public void A_key_button_binds_the_next_key_and_esc_cancels_the_wait_without_closing()
    {
        OpenFromMainMenu();
        Click("Rebind_Throttle");
        Frames(1);
        Assert.Equal("Press a key…", Find<Text>("Rebind_Throttle/Label").Value);
        Tap(Key.Escape);
        Assert.Equal(1, Count("Settings"));
        Assert.Equal(Key.Up, KeyBindings.Primary(DriveAction.Throttle));

        Click("Rebind_Throttle");
        Frames(1);
        Tap(Key.I);
        Assert.Equal(Key.I, KeyBindings.Primary(DriveAction.Throttle));
        Assert.Equal(Key.Up, KeyBindings.Secondary(DriveAction.Throttle));
        Assert.Equal("I+Up", Store.GetString("settings.keys.throttle"));
        Assert.Equal("I / Up", Find<Text>("Rebind_Throttle/Label").Value);

        // A key taken from another action leaves it: W no longer throttles, it brakes.
        Click("Rebind_Brake");
        Frames(1);
        Tap(Key.Up);
        Assert.Equal(Key.Null, KeyBindings.Secondary(DriveAction.Throttle));
        Assert.Equal(Key.Up, KeyBindings.Primary(DriveAction.Brake));

        Click("DefaultKeys");
        Assert.Equal("Up+W", Store.GetString("settings.keys.throttle"));
        Tap(Key.Escape);
        Frames(1);
        Assert.Equal(0, Count("Settings"));
    }

    /// <summary>
    /// The keys with their own meaning are refused while a key button waits: the binding and the store stay as they
    /// were and the button keeps waiting; a key another action has is taken from it, so no key drives two actions.
    /// </summary>
    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void A_key_button_refuses_a_reserved_key(Key key)
    {
        OpenFromMainMenu();
        Click("Rebind_Handbrake");
        Frames(1);
        Tap(key);
        Assert.Equal("Space", KeyBindings.Describe(DriveAction.Handbrake));
        Assert.Equal("", Store.GetString("settings.keys.handbrake"));
        Assert.Contains(Log.Recent, l => l.Text.Contains($"{key} cannot be bound", StringComparison.Ordinal));

        Click("Rebind_Handbrake");
        Frames(1);
        Tap(Key.W);
        Assert.Equal("W+Space", Store.GetString("settings.keys.handbrake"));
        Assert.Equal("Up", Store.GetString("settings.keys.throttle"));
        var bound = KeyBindings.Actions.SelectMany(a => new[] { KeyBindings.Primary(a), KeyBindings.Secondary(a) }).Where(k => k != Key.Null).ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }

    [Fact]
    public void Over_the_pause_screen_esc_closes_the_settings_and_the_game_stays_paused()
    {
        Click("Pause");
        Frames(1);
        Click("PauseMenu/Settings");
        Frames(1);
        Assert.Equal(1, Count("Settings"));
        Tap(Key.Escape);
        Frames(1);
        Assert.Equal(0, Count("Settings"));
        Assert.Equal(1, Count("PauseMenu"));
        Assert.Equal(0, Clock.Scale);
    }

    /// <summary>Stored values the game does not offer: one warning each, and the default used; the entry is left as it was.</summary>
    [Theory]
    [InlineData("settings.renderscale", "float", "7", "\"settings.renderscale\"")]
    [InlineData("settings.antialiasing", "int", "9", "settings.antialiasing")]
    [InlineData("settings.framecap", "int", "45", "\"settings.framecap\"")]
    [InlineData("settings.windowwidth", "int", "20", "window size")]
    [InlineData("settings.musiclevel", "float", "NaN", "settings.musiclevel")]
    [InlineData("settings.keys.brake", "text", "Up+Nonsense", "name no key")]
    public void Bad_stored_settings_are_logged_and_read_as_defaults(string key, string type, string value, string logged)
    {
        Store.SetInt("settings.saved", 1);
        Store.SetFloat("settings.musiclevel", 1);
        Store.SetFloat("settings.soundlevel", 1);
        Store.SetFloat("settings.steering", 1);
        Store.SetFloat("settings.deadzone", 0.15f);
        switch (type)
        {
            case "int": Store.SetInt(key, int.Parse(value)); break;
            case "float": Store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: Store.SetString(key, value); break;
        }
        PlayerSettings.Load();
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(logged));
        Assert.InRange(RenderQuality.RenderScaleChoice, 0, 1);
        Assert.True(Enum.IsDefined(RenderQuality.AntialiasingChoice));
        Assert.Contains(DisplaySettings.FrameCap, new[] { 0, 30, 60, 120 });
        Assert.True(DisplaySettings.Width >= DisplaySettings.MinWidth);
        Assert.True(float.IsFinite(AudioListener.MusicVolume));
        Assert.Equal(Key.Down, KeyBindings.Primary(DriveAction.Brake));
    }
}
