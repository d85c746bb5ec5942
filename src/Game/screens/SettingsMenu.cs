using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>
/// The settings screen, over the main menu or the pause screen: display, sound and controls. Every change is
/// saved and applied at once through <see cref="PlayerSettings"/>. A key button waits for the next key and
/// binds it; Esc then cancels the wait instead of closing the screen.
/// </summary>
public class SettingsMenu : Behaviour
{
    public Text? fullscreenvalue, windowsizevalue, renderscalevalue, antialiasingvalue, detailvalue, framecapvalue;
    public Text? musicvalue, soundvalue, steeringvalue, deadzonevalue, shakevalue, profiletext, hint;
    public Slider? musicslider, soundslider, steeringslider, deadzoneslider;

    /// <summary>The key buttons' captions, by <see cref="DriveAction"/>.</summary>
    public Text?[] keytexts = new Text?[KeyBindings.Actions.Length];

    DriveAction? waiting;
    long waitingSince;

    /// <summary>The action whose key is awaited, if any (tests, the HUD).</summary>
    public DriveAction? Waiting => waiting;

    protected override void OnFirstRun()
    {
        musicslider?.SetValueWithoutNotify(PlayerSettings.MusicLevel);
        soundslider?.SetValueWithoutNotify(PlayerSettings.SoundLevel);
        steeringslider?.SetValueWithoutNotify(PlayerSettings.Steering);
        deadzoneslider?.SetValueWithoutNotify(PlayerSettings.DeadZone);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (waiting is not { } action || Clock.Frame == waitingSince) return;
        foreach (var key in InputState.PressedKeys)
        {
            if (key == Key.Escape) return; // the back key's operation cancels the wait
            InputState.TakeKey(key);
            waiting = null;
            if (!PlayerSettings.Bind(action, key))
                Log.Info($"{key} cannot be bound: it keeps its own meaning");
            Refresh();
            return;
        }
    }

    // ---- display ----

    public void Fullscreen()
    {
        PlayerSettings.SetFullscreen(!PlayerSettings.Fullscreen);
        Refresh();
    }

    /// <summary>Switches the chase camera's shake on landings, knocks and rough ground on or off.</summary>
    public void CameraShake()
    {
        PlayerSettings.SetCameraShake(!PlayerSettings.CameraShake);
        Refresh();
    }

    public void PrevWindowSize() => StepWindowSize(-1);
    public void NextWindowSize() => StepWindowSize(1);

    void StepWindowSize(int by)
    {
        var sizes = PlayerSettings.WindowSizes;
        var i = Array.IndexOf(sizes, PlayerSettings.WindowSize);
        // A size from elsewhere (the command line, an old save) steps from the nearest offered one.
        if (i < 0) i = NearestSize();
        var (w, h) = sizes[Math.Clamp(i + by, 0, sizes.Length - 1)];
        PlayerSettings.SetWindowSize(w, h);
        Refresh();
    }

    static int NearestSize()
    {
        var sizes = PlayerSettings.WindowSizes;
        var best = 0;
        for (var i = 1; i < sizes.Length; i++)
            if (Math.Abs(sizes[i].Width - PlayerSettings.WindowSize.Width) < Math.Abs(sizes[best].Width - PlayerSettings.WindowSize.Width))
                best = i;
        return best;
    }

    public void PrevRenderScale() { PlayerSettings.SetRenderScale(Step(PlayerSettings.RenderScales, PlayerSettings.RenderScale, -1)); Refresh(); }
    public void NextRenderScale() { PlayerSettings.SetRenderScale(Step(PlayerSettings.RenderScales, PlayerSettings.RenderScale, 1)); Refresh(); }
    public void PrevAntialiasing() { PlayerSettings.SetAntialiasing(Step(Enum.GetValues<Antialiasing>(), PlayerSettings.Antialiasing, -1)); Refresh(); }
    public void NextAntialiasing() { PlayerSettings.SetAntialiasing(Step(Enum.GetValues<Antialiasing>(), PlayerSettings.Antialiasing, 1)); Refresh(); }
    public void PrevDetail() { PlayerSettings.SetDetail(Step(Enum.GetValues<DetailLevel>(), PlayerSettings.Detail, -1)); Refresh(); }
    public void NextDetail() { PlayerSettings.SetDetail(Step(Enum.GetValues<DetailLevel>(), PlayerSettings.Detail, 1)); Refresh(); }
    public void PrevFrameCap() { PlayerSettings.SetFrameCap(Step(PlayerSettings.FrameCaps, PlayerSettings.FrameCap, -1)); Refresh(); }
    public void NextFrameCap() { PlayerSettings.SetFrameCap(Step(PlayerSettings.FrameCaps, PlayerSettings.FrameCap, 1)); Refresh(); }

    /// <summary>The choice next to the current one, stopping at either end (an unknown current one starts at the first).</summary>
    static T Step<T>(T[] choices, T current, int by)
    {
        var i = Array.IndexOf(choices, current);
        return choices[Math.Clamp(i < 0 ? 0 : i + by, 0, choices.Length - 1)];
    }

    // ---- sound and feel (slider change events) ----

    public void MusicLevel(float v) { PlayerSettings.SetMusicLevel(v); Refresh(); }
    public void SoundLevel(float v) { PlayerSettings.SetSoundLevel(v); Refresh(); }
    public void SteeringSensitivity(float v) { PlayerSettings.SetSteering(v); Refresh(); }
    public void DeadZone(float v) { PlayerSettings.SetDeadZone(v); Refresh(); }

    // ---- keys ----

    /// <summary>Waits for the next key press and binds it to the action (the "Rebind_" buttons).</summary>
    public void Rebind(DriveAction action)
    {
        waiting = action;
        waitingSince = Clock.Frame;
        Refresh();
    }

    public void DefaultKeys()
    {
        waiting = null;
        PlayerSettings.ResetKeys();
        Refresh();
    }

    /// <summary>Closes the screen; while a key is awaited it cancels the wait instead (Esc).</summary>
    public void Close()
    {
        if (waiting != null)
        {
            waiting = null;
            Refresh();
            return;
        }
        SceneObject.Destroy(Owner);
    }

    // ---- captions ----

    void Refresh()
    {
        Set(fullscreenvalue, PlayerSettings.Fullscreen ? "Fullscreen" : "Window");
        var (w, h) = PlayerSettings.WindowSize;
        Set(windowsizevalue, string.Create(CultureInfo.InvariantCulture, $"{w} × {h}"));
        Set(renderscalevalue, PlayerSettings.RenderScale == 0
            ? string.Create(CultureInfo.InvariantCulture, $"Auto ({RenderQuality.RenderScale * 100:0}%)")
            : string.Create(CultureInfo.InvariantCulture, $"{PlayerSettings.RenderScale * 100:0}%"));
        Set(antialiasingvalue, PlayerSettings.Antialiasing switch
        {
            Antialiasing.Off => "Off",
            Antialiasing.Msaa4 => "4× MSAA",
            _ => RenderQuality.Msaa ? "Auto (4× MSAA)" : "Auto (off)",
        });
        Set(detailvalue, PlayerSettings.Detail == DetailLevel.Auto ? $"Auto ({RenderQuality.Detail})" : PlayerSettings.Detail.ToString());
        Set(framecapvalue, PlayerSettings.FrameCap switch
        {
            0 => "Vertical sync",
            < 0 => "No limit",
            var n => string.Create(CultureInfo.InvariantCulture, $"{n} fps"),
        });
        Set(musicvalue, Percent(PlayerSettings.MusicLevel));
        Set(soundvalue, Percent(PlayerSettings.SoundLevel));
        Set(steeringvalue, string.Create(CultureInfo.InvariantCulture, $"{PlayerSettings.Steering:0.0}×"));
        Set(deadzonevalue, Percent(PlayerSettings.DeadZone));
        Set(shakevalue, PlayerSettings.CameraShake ? "On" : "Off");
        Set(profiletext, App.Windowed
            ? $"Renderer: {RenderQuality.Renderer} ({RenderQuality.Profile.ToString().ToLowerInvariant()} profile)"
            : "No window: display settings apply when the game has one");
        foreach (var a in KeyBindings.Actions)
            Set(keytexts[(int)a], waiting == a ? "Press a key…" : KeyBindings.Describe(a).Replace("+", " / "));
        Set(hint, waiting != null ? "Press the new key, or Esc to keep the old one" : "Changes apply at once · Esc closes");
    }

    static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{v * 100:0}%");

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
