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

    /// <summary>Layers of the shadow: copies of the shape that grow outwards, each faint, stacked.</summary>
    const int ShadowLayers = 8;

    /// <summary>The strength the shadow pictures are made for; other strengths tint them lighter.</summary>
    const float ShadowReference = 0.45f;

    static readonly Dictionary<(int Radius, int Blur), Texture2D> shadows = new();

    /// <summary>
    /// A blurred dark copy of the shape below it: <see cref="ShadowLayers"/> copies that grow outwards and fade.
    /// The stack is drawn once into a small picture per corner radius and blur, then stretched over the shape as
    /// nine patches (corners kept, edges and middle stretched): one pass over the pixels instead of one per
    /// layer, which a software rasteriser feels on every button.
    /// </summary>
    public static void SoftShadow(UiRect r, float radius, float blur, float drop, float strength, bool circle = false)
    {
        if (strength <= 0.003f || r.Width <= 0 || r.Height <= 0) return;
        var baseRect = r.Offset(0, drop);
        var half = Math.Min(baseRect.Width, baseRect.Height) / 2;
        var rad = (int)MathF.Round(Math.Clamp(circle ? half : radius, 0, half));
        var b = Math.Max(1, (int)MathF.Round(blur));
        var tex = ShadowPicture(rad, b);
        var corner = rad + b;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = corner, Top = corner, Right = corner, Bottom = corner,
            Layout = NPatchLayout.NinePatch,
        };
        var dest = new Rectangle(baseRect.X - b, baseRect.Y - b, baseRect.Width + 2 * b, baseRect.Height + 2 * b);
        var tint = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(255 * strength / ShadowReference), 0, 255));
        Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>The shadow of a shape two pixels longer than its corners each way, in black with the stack's alpha.</summary>
    static unsafe Texture2D ShadowPicture(int radius, int blur)
    {
        if (shadows.TryGetValue((radius, blur), out var t)) return t;
        var size = 2 * (radius + blur) + 2;
        var pixels = new byte[size * size * 4];
        // The shape without blur: centred, blur pixels in from each side.
        var hx = size / 2f - blur;
        var a = ShadowReference / ShadowLayers * 1.6f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - size / 2f), py = MathF.Abs(y + 0.5f - size / 2f);
                var clear = 1f;
                for (var i = 1; i <= ShadowLayers; i++)
                {
                    var grow = blur * i / (float)ShadowLayers;
                    var h = hx + grow;
                    var rr = Math.Min(radius + grow, h);
                    // Signed distance to the rounded box of this layer; a pixel's coverage from half a pixel either side.
                    float qx = px - (h - rr), qy = py - (h - rr);
                    var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                    var sd = outside + MathF.Min(MathF.Max(qx, qy), 0) - rr;
                    clear *= 1 - a * Math.Clamp(0.5f - sd, 0, 1);
                }
                var o = (y * size + x) * 4;
                pixels[o + 3] = (byte)MathF.Round(255 * (1 - clear));
            }
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        shadows[(radius, blur)] = t;
        return t;
    }

    /// <summary>Frees the shadow pictures (the window is closing or being made anew).</summary>
    public static void Unload()
    {
        foreach (var t in shadows.Values) Raylib.UnloadTexture(t);
        shadows.Clear();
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
