using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// A short shake of the chase camera when the vehicle lands or hits something hard, and a slight one on rough
/// ground at speed. Lives on the camera; the chase camera adds the offset it hands out. The player's setting turns
/// it off: then it hands out nothing at all.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The drive's own switch for the effect (the compare bench turns it off for a variant); false means the camera never shakes.</summary>
    public static bool On { get; set; } = true;

    /// <summary>Whether the camera shakes now: the switch above and the player's setting (Settings, "Camera shake").</summary>
    static bool Shakes => On && PlayerSettings.CameraShake.Value;

    /// <summary>Metres and degrees of roll at full strength.</summary>
    public float MaxOffset = 0.22f, MaxRoll = 2.2f;

    /// <summary>Metres of the steady tremble on the roughest ground at speed.</summary>
    public float Rough = 0.035f;

    /// <summary>Strength lost per second (a full-strength landing settles in about 0.6 s).</summary>
    public float Settle = 1.7f;

    float trauma;
    float time;
    WheelEffects? source;

    /// <summary>The offset in the camera's own frame (x right, y up) and the roll in degrees of the last step.</summary>
    public Vector3 Offset { get; private set; }
    public float Roll { get; private set; }

    /// <summary>Shakes the camera: 1 is a heavy landing.</summary>
    public void Kick(float strength)
    {
        if (!Shakes || !float.IsFinite(strength)) return;
        trauma = Math.Clamp(trauma + strength, 0, 1);
    }

    protected override void OnFrame()
    {
        // The shown vehicle's landings and knocks; the vehicle is chosen before the first frame and stays.
        if (source == null && GameManager.Instance?.CurrentCar?.GetComponent<WheelEffects>() is { } w)
        {
            source = w;
            w.Landed += s => Kick(0.35f + 0.65f * s);
            w.Knocked += s => Kick(0.6f * s);
        }
    }

    protected override void OnDestroyed()
    {
        source = null;
    }

    /// <summary>Moves the shake on by <paramref name="dt"/> game seconds, at <paramref name="roughness"/> (0..1) of ground tremble.</summary>
    public void Step(float dt, float roughness)
    {
        if (!Shakes)
        {
            trauma = 0;
            Offset = Vector3.Zero;
            Roll = 0;
            return;
        }
        if (!(dt > 0)) return;
        time += dt;
        trauma = MathF.Max(0, trauma - Settle * dt);
        // Sums of unrelated sines stand in for noise: smooth, never repeating within a shake, free to compute.
        var t = time;
        var nx = MathF.Sin(t * 37.1f) * 0.6f + MathF.Sin(t * 23.7f + 1.3f) * 0.4f;
        var ny = MathF.Sin(t * 41.3f + 0.7f) * 0.6f + MathF.Sin(t * 29.9f + 2.1f) * 0.4f;
        var nr = MathF.Sin(t * 19.3f + 0.4f) * 0.7f + MathF.Sin(t * 31.7f) * 0.3f;
        var k = trauma * trauma;
        var r = Math.Clamp(float.IsFinite(roughness) ? roughness : 0, 0, 1) * Rough;
        var ry = MathF.Sin(t * 53.3f) * 0.7f + MathF.Sin(t * 71.9f + 0.9f) * 0.3f;
        Offset = new Vector3(nx * k * MaxOffset, ny * k * MaxOffset + ry * r, 0);
        Roll = nr * k * MaxRoll;
    }
}
