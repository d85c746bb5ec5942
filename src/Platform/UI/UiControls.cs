using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>Why a scripted action on a control was refused.</summary>
public enum UiRefusal
{
    None,
    /// <summary>No active control has that name or path (or the object is gone).</summary>
    NotFound,
    /// <summary>The object or a parent is inactive.</summary>
    Inactive,
    /// <summary>The object has no control of the kind the action needs.</summary>
    NotAControl,
    /// <summary>The control itself is not interactable (a disabled button).</summary>
    NotInteractable,
    /// <summary>A canvas group above it is not interactable or lets the pointer through.</summary>
    BlockedByCanvasGroup,
    /// <summary>Another control or graphic is on top of every point tried.</summary>
    Covered,
    /// <summary>The control lies outside the window.</summary>
    OffScreen,
    /// <summary>A release of a control that no scripted pointer holds.</summary>
    NotPressed,
}

/// <summary>The outcome of a scripted action: ok, or the reason and a sentence naming what was in the way.</summary>
public readonly record struct UiResult(UiRefusal Reason, string Message)
{
    public bool Ok => Reason == UiRefusal.None;

    public static UiResult Success(string message = "ok") => new(UiRefusal.None, message);

    public override string ToString() => Ok ? Message : $"{Reason}: {Message}";
}

/// <summary>
/// Finding and working controls by name, for scripts and tests. Every action goes through the event system
/// as a pointer would, at a point of the control that is not covered: the control becomes
/// <see cref="EventSystem.Selected"/>, and Down, Up and Click fire in the usual order.
/// </summary>
public static class UiControls
{
    const int ClickPointer = 1000;
    static int nextHoldPointer = 2000;

    /// <summary>
    /// The active UI object whose name is <paramref name="nameOrPath"/>, or whose path of names ends with it
    /// ("LevelFailMenu/MainMenu"); among several, the top-most. An exact match wins over one that differs only in case.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrWhiteSpace(nameOrPath)) return null;
        var parts = nameOrPath.Trim().Trim('/').Split('/');
        var order = UiTree.DrawOrder();
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            for (var i = order.Count - 1; i >= 0; i--)
                if (PathEndsWith(order[i], parts, comparison) && order[i].ActiveInHierarchy)
                    return order[i];
        return null;
    }

    /// <summary>Every active UI object that matches, top-most first.</summary>
    public static List<SceneObject> FindAll(string nameOrPath)
    {
        var parts = nameOrPath.Trim().Trim('/').Split('/');
        var order = UiTree.DrawOrder();
        var list = new List<SceneObject>();
        for (var i = order.Count - 1; i >= 0; i--)
            if (PathEndsWith(order[i], parts, StringComparison.Ordinal) && order[i].ActiveInHierarchy)
                list.Add(order[i]);
        return list;
    }

    /// <summary>Paths of the controls a player could use now, top-most first (for scripts that lost their way).</summary>
    public static List<string> Usable()
    {
        var order = UiTree.DrawOrder();
        var list = new List<string>();
        for (var i = order.Count - 1; i >= 0; i--)
            if (ControlOn(order[i]) is { } c && Check(order[i], c, out _).Ok)
                list.Add(order[i].Path);
        return list;
    }

    /// <summary>
    /// The last name is the control's own; each earlier name is one of its ancestors, in order but not
    /// necessarily a direct parent: "LevelFailMenu/MainMenu" finds the fail screen's button inside its card.
    /// </summary>
    internal static bool PathEndsWith(SceneObject o, string[] parts, StringComparison comparison)
    {
        if (!string.Equals(o.Name, parts[^1], comparison)) return false;
        var at = o.Parent;
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            while (at != null && !string.Equals(at.Name, parts[i], comparison))
                at = at.Parent;
            if (at == null) return false;
            at = at.Parent;
        }
        return true;
    }

    public static UiResult Click(string nameOrPath) => Find(nameOrPath) is { } o ? Click(o) : NotFound(nameOrPath);
    public static UiResult Press(string nameOrPath) => Find(nameOrPath) is { } o ? Press(o) : NotFound(nameOrPath);
    public static UiResult Release(string nameOrPath) => Find(nameOrPath) is { } o ? Release(o) : NotFound(nameOrPath);
    public static UiResult Slide(string nameOrPath, float value) => Find(nameOrPath) is { } o ? Slide(o, value) : NotFound(nameOrPath);
    public static UiResult Type(string nameOrPath, string text) => Find(nameOrPath) is { } o ? Type(o, text) : NotFound(nameOrPath);

    static UiResult NotFound(string name) => new(UiRefusal.NotFound, $"no active control \"{name}\"");

    /// <summary>Press and release over the control: Down, Up, Click.</summary>
    public static UiResult Click(SceneObject? obj)
    {
        var r = Check(obj, ControlOn(obj), out var point);
        if (!r.Ok) return r;
        EventSystem.PointerDown(ClickPointer, point);
        EventSystem.PointerUp(ClickPointer, point);
        return Success(obj!, "clicked");
    }

    /// <summary>Press and hold (a steering or throttle button) until <see cref="Release(SceneObject)"/>.</summary>
    public static UiResult Press(SceneObject? obj)
    {
        var control = ControlOn(obj);
        var r = Check(obj, control, out var point);
        if (!r.Ok) return r;
        if (EventSystem.PointerHolding(control!) is not null) return Success(obj!, "already held");
        EventSystem.PointerDown(nextHoldPointer++, point);
        return Success(obj!, "pressed");
    }

    /// <summary>Releases a control held by <see cref="Press(SceneObject)"/>, over it (so a button also clicks).</summary>
    public static UiResult Release(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return new(UiRefusal.NotFound, "the control is gone");
        if (ControlOn(obj) is not { } control || EventSystem.PointerHolding(control) is not { } id)
            return new(UiRefusal.NotPressed, $"\"{obj.Path}\" is not held");
        var at = EventSystem.PointerPositionOf(id) ?? UiTree.ScreenRectOf(obj).Center;
        EventSystem.PointerUp(id, at);
        return Success(obj, "released");
    }

    /// <summary>Sets a slider as the player would: it becomes selected and its change event fires.</summary>
    public static UiResult Slide(SceneObject? obj, float value)
    {
        var slider = obj?.GetComponent<Slider>();
        var r = Check(obj, slider, out _);
        if (!r.Ok) return r;
        EventSystem.Selected = obj;
        slider!.Value = value;
        return Success(obj!, $"slid to {slider.Value}");
    }

    /// <summary>
    /// Clicks an input field to focus it, replaces its text (cut at the character limit), raising ValueChanged
    /// when the text changes, then ends the edit (EndEdit).
    /// </summary>
    public static UiResult Type(SceneObject? obj, string text)
    {
        var field = obj?.GetComponent<InputField>();
        var r = Check(obj, field, out var point);
        if (!r.Ok) return r;
        EventSystem.PointerDown(ClickPointer, point);
        EventSystem.PointerUp(ClickPointer, point);
        field!.Text = text;
        if (field.IsFocused) field.FinishEdit();
        else field.RaiseEndEdit();
        return Success(obj!, $"typed \"{field.Text}\"");
    }

    /// <summary>Presses the control, moves the pointer by a delta in pixels over a few steps, and releases.</summary>
    public static UiResult Drag(SceneObject? obj, Vector2 deltaPixels, int steps = 8)
    {
        var r = Check(obj, ControlOn(obj), out var point);
        if (!r.Ok) return r;
        steps = Math.Max(1, steps);
        var id = nextHoldPointer++;
        EventSystem.PointerDown(id, point);
        for (var i = 1; i <= steps; i++)
            EventSystem.PointerMove(id, point + deltaPixels * i / steps);
        EventSystem.PointerUp(id, point + deltaPixels);
        return Success(obj!, $"dragged by {deltaPixels.X:0},{deltaPixels.Y:0} px");
    }

    static UiResult Success(SceneObject o, string what) => UiResult.Success($"{what} \"{o.Path}\"");

    static Component? ControlOn(SceneObject? o)
    {
        if (o == null) return null;
        foreach (var c in o.Components)
            if (c is Selectable or EventTrigger && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Whether a player could use the control now; the point is where a pointer would reach it.</summary>
    public static UiResult Check(SceneObject? obj, Component? control, out Vector2 point)
    {
        point = default;
        if (obj == null || obj.IsDestroyed) return new(UiRefusal.NotFound, "the control is gone");
        var path = obj.Path;
        if (!obj.ActiveInHierarchy)
        {
            var off = obj;
            for (var x = obj; x != null; x = x.Parent)
                if (!x.ActiveSelf) off = x;
            return new(UiRefusal.Inactive, $"\"{path}\" is inactive (\"{off.Name}\" is switched off)");
        }
        if (control == null || !control.Enabled)
            return new(UiRefusal.NotAControl, $"\"{path}\" has no {(control == null ? "control" : "enabled control")} to use");
        if (UiTree.CanvasOf(obj) == null)
            return new(UiRefusal.NotAControl, $"\"{path}\" is not on a canvas");
        if (CanvasGroup.PassingRaycasts(obj) is { } pass)
            return new(UiRefusal.BlockedByCanvasGroup, $"\"{path}\": the canvas group on \"{pass.Owner.Path}\" does not block raycasts (the pointer passes through)");
        if (CanvasGroup.BlockingInteraction(obj) is { } gate)
            return new(UiRefusal.BlockedByCanvasGroup, $"\"{path}\": the canvas group on \"{gate.Owner.Path}\" is not interactable");
        if (control is Selectable { Interactable: false })
            return new(UiRefusal.NotInteractable, $"\"{path}\" is not interactable");
        var rect = UiTree.ScreenRectOf(obj);
        var screen = new UiRect(0, 0, Screen.Width, Screen.Height);
        Vector2[] tries =
        [
            rect.Center,
            new(rect.X + rect.Width * 0.25f, rect.Y + rect.Height * 0.5f),
            new(rect.X + rect.Width * 0.75f, rect.Y + rect.Height * 0.5f),
            new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.25f),
            new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.75f),
            new(rect.X + rect.Width * 0.1f, rect.Y + rect.Height * 0.1f),
            new(rect.X + rect.Width * 0.9f, rect.Y + rect.Height * 0.9f),
        ];
        SceneObject? cover = null;
        var anyOnScreen = false;
        foreach (var p in tries)
        {
            if (!screen.Contains(p)) continue;
            anyOnScreen = true;
            var hit = EventSystem.HitTest(p);
            if (hit != null && EventSystem.ControlOf(hit) == control)
            {
                point = p;
                return UiResult.Success();
            }
            cover ??= hit;
        }
        if (!anyOnScreen)
            return new(UiRefusal.OffScreen, $"\"{path}\" lies outside the {Screen.Width}×{Screen.Height} window at {rect}");
        return new(UiRefusal.Covered, cover == null
            ? $"\"{path}\" does not take the pointer at any point tried"
            : $"\"{path}\" is covered by \"{cover.Path}\"");
    }
}
