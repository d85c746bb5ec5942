using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The driving scene's skies. A level file names the two it may start under (its "skies"; a day level takes the
/// day and the sunset by default, a dusk level the sunset and the dusk), and each run draws one of the two. Their
/// horizons are the fog colours the level set-up uses with them, so the far hills fade into the sky rather than
/// into a grey band.
/// </summary>
public static class Skies
{
    /// <summary>Every sky a level file may name, in the order its error message lists them.</summary>
    public static IReadOnlyList<string> Names => SkyNames.All;

    /// <summary>The pair a level of this mood starts under when its file names none.</summary>
    public static string[] PairFor(string mood) => SkyNames.PairFor(mood);

    /// <summary>A fresh sky of one of <see cref="Names"/>; null for a name that is not one.</summary>
    public static SkyMaterial? Named(string name) => name switch
    {
        "day" => Day(),
        "sunset" => Sunset(),
        "dusk" => Dusk(),
        "morning" => Morning(),
        "overcast" => Overcast(),
        "haze" => Haze(),
        "mist" => Mist(),
        "golden" => Golden(),
        _ => null,
    };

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

    /// <summary>After the sun has gone: deep indigo overhead over a dim rose band, the last glow low and red.</summary>
    public static SkyMaterial Dusk() => new()
    {
        Name = "Dusk",
        Top = Rgba.FromHex("#1C1F4A"),
        Horizon = Rgba.FromHex("#9A6A78"),
        Ground = Rgba.FromHex("#3A2E38"),
        SunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.06f, 0.85f)),
        SunColor = Rgba.FromHex("#E07050"),
        SunSize = 5f,
        Exponent = 0.8f,
    };

    /// <summary>Early and cool: a pale blue sky over a creamy horizon, the sun still low.</summary>
    public static SkyMaterial Morning() => new()
    {
        Name = "Morning",
        Top = Rgba.FromHex("#5C88C4"),
        Horizon = Rgba.FromHex("#C8C4B4"),
        Ground = Rgba.FromHex("#5E6258"),
        SunDirection = Vector3.Normalize(new Vector3(0.7f, 0.3f, 0.3f)),
        SunColor = Rgba.FromHex("#FFE6B8"),
        SunSize = 3f,
        Exponent = 1.2f,
    };

    /// <summary>A low grey lid of cloud: the sun only a brighter patch.</summary>
    public static SkyMaterial Overcast() => new()
    {
        Name = "Overcast",
        Top = Rgba.FromHex("#6C747E"),
        Horizon = Rgba.FromHex("#9CA2A4"),
        Ground = Rgba.FromHex("#5A5C5A"),
        SunDirection = Vector3.Normalize(new Vector3(0.3f, 0.7f, 0.4f)),
        SunColor = Rgba.FromHex("#6E6C66"),
        SunSize = 12f,
        Exponent = 1.8f,
    };

    /// <summary>Dry heat: a washed-out blue over a dusty, sand-coloured horizon.</summary>
    public static SkyMaterial Haze() => new()
    {
        Name = "Haze",
        Top = Rgba.FromHex("#4C78B4"),
        Horizon = Rgba.FromHex("#D2B48A"),
        Ground = Rgba.FromHex("#6A5A48"),
        SunDirection = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.3f)),
        SunColor = Rgba.FromHex("#FFF0D0"),
        SunSize = 3f,
        Exponent = 1.5f,
    };

    /// <summary>Damp woods: a soft grey-green haze that closes in, the sun a pale disc.</summary>
    public static SkyMaterial Mist() => new()
    {
        Name = "Mist",
        Top = Rgba.FromHex("#7A8A96"),
        Horizon = Rgba.FromHex("#A8B4AC"),
        Ground = Rgba.FromHex("#4E564E"),
        SunDirection = Vector3.Normalize(new Vector3(0.4f, 0.5f, 0.5f)),
        SunColor = Rgba.FromHex("#C8C8B8"),
        SunSize = 6f,
        Exponent = 1.3f,
    };

    /// <summary>Late afternoon: a deep blue over a golden horizon, long warm light.</summary>
    public static SkyMaterial Golden() => new()
    {
        Name = "Golden",
        Top = Rgba.FromHex("#3A5CA0"),
        Horizon = Rgba.FromHex("#E0B478"),
        Ground = Rgba.FromHex("#5A4A3A"),
        SunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.28f, 0.7f)),
        SunColor = Rgba.FromHex("#FFC880"),
        SunSize = 3.5f,
        Exponent = 1.1f,
    };
}
