using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The positions the garage's step buttons move between. A step goes from one entry to the next, so it lands
/// exactly on a position whatever 32-bit float arithmetic would make of "value + 0.05"; and a stored value that is
/// not a position (an edited save) is shown and stepped from the nearest one.
/// </summary>
public static class SetupPositions
{
    /// <summary>Wheel gap in metres, slider positions 1 to 5.</summary>
    public static readonly float[] Gap = [0f, 0.05f, 0.1f, 0.15f, 0.2f];

    /// <summary>Tyre radius (the wheels' width), slider positions 1 to 4.</summary>
    public static readonly float[] Radius = [0.4f, 0.43f, 0.46f, 0.49f];

    /// <summary>Speed and brake upgrade levels.</summary>
    public static readonly float[] Upgrade = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];

    static readonly HashSet<(string, float)> warned = new();

    /// <summary>A new garage visit reports each bad value again, once.</summary>
    public static void NewVisit() => warned.Clear();

    /// <summary>Index of the position nearest <paramref name="value"/>; not-a-number gives the first (the default), an infinity its end.</summary>
    public static int Nearest(float[] positions, float value)
    {
        if (float.IsNaN(value)) return 0;
        // Inside the ends first: far out, every position is as near as the next in float arithmetic.
        value = Math.Clamp(value, positions[0], positions[^1]);
        var best = 0;
        for (var i = 1; i < positions.Length; i++)
            if (MathF.Abs(positions[i] - value) < MathF.Abs(positions[best] - value))
                best = i;
        return best;
    }

    /// <summary>
    /// Index of the position of the value stored under <paramref name="key"/>; a value that is not one of the
    /// positions is reported in one warning line naming the key, and the store keeps it until the player steps.
    /// </summary>
    public static int Read(FloatKey key, float[] positions)
    {
        var stored = key.Get();
        var i = Nearest(positions, stored);
        // Each garage step reads the value again: the line is written once for each bad value a key holds.
        if (positions[i] != stored && warned.Add((key.Name, stored)))
            Log.Warning($"Stored \"{key.Name}\" {stored.ToString(CultureInfo.InvariantCulture)} is not one of its positions; the garage shows "
                + positions[i].ToString(CultureInfo.InvariantCulture));
        return i;
    }

    /// <summary>
    /// The value stored under <paramref name="key"/> kept inside <paramref name="min"/> to <paramref name="max"/> as
    /// play keeps it (<see cref="SetupRanges.Clamp"/>), with its warning written once for each bad value.
    /// </summary>
    public static float Clamped(FloatKey key, float min, float max, float fallback)
    {
        var stored = key.Get();
        if (stored >= min && stored <= max) return stored;
        if (warned.Add((key.Name, stored)))
            return SetupRanges.Clamp(key.Name, stored, min, max, fallback);
        return float.IsNaN(stored) ? fallback : Math.Clamp(stored, min, max);
    }
}
