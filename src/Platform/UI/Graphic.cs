using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>Something a canvas draws: a colour, and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>When true the graphic catches the pointer (and hides what is under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectLayout Layout => RectLayout.Of(Owner);
}
