using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The driving scene's two skies. Their horizons are the fog colours the level set-up picks with them, so the far
/// hills fade into the sky rather than into a grey band.
/// </summary>
public static class Skies
{
    public static SkyMaterial Day() => new()
    {
        Name = "Day",
        Top = Rgba.FromHex("#3A62B8"),
        Horizon = Rgba.FromBytes(100, 114, 210),
        Ground = Rgba.FromHex("#5A5E70"),
        SunDirection = Vector3.Normalize(new Vector3(0.35f, 0.75f, 0.45f)),
        SunColor = new Rgba(1f, 0.96f, 0.88f),
        SunSize = 2.5f,
        Exponent = 1.4f,
    };

    public static SkyMaterial Sunset() => new()
    {
        Name = "Sunset",
        Top = Rgba.FromHex("#2E2A5C"),
        Horizon = Rgba.FromBytes(210, 134, 100),
        Ground = Rgba.FromHex("#4A3430"),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, 0.14f, 0.8f)),
        SunColor = Rgba.FromHex("#FFB060"),
        SunSize = 4f,
        Exponent = 0.9f,
    };
}
