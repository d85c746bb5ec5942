using System.Numerics;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The background: a gradient from the ground colour below the horizon through the horizon colour to the
/// top colour overhead, with a glow around the sun. Shared by reference like any material.
/// </summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "Sky";
    public Rgba Top { get; set; } = Rgba.FromHex("#3F7FC0");
    public Rgba Horizon { get; set; } = Rgba.FromHex("#BFD9EA");
    public Rgba Ground { get; set; } = Rgba.FromHex("#6B6152");

    /// <summary>Towards the sun, from the scene (need not be unit length).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, 0.6f, 0.5f));
    public Rgba SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Angular size of the sun's disc in degrees; the glow spreads several times wider.</summary>
    public float SunSize { get; set; } = 2.5f;

    /// <summary>How sharply the gradient turns from horizon to top colour (1 linear, higher hugs the horizon).</summary>
    public float Exponent { get; set; } = 1.6f;

    /// <summary>When true the glow sits where the scene's sun light comes from (if there is one), so light and sky agree.</summary>
    public bool FollowSunLight { get; set; } = true;

    /// <summary>A clear midday sky: deep blue overhead, pale haze at the horizon, a high white sun.</summary>
    public static SkyMaterial Day() => new()
    {
        Name = "Day",
        Top = Rgba.FromHex("#3F7FC0"),
        Horizon = Rgba.FromHex("#BFD9EA"),
        Ground = Rgba.FromHex("#6B6152"),
        SunDirection = Vector3.Normalize(new Vector3(0.35f, 0.75f, 0.45f)),
        SunColor = new Rgba(1f, 0.96f, 0.88f),
        SunSize = 2.5f,
        Exponent = 1.6f,
    };

    /// <summary>Sunset: violet dusk overhead, a burning orange horizon and a low, large, red-gold sun.</summary>
    public static SkyMaterial Sunset() => new()
    {
        Name = "Sunset",
        Top = Rgba.FromHex("#2E2A5C"),
        Horizon = Rgba.FromHex("#E8833A"),
        Ground = Rgba.FromHex("#3A2A26"),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, 0.12f, 0.8f)),
        SunColor = Rgba.FromHex("#FFB060"),
        SunSize = 4f,
        Exponent = 0.9f,
    };

    /// <summary>The sky colour seen along a view direction (the shader does the same per pixel).</summary>
    public Rgba ColorAt(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        if (d.Y >= 0)
            return Rgba.Lerp(Horizon, Top, MathF.Pow(d.Y, 1f / Math.Max(Exponent, 0.05f)));
        return Rgba.Lerp(Horizon, Ground, MathF.Min(1f, -d.Y * 6f));
    }
}
