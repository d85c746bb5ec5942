using System.Globalization;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Vehicles;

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
    /// How much the visible tyres widen (added to their local x scale) for a tyre radius: 0.052 at 0.4, and 0.07 more
    /// for every 0.03 above it, which is what a radius step adds in the garage. Putting a stored radius back on a
    /// rig (the next garage visit, a level start) therefore shows the tyres as wide as stepping to it did.
    /// </summary>
    public static float TyreWidening(float radius) => 0.052f + (radius - RadiusMin) / RadiusStep * TyreStepWidening;

    /// <summary>One tyre-radius step, and the visible tyres' widening per step.</summary>
    public const float RadiusStep = 0.03f, TyreStepWidening = 0.07f;

    /// <summary>
    /// Range of the spring sliders, in tenths of a metre of travel (3 = 0.3 m, 8 = 0.8 m); 5 is the first-run value.
    /// A long-travel vehicle takes them in proportion to its own stock travel (see <c>WheelInfo.TravelFor</c>).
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

    /// <summary>Added to the engine's maximum power and the brakes' maximum torque per upgrade level.</summary>
    public const float UpgradeBonus = 33f;
}
