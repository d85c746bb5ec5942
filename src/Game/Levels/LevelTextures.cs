using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The images a level is painted with: the grain tiled over the ground (so speed reads from the ground rushing by),
/// the road's cross-section with its verges and ruts, and the hazard stripes that only dangerous things wear.
/// All generated from the level's colours; the same level gives the same images.
/// </summary>
public static class LevelTextures
{
    /// <summary>The stripe colours of everything that fails the level; no scenery, track or sign uses them together.</summary>
    public static readonly Rgba HazardRed = Rgba.FromHex("#C8453A");
    public static readonly Rgba HazardWhite = Rgba.FromHex("#F4F1EA");

    /// <summary>Diagonal red and white bands, four across the image: the warning paint of barriers, barrels and the like.</summary>
    public static Texture Hazard()
    {
        const int size = 64;
        var t = new Texture(size, size, "Hazard") { Smooth = false };
        return t.Fill((x, y) => ((x + y) / (size / 4)) % 2 == 0 ? HazardRed : HazardWhite);
    }

    /// <summary>
    /// A light grain to multiply the terrain's vertex colours by: white is the colour itself, the darker marks are the
    /// detail. <paramref name="strength"/> 0 is plain, 1 a strong pattern.
    /// </summary>
    public static Texture Detail(string kind, float strength, int seed)
    {
        // Drawn at 256 texels over the 4 m tile with every mark soft-edged, then averaged down to 128: the ground
        // right under the camera shows grain rather than magnified square texels, and the image the software
        // rasteriser reads for most of the screen stays small (side by side on level 15, the 256 one cost the
        // pixel threads about a tenth more).
        const int size = 256;
        var noise = Texture.Noise(Rgba.Black, Rgba.White, size, kind is "mud" ? 4 : 8, seed, 0.06f);
        var rng = new Random(seed * 17 + 3);
        // Marks laid down first (tufts, pebbles, needles), then mixed with the noise per pixel.
        var marks = new float[size * size];
        void Mark(int i, float depth)
        {
            if (depth > marks[i]) marks[i] = depth;
        }
        void Dab(float cx, float cy, float r, float depth)
        {
            var reach = (int)MathF.Ceiling(r + 1);
            for (var dy = -reach; dy <= reach; dy++)
                for (var dx = -reach; dx <= reach; dx++)
                {
                    var px = (int)cx + dx;
                    var py = (int)cy + dy;
                    var d = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy));
                    // A rounded pebble: full in its middle, fading over its last texel and a half.
                    var k = Math.Clamp((r + 0.75f - d) / 1.5f, 0, 1);
                    if (k > 0) Mark(((py % size + size) % size) * size + (px % size + size) % size, depth * k * k * (3 - 2 * k));
                }
        }
        void Stroke(float x, float y, int len, float dx, float dy, float depth)
        {
            // A blade or needle: a line two texels wide whose edges are half as dark.
            for (var k = 0; k < len; k++)
            {
                var px = (int)(x + dx * k);
                var py = (int)(y + dy * k);
                var fade = 1 - 0.5f * k / len;
                Mark(((py % size + size) % size) * size + (px % size + size) % size, depth * fade);
                Mark(((py % size + size) % size) * size + ((px + 1) % size + size) % size, depth * fade * 0.5f);
            }
        }
        switch (kind)
        {
            case "grass":
                for (var i = 0; i < 3600; i++) Stroke(rng.Next(size), rng.Next(size), 4 + rng.Next(7), (rng.Next(3) - 1) * 0.5f, -1, 0.45f + (float)rng.NextDouble() * 0.45f);
                break;
            case "gravel":
                for (var i = 0; i < 1500; i++) Dab(rng.Next(size), rng.Next(size), 1 + (float)rng.NextDouble() * 2.5f, 0.3f + (float)rng.NextDouble() * 0.5f);
                break;
            case "needles":
                for (var i = 0; i < 2600; i++)
                {
                    var a = (float)(rng.NextDouble() * Math.PI * 2);
                    Stroke(rng.Next(size), rng.Next(size), 6 + rng.Next(7), MathF.Cos(a), MathF.Sin(a), 0.65f);
                }
                break;
            case "snow":
                for (var i = 0; i < 500; i++) Dab(rng.Next(size), rng.Next(size), 1.2f, 0.3f);
                break;
        }
        var full = new float[size * size];
        var px = noise.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                full[y * size + x] = Grain(x, y);
        const int half = size / 2;
        var t = new Texture(half, half, "Detail " + kind);
        return t.Fill((x, y) =>
        {
            var i = 2 * y * size + 2 * x;
            var k = (full[i] + full[i + 1] + full[i + size] + full[i + size + 1]) / 4;
            return new Rgba(k, k, k);
        });

        float Grain(int x, int y)
        {
            var n = px[(y * size + x) * 4] / 255f;
            var v = kind switch
            {
                // Wind ripples across the sand.
                "sand" => 0.5f + 0.5f * MathF.Sin((x + n * 28f) * MathF.PI * 2 / 32f),
                // Churned mud: soft wet and dry patches rather than a two-tone print.
                "mud" => Math.Clamp((n - 0.3f) * 2.2f, 0.2f, 0.95f),
                _ => n,
            };
            var dark = 0.5f * (1 - v) + marks[y * size + x];
            return 1 - Math.Clamp(dark, 0, 1) * 0.55f * strength;
        }
    }

    /// <summary>
    /// The top of a bedrock slab in the rock's colour: mottled weathering, a few dark cracks wandering across it and
    /// pale lichen spots, all large enough to read when the image is stretched once over a slab.
    /// </summary>
    public static Texture Slab(Rgba rock, float width, int seed)
    {
        const int size = 256;
        var noise = Texture.Noise(Rgba.Black, Rgba.White, size, 6, seed, 0.04f);
        var px = noise.Pixels;
        var rng = new Random(seed);
        var crack = new float[size * size];
        for (var c = 0; c < 5; c++)
        {
            float x = rng.Next(size), y = rng.Next(size);
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            for (var k = 0; k < 220; k++)
            {
                a += (float)(rng.NextDouble() - 0.5) * 0.5f;
                x += MathF.Cos(a);
                y += MathF.Sin(a);
                var i = (((int)y % size + size) % size) * size + ((int)x % size + size) % size;
                crack[i] = 1;
            }
        }
        var lichen = Rgba.Lerp(rock, Rgba.FromHex("#C8C49A"), 0.5f);
        var t = new Texture(size, size, "Slab");
        _ = width;
        return t.Fill((x, y) =>
        {
            var n = px[(y * size + x) * 4] / 255f;
            var c = rock * (0.82f + 0.3f * n);
            if (n > 0.86f) c = Rgba.Lerp(c, lichen, (n - 0.86f) * 5);
            if (crack[y * size + x] > 0) c = c * 0.55f;
            return c with { A = 1 };
        });
    }

    /// <summary>
    /// Water seen from above: a deep colour with lighter ripple crests drawn as stretched wavy bands, so when the
    /// image slides along the river the surface reads as flowing. It tiles seamlessly (whole periods across it).
    /// </summary>
    public static Texture Water(Rgba deep, int seed)
    {
        const int size = 128;
        var noise = Texture.Noise(Rgba.Black, Rgba.White, size, 4, seed + 11, 0f);
        var px = noise.Pixels;
        var crest = Rgba.Lerp(deep, Rgba.FromHex("#D8ECF4"), 0.55f);
        var shade = deep * 0.8f;
        var t = new Texture(size, size, "Water");
        return t.Fill((x, y) =>
        {
            var n = px[(y * size + x) * 4] / 255f;
            var u = x / (float)size;
            var v = y / (float)size;
            // Ripples across the flow, bent by the noise; two sets at different scales.
            var a = MathF.Sin((v * 6 + 0.35f * MathF.Sin(u * MathF.PI * 4) + n * 0.8f) * MathF.PI * 2);
            var b = MathF.Sin((v * 14 + u * 2 + n * 1.3f) * MathF.PI * 2);
            var k = Math.Clamp(MathF.Pow(MathF.Max(0, a), 6) * 0.8f + MathF.Pow(MathF.Max(0, b), 10) * 0.5f, 0, 1);
            var c = Rgba.Lerp(Rgba.Lerp(shade, deep, n), crest, k);
            return c with { A = 1 };
        });
    }

    /// <summary>
    /// The road across its width (u 0 to 1) and along it (v tiles): a verge at each edge, a worn line inside it, two
    /// darker wheel ruts and a paler crown between them, over a grain in the road's own colour.
    /// </summary>
    public static Texture Road(Rgba road, Rgba verge, int seed)
    {
        const int size = 128;
        var noise = Texture.Noise(Rgba.Black, Rgba.White, size, 8, seed + 5, 0.25f);
        var px = noise.Pixels;
        var rut = road * 0.7f;
        var edge = road * 0.82f;
        var crown = Rgba.Lerp(road * 1.08f, verge, 0.18f);
        var t = new Texture(size, size, "Road");
        return t.Fill((x, y) =>
        {
            var u = (x + 0.5f) / size;
            var n = px[(y * size + x) * 4] / 255f;
            var across = MathF.Abs(u - 0.5f) * 2; // 0 at the centre, 1 at the edge
            Rgba c;
            if (across > 0.86f)
            {
                // The verge: tufts break into the edge of the surface.
                c = n > 0.58f - (across - 0.86f) * 3 ? verge : edge;
            }
            else if (across > 0.8f) c = edge;
            else
            {
                var ruts = MathF.Abs(across - 0.5f);
                c = ruts < 0.1f ? Rgba.Lerp(rut, road, ruts / 0.1f * 0.6f) : across < 0.3f ? Rgba.Lerp(crown, road, across / 0.3f) : road;
            }
            var grain = 0.86f + 0.28f * n;
            return (c * grain) with { A = 1 };
        });
    }
}
