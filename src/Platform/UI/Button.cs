using System.Numerics;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// A push button. <see cref="Down"/> fires when a pointer goes down on it, <see cref="Up"/> when that pointer
/// is released (wherever it is: held controls such as steering rely on it), and <see cref="Click"/> once when
/// it is released over the button while the button is still usable. An <see cref="Image"/> on the same object
/// is its face: it lightens on hover, sinks when pressed and turns grey when disabled.
/// </summary>
public sealed class Button : Selectable
{
    public event Action? Click;
    public event Action? Down;
    public event Action? Up;

    /// <summary>Draw the raised lip below the face that the button sinks into when pressed.</summary>
    public bool Raised { get; set; } = true;

    internal override void PointerDown(Vector2 pixels) => Down?.Invoke();

    internal override void PointerUp(Vector2 pixels, bool over)
    {
        Up?.Invoke();
        if (over && IsInteractable)
            Click?.Invoke();
    }

    /// <summary>Releases a press without a click (the button went away under the pointer).</summary>
    internal void Cancel() => Up?.Invoke();
}
