using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// Pointer callbacks for an area that is not a button: press and release, and dragging (the garage
/// turntable). A drag begins once the pressed pointer has moved <see cref="DragThreshold"/> pixels;
/// <see cref="Drag"/> then reports each movement as a delta in screen pixels (x right, y down).
/// </summary>
public sealed class EventTrigger : Component
{
    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? PointerUp;
    public event Action<Vector2>? BeginDrag;
    public event Action<Vector2>? Drag;
    public event Action<Vector2>? EndDrag;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 4;

    public bool IsDragging { get; internal set; }

    public bool IsUsable => IsActiveAndEnabled && CanvasGroup.IsInteractable(Owner);

    public RectLayout Layout => RectLayout.Of(Owner);

    internal void RaiseDown(Vector2 p) => PointerDown?.Invoke(p);
    internal void RaiseUp(Vector2 p) => PointerUp?.Invoke(p);
    internal void RaiseBeginDrag(Vector2 p) => BeginDrag?.Invoke(p);
    internal void RaiseDrag(Vector2 d) => Drag?.Invoke(d);
    internal void RaiseEndDrag(Vector2 p) => EndDrag?.Invoke(p);

    protected internal override void OnDisabled() => EventSystem.ForgetTrigger(this);
}
