using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// The game's icon, drawn in code at any size: a knobbly off-road tyre throwing up dust in front of green hills and
/// brown earth, under a sunset, on a rounded square. The window takes it at the sizes a desktop shows (<see cref="WindowSizes"/>);
/// the installed packages carry it as files (<see cref="Files"/>), written by <c>--write-icons</c>.
/// </summary>
/// <remarks>
/// Every shape is a signed distance in icon units (0..1 across, y down) and its edge covers a pixel in proportion,
/// so each size is sharp and smooth without supersampling: a 128 px icon costs well under a millisecond.
/// </remarks>
public static class GameIcon
{
    /// <summary>The sizes the window hands the desktop (title bar, task bar, switcher).</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128];

    /// <summary>The sizes of the menu entry's icons (the freedesktop icon theme's folders).</summary>
    public static readonly int[] MenuSizes = [32, 48, 64, 128, 256];

    static readonly int[] windowsIconSizes = [16, 24, 32, 48, 64, 128, 256];
    static readonly int[] macIconSizes = [16, 32, 64, 128, 256, 512];

    static readonly Vector3 skyTop = Hex(0xE8833A);      // sunset orange
    static readonly Vector3 skyLow = Hex(0xF6C56E);      // the glow at the horizon
    static readonly Vector3 sun = Hex(0xFCE7B0);
    static readonly Vector3 hills = Hex(0x2F5D3A);       // forest green
    static readonly Vector3 earth = Hex(0x5B4636);       // mud brown
    static readonly Vector3 dust = Hex(0xD8C49A);        // sand
    static readonly Vector3 rubber = Hex(0x24211F);
    static readonly Vector3 sidewall = Hex(0x3A3532);
    static readonly Vector3 rim = Hex(0xE9DDBE);
    static readonly Vector3 rimShade = Hex(0xA8926A);
    static readonly Vector3 hole = Hex(0x3B3027);

    static readonly Vector2 tyreCentre = new(0.42f, 0.64f);
    const float TyreRadius = 0.235f;
    const float KnobHeight = 0.032f;
    const int Knobs = 16;

    public static Texture Draw(int size)
    {
        var texture = new Texture(size, size, "Icon") { Repeat = false };
        var pixels = texture.Pixels;
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
            var colour = Colour(p, pixel);
            var alpha = Cover(RoundedSquare(p), pixel);
            var i = (y * size + x) * 4;
            pixels[i] = ToByte(colour.X);
            pixels[i + 1] = ToByte(colour.Y);
            pixels[i + 2] = ToByte(colour.Z);
            pixels[i + 3] = ToByte(alpha);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>The icon files the packages carry, by file name: PNGs for the Linux menu, one ICO for Windows, one ICNS for macOS.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Files()
    {
        var files = MenuSizes.Select(s => ($"trailbreaker-{s}.png", ImageFiles.EncodePng(Draw(s)))).ToList();
        files.Add(("trailbreaker.ico", ImageFiles.EncodeIco(windowsIconSizes.Select(Draw).ToArray())));
        files.Add(("trailbreaker.icns", ImageFiles.EncodeIcns(macIconSizes.Select(Draw).ToArray())));
        return files;
    }

    static Vector3 Colour(Vector2 p, float pixel)
    {
        // Sky, darker at the top, glowing towards the horizon.
        var c = Vector3.Lerp(skyTop, skyLow, Math.Clamp(p.Y / 0.62f, 0f, 1f));
        c = Over(c, sun, Cover(Vector2.Distance(p, new Vector2(0.72f, 0.5f)) - 0.15f, pixel));
        // Two ranges of ground: far wooded hills, then the earth the tyre stands on.
        var ridge = 0.56f + 0.05f * MathF.Sin(p.X * 5.2f + 1.1f) + 0.025f * MathF.Sin(p.X * 12.5f + 0.4f);
        c = Over(c, hills * (1f - 0.25f * Math.Clamp((p.Y - ridge) / 0.2f, 0f, 1f)), Cover(ridge - p.Y, pixel));
        var ground = 0.75f + 0.035f * MathF.Sin(p.X * 3.3f + 2.4f);
        c = Over(c, earth, Cover(ground - p.Y, pixel));
        // Dust thrown up behind the tyre as it climbs to the right.
        var puff = MathF.Min(Vector2.Distance(p, new Vector2(0.17f, 0.84f)) - 0.075f,
            MathF.Min(Vector2.Distance(p, new Vector2(0.1f, 0.77f)) - 0.05f, Vector2.Distance(p, new Vector2(0.26f, 0.91f)) - 0.06f));
        c = Over(c, dust, 0.7f * Cover(puff, pixel));
        return Tyre(c, p - tyreCentre, pixel);
    }

    static Vector3 Tyre(Vector3 c, Vector2 q, float pixel)
    {
        var r = q.Length();
        // The tread: a ring of blocks standing out of the tyre's round, every other one shifted sideways as on a mud tyre.
        var step = MathF.Tau / Knobs;
        var a = MathF.Atan2(q.Y, q.X) + step * 0.25f;
        var index = (int)MathF.Floor(a / step + 0.5f);
        a -= step * index;
        var local = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        var shift = (index & 1) == 0 ? 0.006f : -0.006f;
        var knob = Box(local - new Vector2(TyreRadius + KnobHeight * 0.5f - 0.01f, shift), new Vector2(KnobHeight * 0.5f + 0.01f, 0.026f), 0.007f);
        var tyre = MathF.Min(r - TyreRadius, knob);
        c = Over(c, rubber, Cover(tyre, pixel));
        c = Over(c, sidewall, Cover(MathF.Abs(r - 0.19f) - 0.012f, pixel));
        // The rim, shaded on its lower edge, with five holes and the hub.
        c = Over(c, rimShade, Cover(r - 0.135f, pixel));
        c = Over(c, rim, Cover(Vector2.Distance(q, new Vector2(-0.006f, -0.008f)) - 0.122f, pixel));
        var holes = float.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var t = MathF.Tau * i / 5f - MathF.PI / 2f;
            holes = MathF.Min(holes, Vector2.Distance(q, new Vector2(MathF.Cos(t), MathF.Sin(t)) * 0.074f) - 0.025f);
        }
        c = Over(c, hole, Cover(holes, pixel));
        c = Over(c, rimShade, Cover(r - 0.03f, pixel));
        return c;
    }

    /// <summary>Distance to the icon's rounded square (a small margin, the corners a fifth of the side).</summary>
    static float RoundedSquare(Vector2 p) => Box(p - new Vector2(0.5f), new Vector2(0.47f), 0.2f);

    /// <summary>Signed distance to a box of half-size <paramref name="half"/> with corners rounded by <paramref name="round"/>.</summary>
    static float Box(Vector2 p, Vector2 half, float round)
    {
        var d = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside).</summary>
    static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    static Vector3 Over(Vector3 under, Vector3 over, float cover) => Vector3.Lerp(under, over, cover);

    static Vector3 Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
