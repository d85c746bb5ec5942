namespace Trailbreaker.Platform.Rendering;

/// <summary>Scene-wide look: ambient light, the sky and fog. Scene builders set these when a level loads.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface; tinted by the sky overhead and the ground below so shade is never black.</summary>
    public static Rgba Ambient { get; set; } = new(0.45f, 0.47f, 0.5f);

    public static SkyMaterial SkyMaterial { get; set; } = SkyMaterial.Day();

    public static bool FogEnabled { get; set; } = true;
    public static Rgba FogColor { get; set; } = Rgba.FromHex("#BFD9EA");

    /// <summary>Linear fog from start to end, in metres from the camera.</summary>
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 400f;

    /// <summary>When above zero, exponential-squared fog of this density per metre replaces the linear ramp.</summary>
    public static float FogDensity { get; set; }

    /// <summary>How much of the fog at a distance: 0 clear, 1 all fog.</summary>
    public static float FogAmount(float distance)
    {
        if (!FogEnabled)
            return 0;
        if (FogDensity > 0)
        {
            var x = FogDensity * distance;
            return 1 - MathF.Exp(-x * x);
        }
        var span = MathF.Max(FogEnd - FogStart, 1e-3f);
        return Math.Clamp((distance - FogStart) / span, 0f, 1f);
    }

    /// <summary>A day or sunset look in one call: the sky, a matching fog and ambient light.</summary>
    public static void Apply(SkyMaterial sky, float fogStart = 60f, float fogEnd = 400f)
    {
        SkyMaterial = sky;
        FogEnabled = true;
        FogColor = sky.Horizon;
        FogStart = fogStart;
        FogEnd = fogEnd;
        FogDensity = 0;
        // Mostly the hazy horizon light with a little warmth, so shade stays readable rather than blue-black.
        Ambient = Rgba.Lerp(Rgba.Lerp(sky.Horizon, sky.Top, 0.3f), sky.SunColor, 0.25f) * 0.8f;
    }

    public static void Reset()
    {
        Ambient = new(0.45f, 0.47f, 0.5f);
        SkyMaterial = SkyMaterial.Day();
        FogEnabled = true;
        FogColor = Rgba.FromHex("#BFD9EA");
        FogStart = 60f;
        FogEnd = 400f;
        FogDensity = 0;
    }
}
