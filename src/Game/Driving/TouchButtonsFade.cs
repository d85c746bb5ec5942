using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// On a desktop the HUD's touch controls are in the way of a player on the keyboard: with the setting on "auto"
/// (the default) they fade out a moment after the keyboard or a gamepad takes over, and the panel of keys shows
/// instead; moving the mouse over the lower part of the screen, or pressing it, brings them back at once. They stay
/// usable while faded, so a click where a button is works and shows it. The setting's button switches to "always".
/// </summary>
public class TouchButtonsFade : Behaviour
{
    public List<SceneObject> Groups = new();
    public SceneObject? KeysPanel;
    public Text? ToggleLabel;

    /// <summary>Seconds (real time) from the first key before the controls fade, and the fade's length.</summary>
    public float HideAfter = 2f;
    public float FadeTime = 0.35f;

    /// <summary>Share of the screen's height, from the bottom, where the mouse brings the controls back.</summary>
    public float MouseZone = 0.45f;

    float sinceKeys = float.MaxValue;
    float alpha = 1;
    readonly List<CanvasGroup> fades = new();


    public bool AlwaysShown => SaveKeys.Touchbuttons.Get() == 1;

    /// <summary>How opaque the controls are now, 0 to 1.</summary>
    public float Opacity => alpha;

    protected override void OnFirstRun()
    {
        foreach (var g in Groups)
            fades.Add(g.GetComponent<CanvasGroup>() ?? g.AddComponent<CanvasGroup>());
        Label();
    }

    public void Toggle()
    {
        SaveKeys.Touchbuttons.Set(AlwaysShown ? 0 : 1);
        Label();
    }

    void Label()
    {
        if (ToggleLabel != null) ToggleLabel.Value = AlwaysShown ? "Touch buttons: always" : "Touch buttons: auto";
    }

    protected override void OnFrame()
    {
        var dt = Clock.RealDelta;
        var keys = InputState.HeldKeys.Count > 0 || InputState.GetGamepadAxis(GamepadAxis.LeftX) != 0
                   || InputState.GetGamepadAxis(GamepadAxis.RightTrigger) != 0 || InputState.GetGamepadAxis(GamepadAxis.LeftTrigger) != 0;
        var mouse = InputState.PointerPressed
                    || InputState.PointerDelta != System.Numerics.Vector2.Zero && InputState.PointerInside
                       && InputState.PointerPosition.Y > Screen.Height * (1 - MouseZone);
        // The clock runs from the first key after the mouse was last used, held keys or not.
        if (mouse) sinceKeys = float.MaxValue;
        else if (sinceKeys < float.MaxValue) sinceKeys += dt;
        else if (keys) sinceKeys = 0;

        var hide = !AlwaysShown && sinceKeys < float.MaxValue && sinceKeys > HideAfter;
        var step = FadeTime > 0 ? dt / FadeTime : 1;
        alpha = mouse || !hide ? 1 : Math.Clamp(alpha - step, 0, 1);
        foreach (var f in fades) f.Alpha = alpha;
        if (KeysPanel != null && KeysPanel.ActiveSelf != (alpha < 1)) KeysPanel.SetActive(alpha < 1);
    }
}
