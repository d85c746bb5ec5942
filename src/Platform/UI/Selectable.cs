using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>How a control looks right now.</summary>
public enum ControlState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A control the player can press: a button, a slider, an input field. It takes the pointer over its
/// rectangle (it needs no image for that) and is usable while it is active, interactable, and no canvas
/// group above it says otherwise.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The mouse is over it (or over a graphic below it in the tree).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A pointer went down on it and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pressing pointer is still over it (it looks pressed only then).</summary>
    public bool IsPressedOver { get; internal set; }

    /// <summary>Usable now: active, interactable, and not shut off by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(Owner);

    public ControlState State =>
        !IsInteractable ? ControlState.Disabled
        : IsPressed && IsPressedOver ? ControlState.Pressed
        : IsHovered ? ControlState.Hovered
        : ControlState.Normal;

    public RectLayout Layout => RectLayout.Of(Owner);

    internal virtual void PointerDown(Vector2 pixels) { }
    internal virtual void PointerDrag(Vector2 pixels) { }

    /// <param name="over">The pointer was released over this control.</param>
    internal virtual void PointerUp(Vector2 pixels, bool over) { }

    protected internal override void OnDisabled()
    {
        // A held control that disappears (a menu closing under the finger) is released, so nothing stays held.
        if (IsPressed) EventSystem.ForgetPressed(this);
        IsHovered = false;
    }
}
