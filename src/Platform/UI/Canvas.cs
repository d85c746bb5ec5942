using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// The root of a screen-space interface. Everything under it is laid out in canvas units at the reference
/// size (1280×720) and scaled to the window.
/// <para>
/// Scale rule: one canvas unit is <c>min(width / 1280, height / 720)</c> pixels, and the canvas covers the
/// whole window, so it is 1280×720 units or larger along one side. The reference area therefore always fits
/// (nothing designed for 1280×720 is cut off), controls anchored to a corner or an edge stay on that corner
/// or edge of the real window, and a card anchored to the middle stays in the middle; on a wider or taller
/// window the extra room appears between the edges and the centre. 1920×1080 is 1280×720 units at 1.5
/// pixels each; 800×600 is 1280×960 units at 0.625.
/// </para>
/// Canvases draw in <see cref="SortOrder"/> order, lowest first; with equal orders the canvas created later
/// draws (and takes the pointer) on top, so screens made from templates stack as they are opened. A canvas
/// below another canvas does not start a new screen: it lays out like a plain panel of its parent.
/// </summary>
public sealed class Canvas : Component
{
    static long created;

    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public int SortOrder { get; set; }

    /// <summary>
    /// The canvas paints every pixel of the window with something opaque (a loading screen): while one is
    /// shown, the 3D scene behind it is not drawn at all.
    /// </summary>
    public bool CoversScreen { get; set; }

    /// <summary>Creation stamp: the tie-breaker between equal sort orders.</summary>
    internal long Sequence { get; } = Interlocked.Increment(ref created);

    /// <summary>Pixels per canvas unit for the current <see cref="Screen"/>.</summary>
    public float Scale => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The whole window in canvas units.</summary>
    public Vector2 Size => SizeFor(Screen.Width, Screen.Height);

    /// <summary>True for a canvas that is not inside another canvas (a screen of its own).</summary>
    public bool IsRoot => Owner.Parent?.GetComponentInParent<Canvas>() == null;

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        Math.Max(1e-4f, Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    public static Vector2 SizeFor(int screenWidth, int screenHeight)
    {
        var s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }

    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;
    public Vector2 CanvasToScreen(Vector2 units) => units * Scale;
}
