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
        const int size = 128;
        var noise = Texture.Noise(Rgba.Black, Rgba.White, size, kind is "mud" ? 4 : 8, seed, 0.1f);
        var rng = new Random(seed * 17 + 3);
        // Marks laid down first (tufts, pebbles, needles), then mixed with the noise per pixel.
        var marks = new float[size * size];
        void Dab(int cx, int cy, int r, float depth)
        {
            for (var dy = -r; dy <= r; dy++)
                for (var dx = -r; dx <= r; dx++)
                    if (dx * dx + dy * dy <= r * r)
                    {
                        var i = ((cy + dy + size) % size) * size + (cx + dx + size) % size;
                        marks[i] = MathF.Max(marks[i], depth);
                    }
        }
        void Stroke(int x, int y, int len, int dx, int dy, float depth)
        {
            for (var k = 0; k < len; k++)
            {
                var i = ((y + dy * k + size * 8) % size) * size + (x + dx * k + size * 8) % size;
                marks[i] = MathF.Max(marks[i], depth);
            }
        }
        switch (kind)
        {
            case "grass":
                for (var i = 0; i < 900; i++) Stroke(rng.Next(size), rng.Next(size), 2 + rng.Next(4), rng.Next(3) - 1, -1, 0.5f + (float)rng.NextDouble() * 0.5f);
                break;
            case "gravel":
                for (var i = 0; i < 420; i++) Dab(rng.Next(size), rng.Next(size), 1 + rng.Next(2), 0.4f + (float)rng.NextDouble() * 0.6f);
                break;
            case "needles":
                for (var i = 0; i < 700; i++)
                {
                    var dir = rng.Next(4);
                    Stroke(rng.Next(size), rng.Next(size), 3 + rng.Next(4), dir switch { 0 => 1, 1 => 1, 2 => 0, _ => -1 }, dir switch { 0 => 0, 1 => 1, _ => 1 }, 0.7f);
                }
                break;
            case "snow":
                for (var i = 0; i < 160; i++) Dab(rng.Next(size), rng.Next(size), 1, 0.35f);
                break;
        }
        var t = new Texture(size, size, "Detail " + kind);
        var px = noise.Pixels;
        return t.Fill((x, y) =>
        {
            var n = px[(y * size + x) * 4] / 255f;
            var v = kind switch
            {
                // Wind ripples across the sand.
                "sand" => 0.5f + 0.5f * MathF.Sin((x + n * 14f) * MathF.PI * 2 / 16f),
                "mud" => n < 0.45f ? 0.2f : 0.9f,
                _ => n,
            };
            var dark = 0.55f * (1 - v) + marks[y * size + x];
            var k = 1 - Math.Clamp(dark, 0, 1) * 0.55f * strength;
            return new Rgba(k, k, k);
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
