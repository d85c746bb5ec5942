using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// Layout and order of the UI trees: rectangles, the root canvas of an object, and the draw order that
/// the renderer and the hit test share (canvases by sort order then creation, inside a canvas depth first
/// with later siblings and children on top).
/// </summary>
public static class UiTree
{
    /// <summary>The screen canvas an object belongs to (the outermost canvas above it), or null.</summary>
    public static Canvas? CanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Pixels per canvas unit for the object's canvas (the reference scale when it has none).</summary>
    public static float ScaleOf(SceneObject o) => Canvas.ScaleFor(Screen.Width, Screen.Height);

    static bool IsRootCanvas(SceneObject o) => o.GetComponent<Canvas>() != null && o.Parent?.GetComponentInParent<Canvas>() == null;

    static UiRect ScreenInUnits()
    {
        var size = Canvas.SizeFor(Screen.Width, Screen.Height);
        return new UiRect(0, 0, size.X, size.Y);
    }

    /// <summary>The parent's rectangle before any scale, canvas units.</summary>
    public static UiRect ParentRect(SceneObject o) =>
        o.Parent == null || IsRootCanvas(o) ? ScreenInUnits() : UnscaledRectOf(o.Parent);

    internal static UiRect UnscaledRectOf(SceneObject o)
    {
        if (IsRootCanvas(o)) return ScreenInUnits();
        var parent = o.Parent == null ? ScreenInUnits() : UnscaledRectOf(o.Parent);
        return o.GetComponent<RectLayout>() is { } rl ? rl.Compute(parent, false) : parent;
    }

    /// <summary>The object's rectangle in canvas units with the scales of it and its parents applied.</summary>
    public static UiRect RectOf(SceneObject o)
    {
        var r = UnscaledRectOf(o);
        for (var x = o; x != null && !IsRootCanvas(x); x = x.Parent)
        {
            if (x.GetComponent<RectLayout>() is not { } rl) continue;
            var sc = x.Transform.LocalScale;
            var sx = MathF.Abs(sc.X);
            var sy = MathF.Abs(sc.Y);
            if (sx == 1 && sy == 1) continue;
            var own = UnscaledRectOf(x);
            var pivot = new Vector2(own.X + own.Width * rl.Pivot.X, own.Y + own.Height * rl.Pivot.Y);
            var tl = pivot + (r.Position - pivot) * new Vector2(sx, sy);
            r = new UiRect(tl.X, tl.Y, r.Width * sx, r.Height * sy);
        }
        return r;
    }

    public static UiRect ScreenRectOf(SceneObject o) => RectOf(o).Scaled(ScaleOf(o));

    /// <summary>Root canvases of the active scene that are active, bottom first.</summary>
    public static List<Canvas> CanvasesInOrder()
    {
        var list = new List<Canvas>();
        CanvasesInOrder(list);
        return list;
    }

    /// <summary>
    /// The same canvases into a list the caller keeps (it is emptied first), so a caller that asks every frame
    /// allocates nothing.
    /// </summary>
    public static void CanvasesInOrder(List<Canvas> into)
    {
        Engine.FindComponents(into);
        into.RemoveAll(notRootCanvas);
        into.Sort(byDrawOrder);
    }

    static readonly Predicate<Canvas> notRootCanvas = c => !c.Enabled || !c.IsRoot;
    static readonly Comparison<Canvas> byDrawOrder = (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Every active UI object in draw order, bottom first (what is drawn last is on top).</summary>
    public static List<SceneObject> DrawOrder()
    {
        var list = new List<SceneObject>();
        DrawOrder(list);
        return list;
    }

    /// <summary>The same draw order into a list the caller keeps (it is emptied first).</summary>
    public static void DrawOrder(List<SceneObject> into)
    {
        into.Clear();
        var canvases = canvasScratch;
        CanvasesInOrder(canvases);
        for (var i = 0; i < canvases.Count; i++)
            Collect(canvases[i].Owner, into);
        canvases.Clear();
    }

    // Only DrawOrder uses it, and Collect calls nothing that could come back into DrawOrder.
    static readonly List<Canvas> canvasScratch = new();

    static void Collect(SceneObject o, List<SceneObject> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        list.Add(o);
        for (var i = 0; i < o.ChildCount; i++)
            Collect(o.GetChild(i), list);
    }
}
