using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in canvas units (origin top-left, x right, y down).
/// <para>
/// The anchors pick a region of the parent as fractions (0,0 top-left to 1,1 bottom-right). With both
/// anchors equal the object has a fixed <see cref="Size"/> and its pivot sits at the anchor point plus
/// <see cref="AnchoredPosition"/>; with anchors apart it stretches with the parent and
/// <see cref="SizeDelta"/> is how much larger than the anchor region it is (negative for margins).
/// The transform's local scale (x, y) scales the rectangle about the pivot, children included.
/// </para>
/// An object under a canvas without a RectLayout fills its parent.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchor reference point, canvas units (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchor region's size, canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The anchors as one point (both equal); reading it gives AnchorMin.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>The laid-out size in canvas units. Setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => UnscaledRect().Size;
        set => SizeDelta = value - (AnchorMax - AnchorMin) * UiTree.ParentRect(Owner).Size;
    }

    /// <summary>Offset of the top-left corner from the anchor region's top-left, canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchor region's bottom-right, canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle in canvas units, following every parent (scale included).</summary>
    public UiRect Rect => UiTree.RectOf(Owner);

    /// <summary>The rectangle in screen pixels.</summary>
    public UiRect ScreenRect => UiTree.ScreenRectOf(Owner);

    /// <summary>Fixed size at an anchor point; the pivot defaults to the same point, so (1,0) hugs the top-right corner.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the margins (left, top, right, bottom) in canvas units.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>The RectLayout of an object, added if missing.</summary>
    public static RectLayout Of(SceneObject o) => o.GetComponent<RectLayout>() ?? o.AddComponent<RectLayout>();

    internal UiRect UnscaledRect() => Compute(UiTree.ParentRect(Owner), false);

    internal UiRect Compute(UiRect parent, bool withScale)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var topLeft = pivotPoint - size * Pivot;
        if (withScale)
        {
            var sc = Transform.LocalScale;
            var sx = MathF.Abs(sc.X);
            var sy = MathF.Abs(sc.Y);
            if (sx != 1 || sy != 1)
            {
                topLeft = pivotPoint - (pivotPoint - topLeft) * new Vector2(sx, sy);
                size *= new Vector2(sx, sy);
            }
        }
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
