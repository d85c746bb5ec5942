using System.Globalization;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game;

/// <summary>
/// The ranges a vehicle's stored setup may take, and the read that keeps a stored value inside them. The values
/// come from a file a player can edit, so a stored gap, radius, spring or upgrade level may be anything a float
/// holds; the vehicle only ever receives a value from its range.
/// </summary>
public static class SetupRanges
{
    /// <summary>Wheel gap in metres: the five gap positions run from 0 to 0.2.</summary>
    public const float GapMin = 0f, GapMax = 0.2f;

    /// <summary>Tyre radius: the four positions 0.40 to 0.49.</summary>
    public const float RadiusMin = 0.4f, RadiusMax = 0.49f, RadiusDefault = 0.4f;

    /// <summary>
    /// Range of the spring sliders, in tenths of a metre of travel (3 = 0.3 m, 8 = 0.8 m); 5 is the first-run value.
    /// Past these ends the vehicles of the roster sit on their bump stops or pitch onto their noses at the start.
    /// </summary>
    public const float SpringMin = 3f, SpringMax = 8f, SpringDefault = 5f;

    /// <summary>Speed and brake upgrade levels.</summary>
    public const float UpgradeMin = 0.1f, UpgradeMax = 0.5f;

    /// <summary>
    /// <paramref name="value"/> (read from <paramref name="key"/>) inside <paramref name="min"/> to <paramref name="max"/>:
    /// an infinity goes to its end of the range, not-a-number to <paramref name="fallback"/>. A value that had to
    /// be moved is reported in one warning line naming the key; the store keeps what it holds.
    /// </summary>
    public static float Clamp(string key, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        var used = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
        Log.Warning($"Stored \"{key}\" {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to "
            + $"{max.ToString(CultureInfo.InvariantCulture)}; using {used.ToString(CultureInfo.InvariantCulture)}");
        return used;
    }
}
