using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The sounds of the drive besides the engine: the tyres' roll rising with speed, gravel crunching, mud
/// squelching, a squeal when tyres slide on hard ground, the wind at speed, and a thump on every landing. Each loop
/// plays all the time and only its volume and pitch move, so nothing starts or stops (or allocates) mid-drive.
/// </summary>
public class DriveSounds : Behaviour
{
    public AudioSource? Roll, Crunch, Squelch, Skid, Wind, ThumpSound;

    /// <summary>Seconds the loops take to follow a change (no clicks when a wheel hops from road to grass).</summary>
    public float Smooth = 0.15f;

    WheelEffects? feel;
    float vroll, vcrunch, vsquelch, vskid, vwind;

    protected override void OnFrame()
    {
        if (feel == null)
        {
            feel = GameManager.Instance?.CurrentCar?.GetComponent<WheelEffects>();
            if (feel == null) return;
            feel.Landed += s => Thump(0.35f + 0.65f * s);
            feel.Knocked += s => Thump(0.5f * s);
        }
        var speed = feel.Speed;
        var dt = Clock.Delta;
        var moving = Math.Clamp(speed / 20f, 0, 1);
        var loose = feel.ShareOn(GroundKind.Gravel) + feel.ShareOn(GroundKind.Rock) * 0.3f + feel.ShareOn(GroundKind.Road) * 0.25f;
        var wet = feel.ShareOn(GroundKind.Mud) + feel.ShareInWater() * 0.6f;
        var rolling = speed > 0.5f ? 0.15f + 0.55f * moving : 0;
        Follow(Roll, ref vroll, rolling * (1 - 0.5f * wet), 0.6f + 0.9f * moving, dt);
        Follow(Crunch, ref vcrunch, Math.Clamp(speed / 8f, 0, 1) * 0.6f * loose, 0.8f + 0.6f * moving, dt);
        Follow(Squelch, ref vsquelch, Math.Clamp(speed / 5f, 0, 1) * 0.7f * wet, 0.8f + 0.4f * moving, dt);
        var slide = Math.Clamp((feel.HardSlip - 2.5f) / 5f, 0, 1);
        Follow(Skid, ref vskid, slide * 0.45f, 0.9f + 0.2f * slide, dt);
        var gust = Math.Clamp((speed - 6f) / 24f, 0, 1);
        Follow(Wind, ref vwind, gust * gust * 0.5f, 0.7f + 0.6f * gust, dt);
    }

    void Follow(AudioSource? s, ref float velocity, float volume, float pitch, float dt)
    {
        if (s == null) return;
        s.Volume = Damp.Smooth(s.Volume, volume, ref velocity, Smooth, dt);
        s.Pitch = pitch;
    }

    void Thump(float volume)
    {
        if (ThumpSound == null) return;
        ThumpSound.Volume = Math.Clamp(volume, 0, 1);
        ThumpSound.Play();
    }
}
