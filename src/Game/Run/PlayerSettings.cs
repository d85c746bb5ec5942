using System.Globalization;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Run;

/// <summary>
/// The player's settings, each declared once below: its store key, what it may hold, its default, what the
/// settings screen calls it and how it applies. Read from the store at start-up and applied to the window, the
/// renderer, the sound and the driving keys; every change is written at once and applied at once. What the store
/// holds that the game cannot use is read by the rule in <see cref="Setting"/>; nothing stored is rewritten until
/// the player changes a setting.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The largest window side a stored size may give.</summary>
    public const int MaxWindowSide = DisplaySettings.MaxWidth;

    public static readonly ChoiceSetting<bool> Fullscreen = new(
        key: SaveKeys.SettingsFullscreen, name: "Fullscreen", label: "Mode",
        choices: [false, true], @default: false, stored: on => on ? 1 : 0,
        apply: on => DisplaySettings.Fullscreen = on, shown: on => on ? "Fullscreen" : "Window");

    public static readonly SizeSetting WindowSize = new(
        widthKey: SaveKeys.SettingsWindowWidth, heightKey: SaveKeys.SettingsWindowHeight, name: "WindowSize", label: "Window size",
        min: (DisplaySettings.MinWidth, DisplaySettings.MinHeight), max: (MaxWindowSide, MaxWindowSide),
        @default: (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight),
        steps: [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)],
        apply: s => DisplaySettings.SetSize(s.Width, s.Height));

    /// <summary>The 3D scene's share of the window; 0 leaves it to the render profile.</summary>
    public static readonly RangeSetting RenderScale = new(
        key: SaveKeys.SettingsRenderScale, name: "RenderScale", label: "3D resolution",
        min: 0.5f, max: 1f, @default: 0, auto: 0, steps: [0f, 0.5f, 0.75f, 1f],
        apply: v => RenderQuality.RenderScaleChoice = v,
        shown: v => v == 0
            ? string.Create(CultureInfo.InvariantCulture, $"Auto ({RenderQuality.RenderScale * 100:0}%)")
            : string.Create(CultureInfo.InvariantCulture, $"{v * 100:0}%"));

    public static readonly ChoiceSetting<Antialiasing> Antialiasing = new(
        key: SaveKeys.SettingsAntialiasing, name: "Antialiasing", label: "Antialiasing",
        choices: Enum.GetValues<Antialiasing>(), @default: Platform.Rendering.Antialiasing.Auto, stored: a => (int)a,
        apply: a => RenderQuality.AntialiasingChoice = a,
        shown: a => a switch
        {
            Platform.Rendering.Antialiasing.Off => "Off",
            Platform.Rendering.Antialiasing.Msaa4 => "4× MSAA",
            _ => RenderQuality.Msaa ? "Auto (4× MSAA)" : "Auto (off)",
        });

    public static readonly ChoiceSetting<DetailLevel> Detail = new(
        key: SaveKeys.SettingsDetail, name: "Detail", label: "Detail",
        choices: Enum.GetValues<DetailLevel>(), @default: DetailLevel.Auto, stored: d => (int)d,
        apply: d => RenderQuality.DetailChoice = d,
        shown: d => d == DetailLevel.Auto ? $"Auto ({RenderQuality.Detail})" : d.ToString());

    /// <summary>0 waits for vertical sync, -1 sets no limit, anything else is frames per second at most.</summary>
    public static readonly ChoiceSetting<int> FrameCap = new(
        key: SaveKeys.SettingsFrameCap, name: "FrameCap", label: "Frame rate",
        choices: [0, 30, 60, 120, -1], @default: 0, stored: c => c,
        apply: c =>
        {
            DisplaySettings.VSync = c == 0;
            DisplaySettings.FrameCap = Math.Max(0, c);
        },
        shown: c => c switch
        {
            0 => "Vertical sync",
            < 0 => "No limit",
            _ => string.Create(CultureInfo.InvariantCulture, $"{c} fps"),
        });

    /// <summary>The music's level, on top of the volume the garage's slider sets.</summary>
    public static readonly RangeSetting MusicLevel = new(
        key: SaveKeys.SettingsMusicLevel, name: "MusicLevel", label: "Music",
        min: 0, max: 1, @default: 1, apply: v => AudioListener.MusicVolume = v, shown: Percent);

    /// <summary>The sound's volume: the one the main menu's switch and the garage's slider set too (see <see cref="SoundSetting"/>).</summary>
    public static readonly RangeSetting SoundLevel = new(
        key: SaveKeys.SoundVolume, name: "SoundLevel", label: "Sound",
        min: 0, max: 1, @default: SoundSetting.FirstRunLevel, apply: v => AudioListener.EffectsVolume = v, shown: Percent,
        shared: () => SoundSetting.Volume, keep: SoundSetting.SetVolume);

    public static readonly RangeSetting Steering = new(
        key: SaveKeys.SettingsSteering, name: "SteeringSensitivity", label: "Steering sensitivity",
        min: 0.5f, max: 2f, @default: KeyBindings.DefaultSensitivity, apply: v => KeyBindings.SteeringSensitivity = v,
        shown: v => string.Create(CultureInfo.InvariantCulture, $"{v:0.0}×"));

    public static readonly RangeSetting DeadZone = new(
        key: SaveKeys.SettingsDeadZone, name: "DeadZone", label: "Gamepad dead zone",
        min: 0, max: 0.5f, @default: KeyBindings.DefaultDeadZone, apply: v => KeyBindings.GamepadDeadZone = v, shown: Percent);

    /// <summary>The level's best run drawn beside the player as a see-through vehicle; on until switched off (2 is off).</summary>
    public static readonly ChoiceSetting<bool> Ghost = new(
        key: SaveKeys.SettingsGhost, name: "Ghost", label: "Ghost of the best run",
        choices: [true, false], @default: true, stored: on => on ? 1 : 2, apply: _ => { }, shown: on => on ? "Shown" : "Hidden");

    /// <summary>
    /// The chase camera's shake on landings, knocks and rough ground; on until switched off. Stored as "off" (1), so a
    /// save from before the setting existed, or one that never changed it (0), keeps the shake.
    /// </summary>
    public static readonly ChoiceSetting<bool> CameraShake = new(
        key: SaveKeys.SettingsShakeOff, name: "CameraShake", label: "Camera shake",
        choices: [true, false], @default: true, stored: on => on ? 0 : 1, apply: _ => { }, shown: on => on ? "On" : "Off");

    /// <summary>The driving keys, by <see cref="DriveAction"/>.</summary>
    public static readonly KeySetting[] Keys =
    [
        new(key: SaveKeys.SettingsKeysOf(DriveAction.Throttle), action: DriveAction.Throttle, label: "Throttle"),
        new(key: SaveKeys.SettingsKeysOf(DriveAction.Brake), action: DriveAction.Brake, label: "Brake"),
        new(key: SaveKeys.SettingsKeysOf(DriveAction.SteerLeft), action: DriveAction.SteerLeft, label: "Steer left"),
        new(key: SaveKeys.SettingsKeysOf(DriveAction.SteerRight), action: DriveAction.SteerRight, label: "Steer right"),
        new(key: SaveKeys.SettingsKeysOf(DriveAction.Handbrake), action: DriveAction.Handbrake, label: "Handbrake"),
    ];

    static readonly Setting[] builtIn =
        [Fullscreen, WindowSize, RenderScale, Antialiasing, Detail, FrameCap, MusicLevel, SoundLevel, Steering, DeadZone, Ghost, CameraShake, .. Keys];

    static PlayerSettings()
    {
        foreach (var s in builtIn) s.ToDefault();
    }

    static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{v * 100:0}%");

    static (Setting[] Settings, string[] Problems)? registered;

    static (Setting[] Settings, string[] Problems) Registered => registered ??= Register(builtIn);

    /// <summary>Every setting, in the order the settings screen shows them.</summary>
    public static IReadOnlyList<Setting> All => Registered.Settings;

    /// <summary>The problems that refused settings of the table (also logged as errors); empty when all are good.</summary>
    public static IReadOnlyList<string> Problems => Registered.Problems;

    /// <summary>
    /// Checks every setting and logs each problem as an error naming it. A refused setting stays at its default and
    /// is never read or written, so a slip in the table cannot cost the player a stored value.
    /// </summary>
    public static (Setting[] Settings, string[] Problems) Register(IReadOnlyList<Setting> entries)
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in entries)
        {
            var errors = s.Validate().ToList();
            if (string.IsNullOrWhiteSpace(s.Name) || !names.Add(s.Name))
                errors.Add($"Setting \"{s.Name}\": the name must be given and not be another setting's (the settings screen finds its control by it)");
            if (string.IsNullOrWhiteSpace(s.Label))
                errors.Add($"Setting \"{s.Name}\": the label must not be empty");
            foreach (var k in s.Keys)
                if (!k.StartsWith("settings.", StringComparison.Ordinal) || k == SaveKeys.SettingsSaved.Name || !keys.Add(k))
                    errors.Add($"Setting \"{s.Name}\": key \"{k}\" must start with \"settings.\" and belong to no other setting");
            s.Refused = errors.Count > 0;
            problems.AddRange(errors);
        }
        foreach (var p in problems) Log.Error(p);
        return (entries.ToArray(), problems.ToArray());
    }

    /// <summary>
    /// The mode and the window size as the window runs them: the command line (`--fullscreen`, `--size`) and F11
    /// change the display after the settings were read, and the settings screen must show what the player sees.
    /// Nothing is written: the command line's choice is for this run, until the player changes a setting.
    /// </summary>
    public static void FollowDisplay()
    {
        Fullscreen.Follow(DisplaySettings.Fullscreen);
        WindowSize.Follow((DisplaySettings.Width, DisplaySettings.Height));
    }

    /// <summary>Reads every setting (defaults where nothing was saved) and applies them.</summary>
    public static void Load()
    {
        KeyBindings.Reset();
        var saved = Saved();
        foreach (var s in All)
        {
            if (saved && !s.Refused) s.Read();
            else s.ToDefault();
        }
        SettleKeys();
        foreach (var s in All) s.Apply();
    }

    /// <summary>
    /// Whether the settings were ever saved: until then every setting is its default and none of their entries is
    /// read. A marker the game cannot use counts as never saved.
    /// </summary>
    static bool Saved()
    {
        var key = SaveKeys.SettingsSaved;
        switch (Store.Lookup(key.Name))
        {
            case null:
                return false;
            case { Kind: StoreKind.Int, Int: 0 or 1 } v:
                return v.Int == 1;
            case { } v:
                Log.Warning($"Stored \"{key}\" holds {v}, neither 1 (saved) nor 0; every setting takes its default");
                return false;
        }
    }

    /// <summary>
    /// A stored binding that takes a key another action has gives way to the default keys, so one key never
    /// drives two actions: against a default the stored one gives way, between two stored ones the later action.
    /// The settings screen never writes such a pair (a bound key leaves the action that had it); an edited file can.
    /// </summary>
    static void SettleKeys()
    {
        for (var settled = false; !settled;)
        {
            settled = true;
            foreach (var a in Keys)
                foreach (var b in Keys)
                {
                    if (a.Action >= b.Action || a.Refused || b.Refused) continue;
                    var shared = a.Has(b.Value.Primary) ? b.Value.Primary : a.Has(b.Value.Secondary) ? b.Value.Secondary : Key.Null;
                    if (shared == Key.Null) continue;
                    var (givesWay, keeps) = b.FromStore ? (b, a) : (a, b);
                    if (!givesWay.FromStore) continue; // two defaults never share a key
                    givesWay.GiveWay(shared, keeps.Action);
                    settled = false;
                }
        }
    }

    /// <summary>
    /// Writes every setting, not only the one that changed: once "saved" is 1 all of them are read back, and an
    /// entry never written would read as its default, not as what the player saw.
    /// </summary>
    internal static void Save()
    {
        foreach (var s in All)
            if (!s.Refused) s.Write();
        SaveKeys.SettingsSaved.Set(1);
    }

    /// <summary>Binds a key and saves the keys of every action, since a bound key may leave another action.</summary>
    public static bool Bind(DriveAction action, Key key)
    {
        if (!KeyBindings.Bind(action, key)) return false;
        Save();
        return true;
    }

    public static void ResetKeys()
    {
        KeyBindings.ResetKeys();
        Save();
    }
}
