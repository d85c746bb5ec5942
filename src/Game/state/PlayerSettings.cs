/*
 * Holds the current settings in static properties, which the settings menu shows and the store and
 * the engine are fed from. Load fills them from the store, or with defaults, and ApplyAll hands
 * them on without writing anything. Each setter then follows one path: change the property, call
 * Saved, pass the value to the part that uses it. Driving keys have no property here; KeyBindings
 * holds them, and they are stored as text. Load has to come before the first setter, because Saved
 * writes out whatever all the properties hold at that moment.
 */
using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game;

/// <summary>
/// The player's settings: read from the store at start-up and applied to the window, the renderer, the sound
/// and the driving keys; every change is written at once and applied at once. A stored value out of range is
/// logged and read as the nearest allowed one (an unknown one as the default); nothing stored is rewritten
/// until the player changes that setting.
/// </summary>
public static class PlayerSettings
{
    /// <summary>
    /// The menu moves to the neighbouring entry, so the order of the list is the order the player
    /// sees. A stored size need not be in the list.
    /// </summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)];
    /// <summary>
    /// 0 leaves the scale to the renderer and the menu shows it as "Auto". The menu looks the
    /// current value up by equality, so a stored 0.6, which ReadScale accepts, steps to the first
    /// entry.
    /// </summary>
    public static readonly float[] RenderScales = [0f, 0.5f, 0.75f, 1f];
    /// <summary>
    /// 0 is vertical sync and -1 is no limit, placed last so that stepping up from 120 reaches it.
    /// ReadCap accepts only values in this list.
    /// </summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, -1];

    public static bool Fullscreen { get; private set; }
    public static (int Width, int Height) WindowSize { get; private set; } = (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
    public static float RenderScale { get; private set; }
    public static Antialiasing Antialiasing { get; private set; }
    public static DetailLevel Detail { get; private set; }
    public static int FrameCap { get; private set; }
    public static float MusicLevel { get; private set; } = 1f;
    public static float SoundLevel { get; private set; } = 1f;
    public static float Steering { get; private set; } = KeyBindings.DefaultSensitivity;
    public static float DeadZone { get; private set; } = KeyBindings.DefaultDeadZone;
    public static bool CameraShake { get; private set; } = true;

    /// <summary>Reads every setting (defaults where nothing was saved) and applies them.</summary>
    public static void Load()
    {
        // Runs before the stored keys are read, because the loop below skips an action whose text
        // is empty or names no key and so leaves it with the keys bound here.
        KeyBindings.Reset();
        var saved = SaveKeys.SettingsSaved.Get() == 1;
        Fullscreen = saved && SaveKeys.SettingsFullscreen.Get() == 1;
        WindowSize = saved ? ReadSize() : (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        RenderScale = saved ? ReadScale() : 0;
        Antialiasing = saved ? ReadEnum(SaveKeys.SettingsAntialiasing, Antialiasing.Auto) : Antialiasing.Auto;
        Detail = saved ? ReadEnum(SaveKeys.SettingsDetail, DetailLevel.Auto) : DetailLevel.Auto;
        FrameCap = saved ? ReadCap() : 0;
        MusicLevel = saved ? ReadFloat(SaveKeys.SettingsMusicLevel, 0, 1) : 1;
        SoundLevel = saved ? ReadFloat(SaveKeys.SettingsSoundLevel, 0, 1) : 1;
        Steering = saved ? ReadFloat(SaveKeys.SettingsSteering, 0.5f, 2f) : KeyBindings.DefaultSensitivity;
        DeadZone = saved ? ReadFloat(SaveKeys.SettingsDeadZone, 0, 0.5f) : KeyBindings.DefaultDeadZone;
        // Stored as "off", so a save from before the setting existed keeps the shake on.
        CameraShake = !saved || SaveKeys.SettingsShakeOff.Get() != 1;
        if (saved)
            foreach (var a in KeyBindings.Actions)
            {
                var text = SaveKeys.SettingsKeysOf(a).Get();
                // An absent entry reads as empty text, which is no error and gets no warning.
                if (text.Length == 0) continue;
                if (KeyBindings.Parse(text) is { } k) KeyBindings.Set(a, k.Primary, k.Secondary);
                else Log.Warning($"Stored keys \"{text}\" for {a} name no key; the default keys stay");
            }
        ApplyAll();
    }

    static void ApplyAll()
    {
        DisplaySettings.Fullscreen = Fullscreen;
        DisplaySettings.SetSize(WindowSize.Width, WindowSize.Height);
        ApplyCap();
        RenderQuality.RenderScaleChoice = RenderScale;
        RenderQuality.AntialiasingChoice = Antialiasing;
        RenderQuality.DetailChoice = Detail;
        AudioListener.MusicVolume = MusicLevel;
        AudioListener.EffectsVolume = SoundLevel;
        KeyBindings.SteeringSensitivity = Steering;
        KeyBindings.GamepadDeadZone = DeadZone;
        Driving.CameraShake.On = CameraShake;
    }

    /// <summary>
    /// Splits the one stored number into two: 0 gives VSync true and cap 0, 60 gives false and 60,
    /// -1 gives false and 0. VSync alone tells "vertical sync" from "no limit", since the cap is 0
    /// for both.
    /// </summary>
    static void ApplyCap()
    {
        DisplaySettings.VSync = FrameCap == 0;
        DisplaySettings.FrameCap = Math.Max(0, FrameCap);
    }

    /// <summary>
    /// Writes every setting, not only the one that changed: once "saved" is 1 all of them are read back, and an
    /// entry never written would read as 0 (silence, for a volume).
    /// </summary>
    static void Saved()
    {
        SaveKeys.SettingsFullscreen.Set(Fullscreen ? 1 : 0);
        SaveKeys.SettingsWindowWidth.Set(WindowSize.Width);
        SaveKeys.SettingsWindowHeight.Set(WindowSize.Height);
        SaveKeys.SettingsRenderScale.Set(RenderScale);
        SaveKeys.SettingsAntialiasing.Set((int)Antialiasing);
        SaveKeys.SettingsDetail.Set((int)Detail);
        SaveKeys.SettingsFrameCap.Set(FrameCap);
        SaveKeys.SettingsMusicLevel.Set(MusicLevel);
        SaveKeys.SettingsSoundLevel.Set(SoundLevel);
        SaveKeys.SettingsSteering.Set(Steering);
        SaveKeys.SettingsDeadZone.Set(DeadZone);
        SaveKeys.SettingsShakeOff.Set(CameraShake ? 0 : 1);
        // The text comes from the bindings in force, so a key change must reach KeyBindings before
        // Saved is called.
        foreach (var a in KeyBindings.Actions)
            SaveKeys.SettingsKeysOf(a).Set(KeyBindings.Describe(a));
        // Written last, so the marker is first set only after every entry it vouches for has been
        // written.
        SaveKeys.SettingsSaved.Set(1);
    }

    public static void SetFullscreen(bool on)
    {
        // The property changes before Saved runs, because Saved reads the properties and would
        // otherwise store the old value. The other setters keep this order too.
        Fullscreen = on;
        Saved();
        DisplaySettings.Fullscreen = on;
    }

    public static void SetWindowSize(int width, int height)
    {
        WindowSize = (width, height);
        Saved();
        DisplaySettings.SetSize(width, height);
    }

    public static void SetRenderScale(float scale)
    {
        RenderScale = scale;
        Saved();
        RenderQuality.RenderScaleChoice = scale;
    }

    public static void SetAntialiasing(Antialiasing aa)
    {
        Antialiasing = aa;
        Saved();
        RenderQuality.AntialiasingChoice = aa;
    }

    public static void SetDetail(DetailLevel d)
    {
        Detail = d;
        Saved();
        RenderQuality.DetailChoice = d;
    }

    public static void SetFrameCap(int cap)
    {
        FrameCap = cap;
        Saved();
        ApplyCap();
    }

    public static void SetMusicLevel(float v)
    {
        // The clamped property, not the argument, is both stored and applied: 1.2 becomes 1 in all
        // three places.
        MusicLevel = Math.Clamp(v, 0, 1);
        Saved();
        AudioListener.MusicVolume = MusicLevel;
    }

    public static void SetSoundLevel(float v)
    {
        SoundLevel = Math.Clamp(v, 0, 1);
        Saved();
        AudioListener.EffectsVolume = SoundLevel;
    }

    public static void SetSteering(float v)
    {
        // These limits match the ones Load gives ReadFloat; if they differed, a value saved here
        // could be changed on the next start.
        Steering = Math.Clamp(v, 0.5f, 2f);
        Saved();
        KeyBindings.SteeringSensitivity = Steering;
    }

    public static void SetDeadZone(float v)
    {
        DeadZone = Math.Clamp(v, 0, 0.5f);
        Saved();
        KeyBindings.GamepadDeadZone = DeadZone;
    }

    public static void SetCameraShake(bool on)
    {
        CameraShake = on;
        Saved();
        Driving.CameraShake.On = on;
    }

    /// <summary>Binds a key and saves the keys of every action, since a bound key may leave another action.</summary>
    public static bool Bind(DriveAction action, Key key)
    {
        // A refused key returns false before anything is written, and the menu logs the refusal.
        if (!KeyBindings.Bind(action, key)) return false;
        Saved();
        return true;
    }

    public static void ResetKeys()
    {
        KeyBindings.ResetKeys();
        Saved();
    }



    // ---- reading ----

    static (int, int) ReadSize()
    {
        int w = SaveKeys.SettingsWindowWidth.Get(), h = SaveKeys.SettingsWindowHeight.Get();
        // Two zeros are what absent entries read as, so the default is used without a warning.
        if (w == 0 && h == 0) return (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        // One side out of range discards the whole size instead of clamping that side: 20000x1080
        // becomes the default size, not 16384x1080.
        if (w is < DisplaySettings.MinWidth or > 16384 || h is < DisplaySettings.MinHeight or > 16384)
        {
            Log.Warning($"Stored window size {w}x{h} is out of range; using {DisplaySettings.DefaultWidth}x{DisplaySettings.DefaultHeight}");
            return (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        }
        return (w, h);
    }

    static float ReadScale()
    {
        var s = SaveKeys.SettingsRenderScale.Get();
        // 0 lies below the range but is a valid choice, so it must return before the range check.
        if (s == 0) return 0;
        if (!float.IsFinite(s) || s < 0.5f || s > 1f)
        {
            // 0.3 is read as 0.5 and 1.5 as 1, while an infinity or not-a-number falls back to 0,
            // the automatic scale.
            var read = float.IsFinite(s) ? Math.Clamp(s, 0.5f, 1f) : 0;
            Log.Warning($"Stored render scale {s.ToString(CultureInfo.InvariantCulture)} is outside 0.5 to 1; read as {read.ToString(CultureInfo.InvariantCulture)}");
            return read;
        }
        return s;
    }

    static int ReadCap()
    {
        var c = SaveKeys.SettingsFrameCap.Get();
        // A cap is matched exactly and not moved to the nearest: 90 gives vertical sync, not 60 or
        // 120.
        if (Array.IndexOf(FrameCaps, c) >= 0) return c;
        Log.Warning($"Stored frame cap {c} is not one the game offers; using vertical sync");
        return 0;
    }

    static T ReadEnum<T>(IntKey key, T fallback) where T : struct, Enum
    {
        var v = key.Get();
        // Generic code cannot cast an int to T directly, so the value is boxed first. The unboxing
        // works only for enums whose underlying type is int; another one would throw here.
        var value = (T)(object)v;
        if (Enum.IsDefined(value)) return value;
        Log.Warning($"Stored \"{key}\" {v} is not a known choice; using {fallback}");
        return fallback;
    }

    static float ReadFloat(FloatKey key, float min, float max)
    {
        var v = key.Get();
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        // A finite value goes to the nearer end, so a stored steering of 3 reads as 2.
        // Not-a-number and both infinities give the maximum; the check is needed because
        // Math.Clamp would pass not-a-number through.
        var read = float.IsFinite(v) ? Math.Clamp(v, min, max) : max;
        Log.Warning($"Stored \"{key}\" {v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; read as {read.ToString(CultureInfo.InvariantCulture)}");
        return read;
    }
}
