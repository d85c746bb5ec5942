namespace Trailbreaker.Game.Driving;

/// <summary>
/// The chase camera's field of view as a function of speed: it opens a little as the vehicle gathers speed, so
/// 80 km/h feels fast without the view swimming at walking pace. Degrees, vertical.
/// </summary>
public static class SpeedFov
{
    /// <summary>The view at a standstill and at speed, and the speeds (m/s) between which it opens.</summary>
    public const float Rest = 60f, Widest = 71f, From = 7f, Full = 28f;

    /// <summary>False holds the view at <see cref="Rest"/> (the effects comparison bench).</summary>
    public static bool On { get; set; } = true;

    /// <summary>The wanted field of view at <paramref name="speed"/> m/s (either direction): never below
    /// <see cref="Rest"/> nor above <see cref="Widest"/>, eased in and out so the change is not felt as a step.</summary>
    public static float At(float speed)
    {
        if (!On || !float.IsFinite(speed)) return Rest;
        var k = Math.Clamp((MathF.Abs(speed) - From) / (Full - From), 0f, 1f);
        return Rest + (Widest - Rest) * k * k * (3 - 2 * k);
    }
}
