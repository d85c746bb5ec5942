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
        UiShaders.Shapes();
        if (radius < 0.5f) Raylib.DrawRectangleRec(Rec(r), ToRaylib(c));
        else Raylib.DrawRectangleRounded(Rec(r), Roundness(r, radius), Segments(radius), ToRaylib(c));
    }

    public static void RoundedOutline(UiRect r, float radius, float thick, UiColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        UiShaders.Shapes();
        // The library strokes outside the rectangle; inset by the thickness so the outline stays inside.
        var inner = r.Inset(thick);
        Raylib.DrawRectangleRoundedLinesEx(Rec(inner), Roundness(inner, Math.Max(0, radius - thick)), Segments(radius), thick, ToRaylib(c));
    }

    /// <summary>Draw the parts an opaque face hides as well, as the frame was drawn before they were left out (to compare the two).</summary>
    internal static bool PaintHidden { get; set; }

    /// <summary>Shadow middles and lip tops left out since the count was last reset.</summary>
    internal static int LeftOut { get; set; }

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
    /// <param name="hidden">
    /// The rounded box and its corner radius where an opaque shape drawn next covers the shadow; the shadow's middle
    /// patch is left out when it lies wholly inside, as those pixels would be painted over anyway (a button's face
    /// is as large as its shadow).
    /// </param>
    public static void SoftShadow(UiRect r, float radius, float blur, float drop, float strength, bool circle = false,
        (UiRect Box, float Radius)? hidden = null)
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
        UiShaders.Textured();
        if (hidden is { } h && !PaintHidden && MiddleHidden(dest, corner, h.Box, h.Radius))
        {
            DrawShadowRing(tex, corner, dest, tint);
            LeftOut++;
        }
        else Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Whether the middle patch of a nine-patch over <paramref name="dest"/> with corners of <paramref name="corner"/>
    /// lies inside the rounded box <paramref name="cover"/> (corner radius <paramref name="radius"/>) with a pixel to
    /// spare, so no pixel on its edge is left to the shadow. The box is convex: its four corners inside will do.
    /// </summary>
    internal static bool MiddleHidden(Rectangle dest, float corner, UiRect cover, float radius)
    {
        if (dest.Width <= 2 * corner || dest.Height <= 2 * corner) return false;
        float l = dest.X + corner, t = dest.Y + corner, r = dest.X + dest.Width - corner, b = dest.Y + dest.Height - corner;
        return Inside(l, t) && Inside(r, t) && Inside(l, b) && Inside(r, b);

        bool Inside(float x, float y)
        {
            var rr = Math.Min(radius, Math.Min(cover.Width, cover.Height) / 2);
            float qx = MathF.Abs(x - cover.Center.X) - (cover.Width / 2 - rr), qy = MathF.Abs(y - cover.Center.Y) - (cover.Height / 2 - rr);
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - rr <= -1;
        }
    }

    /// <summary>
    /// The eight outer patches of a nine-patch, laid out and sampled as the library lays out its own (same corners,
    /// same texture coordinates, same order), without the middle one.
    /// </summary>
    static void DrawShadowRing(Texture2D tex, float corner, Rectangle dest, Color tint)
    {
        float w = tex.Width, h = tex.Height;
        float x0 = 0, y0 = 0, x1 = corner, y1 = corner, x2 = dest.Width - corner, y2 = dest.Height - corner, x3 = dest.Width, y3 = dest.Height;
        float u0 = 0, v0 = 0, u1 = corner / w, v1 = corner / h, u2 = (w - corner) / w, v2 = (h - corner) / h, u3 = 1, v3 = 1;
        Rlgl.SetTexture(tex.Id);
        Rlgl.PushMatrix();
        Rlgl.Translatef(dest.X, dest.Y, 0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Patch(x0, y0, x1, y1, u0, v0, u1, v1);
        Patch(x1, y0, x2, y1, u1, v0, u2, v1);
        Patch(x2, y0, x3, y1, u2, v0, u3, v1);
        Patch(x0, y1, x1, y2, u0, v1, u1, v2);
        Patch(x2, y1, x3, y2, u2, v1, u3, v2);
        Patch(x0, y2, x1, y3, u0, v2, u1, v3);
        Patch(x1, y2, x2, y3, u1, v2, u2, v3);
        Patch(x2, y2, x3, y3, u2, v2, u3, v3);
        Rlgl.End();
        Rlgl.PopMatrix();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quad of a patch, its corners counter-clockwise from the top left.</summary>
    static void Patch(float ax, float ay, float bx, float by, float au, float av, float bu, float bv)
    {
        Rlgl.TexCoord2f(au, av); Rlgl.Vertex2f(ax, ay);
        Rlgl.TexCoord2f(au, bv); Rlgl.Vertex2f(ax, by);
        Rlgl.TexCoord2f(bu, bv); Rlgl.Vertex2f(bx, by);
        Rlgl.TexCoord2f(bu, av); Rlgl.Vertex2f(bx, ay);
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
        UiShaders.Shapes();
        var center = r.Center;
        if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(center, r.Width / 2, ToRaylib(c));
        else Raylib.DrawEllipse((int)MathF.Round(center.X), (int)MathF.Round(center.Y), r.Width / 2, r.Height / 2, ToRaylib(c));
    }

    public static void Circle(Vector2 center, float radius, UiColor c)
    {
        if (c.A == 0 || radius <= 0) return;
        UiShaders.Shapes();
        Raylib.DrawCircleV(center, radius, ToRaylib(c));
    }

    /// <summary>A filled triangle in any winding (the library draws only one winding).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, UiColor color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        UiShaders.Shapes();
        Raylib.DrawTriangle(a, b, c, ToRaylib(color));
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float thick, UiColor c)
    {
        var rc = ToRaylib(c);
        UiShaders.Shapes();
        Raylib.DrawLineEx(a, b, thick, rc);
        Raylib.DrawCircleV(a, thick / 2, rc);
        Raylib.DrawCircleV(b, thick / 2, rc);
    }

    public static void Polyline(ReadOnlySpan<Vector2> points, float thick, UiColor c)
    {
        for (var i = 0; i + 1 < points.Length; i++) Stroke(points[i], points[i + 1], thick, c);
    }

    /// <summary>An arc of a ring, angles in degrees clockwise from +x (screen y is down).</summary>
    public static void Arc(Vector2 center, float radius, float thick, float fromDeg, float toDeg, UiColor c)
    {
        UiShaders.Shapes();
        Raylib.DrawRing(center, radius - thick / 2, radius + thick / 2, fromDeg, toDeg, 36, ToRaylib(c));
    }
}
