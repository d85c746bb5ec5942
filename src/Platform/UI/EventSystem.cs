using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// Delivers pointer and keyboard input to the UI. It runs in the engine's input phase (first of a frame),
/// reading <see cref="InputState"/> for the mouse, which is pointer 0; <see cref="UiControls"/> drives other
/// pointer numbers through the very same calls, so a scripted click and a real one behave alike.
/// <para>
/// Hit test: the top-most active graphic that takes the pointer wins (canvases by sort order, later created
/// on top; inside a canvas later siblings and children on top). The press then goes to the nearest control
/// (button, slider, input field, event trigger) at or above that graphic, so a label on a button presses the
/// button, and a dim panel over a menu swallows the press.
/// </para>
/// </summary>
public static class EventSystem
{
    const int MousePointer = 0;

    sealed class Pointer
    {
        public Vector2 Position;
        public Vector2 PressPosition;
        public Selectable? Pressed;
        public EventTrigger? Trigger;
        public bool Dragging;
    }

    static readonly Dictionary<int, Pointer> pointers = new();
    static SceneObject? selected;
    static InputField? focused;
    static Selectable? hovered;

    /// <summary>The control pressed last (the object of the button, slider, field or trigger), or null.</summary>
    public static SceneObject? Selected
    {
        get => selected is { IsDestroyed: false } ? selected : null;
        set => selected = value;
    }

    /// <summary>The input field being typed into, if any: keys then belong to it, not to game shortcuts.</summary>
    public static InputField? Focused => focused is { IsDestroyed: false, IsFocused: true } ? focused : null;

    public static bool KeyboardCaptured => Focused != null;

    /// <summary>Forgets pointers, the selection and the focus (tests, a fresh engine).</summary>
    public static void Reset()
    {
        pointers.Clear();
        selected = null;
        focused = null;
        hovered = null;
    }

    // ---- the input phase ----

    /// <summary>The input phase's work for the UI (registered with the other frame hooks in one place).</summary>
    internal static void Update()
    {
        var pos = InputState.PointerPosition;
        if (InputState.PointerPressed)
            PointerDown(MousePointer, pos);
        if (pointers.ContainsKey(MousePointer) && (InputState.PointerHeld || InputState.PointerReleased))
            PointerMove(MousePointer, pos);
        if (InputState.PointerReleased)
            PointerUp(MousePointer, pos);
        UpdateHover(InputState.PointerInside ? pos : null);
        Keyboard();
    }

    static void UpdateHover(Vector2? pos)
    {
        var now = pos is { } p ? ControlAt(p) as Selectable : null;
        if (now != null && !now.IsInteractable) now = null;
        if (hovered != null && hovered != now) hovered.IsHovered = false;
        hovered = now;
        if (now != null) now.IsHovered = true;
    }

    static void Keyboard()
    {
        if (Focused is not { } field) return;
        if (!field.IsInteractable)
        {
            field.FinishEdit();
            return;
        }
        // Editing keys first, then this frame's characters: a correction followed by typing keeps its order.
        if (InputState.KeyRepeated(Key.Backspace)) field.Backspace();
        if (InputState.KeyRepeated(Key.Delete)) field.DeleteForward();
        if (InputState.KeyRepeated(Key.Left)) field.Caret--;
        if (InputState.KeyRepeated(Key.Right)) field.Caret++;
        if (InputState.KeyPressed(Key.Home)) field.Caret = 0;
        if (InputState.KeyPressed(Key.End)) field.Caret = field.Text.Length;
        if (InputState.TypedChars.Count > 0)
            field.Insert(new string(InputState.TypedChars.ToArray()));
        // Esc ends the edit and is used up by it: the screen behind must not go back as well.
        if (InputState.KeyPressed(Key.Enter) || InputState.KeyPressed(Key.KpEnter) || InputState.TakeKey(Key.Escape))
            field.FinishEdit();
    }

    // ---- hit testing ----

    /// <summary>The top-most object under the point (screen pixels) that takes the pointer, or null.</summary>
    public static SceneObject? HitTest(Vector2 pixels)
    {
        // Runs every frame for the hover: the order goes into a list kept for the purpose, emptied after use.
        var order = hitOrder;
        UiTree.DrawOrder(order);
        try
        {
            return TopTaker(order, pixels);
        }
        finally
        {
            order.Clear();
        }
    }

    static readonly List<SceneObject> hitOrder = new();

    static SceneObject? TopTaker(List<SceneObject> order, Vector2 pixels)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            if (!TakesPointer(o) || !CanvasGroup.BlocksPointer(o)) continue;
            var r = UiTree.ScreenRectOf(o);
            if (!r.Contains(pixels)) continue;
            if (o.GetComponent<Image>() is { Shape: ImageShape.Circle, RaycastTarget: true } && o.GetComponent<Selectable>() == null && !InEllipse(r, pixels))
                continue;
            return o;
        }
        return null;
    }

    static bool InEllipse(UiRect r, Vector2 p)
    {
        var c = r.Center;
        var dx = (p.X - c.X) / (r.Width / 2);
        var dy = (p.Y - c.Y) / (r.Height / 2);
        return dx * dx + dy * dy <= 1;
    }

    static bool TakesPointer(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic { RaycastTarget: true } or Selectable or EventTrigger) return true;
        }
        return false;
    }

    /// <summary>The control that a press at the point would reach (see the class summary), or null.</summary>
    public static Component? ControlAt(Vector2 pixels) => HitTest(pixels) is { } hit ? ControlOf(hit) : null;

    internal static Component? ControlOf(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Selectable or EventTrigger && c.Enabled && !c.IsDestroyed) return c;
            }
            if (o.GetComponent<Canvas>() != null && o.Parent?.GetComponentInParent<Canvas>() == null) break;
        }
        return null;
    }

    // ---- pointer events (screen pixels) ----

    /// <summary>A pointer goes down at a point: focus, selection, Down.</summary>
    public static void PointerDown(int id, Vector2 pixels)
    {
        if (pointers.ContainsKey(id)) PointerUp(id, pixels);
        var p = new Pointer { Position = pixels, PressPosition = pixels };
        pointers[id] = p;
        var control = ControlAt(pixels);
        if (Focused is { } f && control != f) f.FinishEdit();
        switch (control)
        {
            case Selectable s when s.IsInteractable:
                p.Pressed = s;
                s.IsPressed = true;
                s.IsPressedOver = true;
                selected = s.Owner;
                s.PointerDown(pixels);
                break;
            case EventTrigger t when t.IsUsable:
                p.Trigger = t;
                selected = t.Owner;
                t.RaiseDown(pixels);
                break;
            default:
                selected = null;
                break;
        }
    }

    /// <summary>A held pointer moves: sliders follow, triggers drag, buttons know whether it is still over them.</summary>
    public static void PointerMove(int id, Vector2 pixels)
    {
        if (!pointers.TryGetValue(id, out var p)) return;
        var previous = p.Position;
        p.Position = pixels;
        if (p.Pressed is { } s)
        {
            if (s.IsDestroyed || !s.IsActiveAndEnabled) { p.Pressed = null; return; }
            s.IsPressedOver = ControlAt(pixels) == s;
            if (pixels != previous) s.PointerDrag(pixels);
        }
        if (p.Trigger is { } t)
        {
            if (t.IsDestroyed || !t.IsActiveAndEnabled) { p.Trigger = null; return; }
            if (!p.Dragging && Vector2.Distance(pixels, p.PressPosition) >= t.DragThreshold)
            {
                p.Dragging = true;
                t.IsDragging = true;
                t.RaiseBeginDrag(p.PressPosition);
                previous = p.PressPosition;
            }
            if (p.Dragging && pixels != previous)
                t.RaiseDrag(pixels - previous);
        }
    }

    /// <summary>A pointer is released: Up, then Click when it is still over the control it pressed.</summary>
    public static void PointerUp(int id, Vector2 pixels)
    {
        if (!pointers.Remove(id, out var p)) return;
        p.Position = pixels;
        if (p.Pressed is { IsDestroyed: false } s)
        {
            var over = ControlAt(pixels) == s;
            s.IsPressed = false;
            s.IsPressedOver = false;
            s.PointerUp(pixels, over);
        }
        if (p.Trigger is { IsDestroyed: false } t)
        {
            if (p.Dragging)
            {
                t.IsDragging = false;
                t.RaiseEndDrag(pixels);
            }
            t.RaiseUp(pixels);
        }
    }

    /// <summary>Whether a pointer number is down, and what it holds.</summary>
    public static bool IsPointerDown(int id) => pointers.ContainsKey(id);

    internal static Component? HeldBy(int id) =>
        pointers.TryGetValue(id, out var p) ? (Component?)p.Pressed ?? p.Trigger : null;

    internal static int? PointerHolding(Component c)
    {
        foreach (var (id, p) in pointers)
            if (p.Pressed == c || p.Trigger == c) return id;
        return null;
    }

    internal static Vector2? PointerPositionOf(int id) => pointers.TryGetValue(id, out var p) ? p.Position : null;

    // ---- called by controls ----

    internal static void ForgetPressed(Selectable s)
    {
        foreach (var p in pointers.Values)
            if (p.Pressed == s) p.Pressed = null;
        s.IsPressed = false;
        s.IsPressedOver = false;
        if (s is Button b) b.Cancel();
    }

    internal static void ForgetTrigger(EventTrigger t)
    {
        foreach (var p in pointers.Values)
        {
            if (p.Trigger != t) continue;
            p.Trigger = null;
            if (p.Dragging) t.RaiseEndDrag(p.Position);
            p.Dragging = false;
        }
        t.IsDragging = false;
    }

    internal static void FocusField(InputField f)
    {
        if (focused != null && focused != f && focused.IsFocused) focused.FinishEdit();
        focused = f;
        f.Focus();
    }

    internal static void FocusLost(InputField f)
    {
        if (focused == f) focused = null;
    }
}
