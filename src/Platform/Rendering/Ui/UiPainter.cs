using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>Shape drawing in screen pixels: rounded rectangles, soft shadows, thick strokes, triangles.</summary>
internal static class UiPainter
{
    public static Color ToRaylib(UiColor c) => new(c.R, c.G, c.B, c.A);

    static Rectangle Rec(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    static float Roundness(UiRect r, float radius)
    {
        var m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 1.5f), 6, 24);

    public static void RoundedRect(UiRect r, float radius, UiColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius < 0.5f) Raylib.DrawRectangleRec(Rec(r), ToRaylib(c));
        else Raylib.DrawRectangleRounded(Rec(r), Roundness(r, radius), Segments(radius), ToRaylib(c));
    }

    public static void RoundedOutline(UiRect r, float radius, float thick, UiColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        // The library strokes outside the rectangle; inset by the thickness so the outline stays inside.
        var inner = r.Inset(thick);
        Raylib.DrawRectangleRoundedLinesEx(Rec(inner), Roundness(inner, Math.Max(0, radius - thick)), Segments(radius), thick, ToRaylib(c));
    }

    /// <summary>A blurred dark copy of the shape below it: layers that grow outwards and fade.</summary>
    public static void SoftShadow(UiRect r, float radius, float blur, float drop, float strength, bool circle = false)
    {
        if (strength <= 0.003f) return;
        const int layers = 8;
        var baseRect = r.Offset(0, drop);
        for (var i = layers; i >= 1; i--)
        {
            var grow = blur * i / layers;
            var layer = new UiRect(baseRect.X - grow, baseRect.Y - grow, baseRect.Width + 2 * grow, baseRect.Height + 2 * grow);
            var c = new UiColor(0, 0, 0).WithAlpha(strength / layers * 1.6f);
            if (circle) Raylib.DrawEllipse((int)layer.Center.X, (int)layer.Center.Y, layer.Width / 2, layer.Height / 2, ToRaylib(c));
            else RoundedRect(layer, radius + grow, c);
        }
    }

    public static void Ellipse(UiRect r, UiColor c)
    {
        if (c.A == 0) return;
        var center = r.Center;
        if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(center, r.Width / 2, ToRaylib(c));
        else Raylib.DrawEllipse((int)MathF.Round(center.X), (int)MathF.Round(center.Y), r.Width / 2, r.Height / 2, ToRaylib(c));
    }

    public static void Circle(Vector2 center, float radius, UiColor c)
    {
        if (c.A > 0 && radius > 0) Raylib.DrawCircleV(center, radius, ToRaylib(c));
    }

    /// <summary>A filled triangle in any winding (the library draws only one winding).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, UiColor color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, ToRaylib(color));
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float thick, UiColor c)
    {
        var rc = ToRaylib(c);
        Raylib.DrawLineEx(a, b, thick, rc);
        Raylib.DrawCircleV(a, thick / 2, rc);
        Raylib.DrawCircleV(b, thick / 2, rc);
    }

    public static void Polyline(ReadOnlySpan<Vector2> points, float thick, UiColor c)
    {
        for (var i = 0; i + 1 < points.Length; i++) Stroke(points[i], points[i + 1], thick, c);
    }

    /// <summary>An arc of a ring, angles in degrees clockwise from +x (screen y is down).</summary>
    public static void Arc(Vector2 center, float radius, float thick, float fromDeg, float toDeg, UiColor c) =>
        Raylib.DrawRing(center, radius - thick / 2, radius + thick / 2, fromDeg, toDeg, 36, ToRaylib(c));
}
