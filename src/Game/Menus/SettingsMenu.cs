using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// The settings screen, over the main menu or the pause screen: display, sound and controls. Every change is
/// saved and applied at once through <see cref="PlayerSettings"/>. A key button waits for the next key and
/// binds it; Esc then cancels the wait instead of closing the screen.
/// </summary>
public class SettingsMenu : Behaviour
{
    public Text? profiletext, hint;

    /// <summary>Each setting's value caption (a stepper's box, a toggle's or a key button's label, a slider's value), from the table.</summary>
    public readonly List<(Setting Setting, Text Text)> values = [];

    /// <summary>The sliders, each with the setting it changes.</summary>
    public readonly List<(RangeSetting Setting, Slider Slider)> sliders = [];

    DriveAction? waiting;
    long waitingSince;

    /// <summary>The action whose key is awaited, if any (tests, the HUD).</summary>
    public DriveAction? Waiting => waiting;

    int displayShown = -1;

    protected override void OnFirstRun()
    {
        foreach (var (setting, slider) in sliders) slider.SetValueWithoutNotify(setting.Value);
        FollowDisplay();
        Refresh();
    }

    /// <summary>The mode and size rows follow the window's own state (the command line's, F11 pressed while open).</summary>
    void FollowDisplay()
    {
        displayShown = DisplaySettings.Version;
        PlayerSettings.FollowDisplay();
    }

    protected override void OnFrame()
    {
        if (displayShown != DisplaySettings.Version)
        {
            FollowDisplay();
            Refresh();
        }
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

    // ---- display (the steppers' arrows and the mode button) ----

    public void Step(ISteppedSetting setting, int by)
    {
        setting.Step(by);
        Refresh();
    }

    public void Flip(ChoiceSetting<bool> setting)
    {
        setting.Flip();
        Refresh();
    }

    // ---- sound and feel (slider change events) ----

    public void Change(RangeSetting setting, float v)
    {
        setting.Set(v);
        Refresh();
    }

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
        foreach (var (setting, text) in values)
            text.Value = setting is KeySetting k && waiting == k.Action ? "Press a key…" : setting.Shown;
        if (profiletext != null)
            profiletext.Value = App.Windowed
                ? $"Renderer: {RenderQuality.Renderer} ({RenderQuality.Profile.ToString().ToLowerInvariant()} profile)"
                : "No window: display settings apply when the game has one";
        if (hint != null)
            hint.Value = waiting != null ? "Press the new key, or Esc to keep the old one" : "Changes apply at once · Esc closes";
    }
}
