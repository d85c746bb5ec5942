using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Audio;

/// <summary>
/// Plays a clip in the scene. The mixer reads every playing source of the active scene; a source whose
/// object is inactive, or which is disabled, is silent and holds its place until it is active again.
/// Positions advance with real time, so buttons still click on a frozen game; a source that
/// <see cref="FollowsTimeScale"/> plays at the game's speed instead and holds while the game is frozen.
/// Use it from the main thread only (the mixer runs there too).
/// </summary>
public class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    double position;
    bool playing;
    bool paused;
    bool everPlayed;
    bool warnedNoClip;

    /// <summary>Highest playback rate; beyond it the linear resampler only makes noise.</summary>
    public const float MaxPitch = 8f;

    /// <summary>The clip to play. Changing it moves the position back to the start.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            position = 0;
            if (value == null) playing = false;
        }
    }

    /// <summary>Volume of this source, 0 to 1 (clamped); the listener's volume multiplies it.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"{Where}: volume {value} is not a number; it stays at {volume:0.###}");
                return;
            }
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Playback rate: 1 plays the clip as made, 2 an octave up and twice as fast. Must be above 0.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"{Where}: pitch {value} must be a number above 0; it stays at {pitch:0.###}");
                return;
            }
            pitch = Math.Min(value, MaxPitch);
        }
    }

    /// <summary>Wraps round to the start at the end of the clip instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Music rather than a sound: the player's music level applies to it, not the sound level.</summary>
    public bool Music { get; set; }

    /// <summary>Plays from the start each time the source becomes enabled and active (music, engine notes).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Silent, but the position keeps advancing, so unmuting picks up where the sound would be.</summary>
    public bool Mute { get; set; }

    /// <summary>Advances with game time (scaled) rather than real time: holds while the game is frozen.</summary>
    public bool FollowsTimeScale { get; set; }

    /// <summary>Playing and heard now: started, not paused or finished, and on an active object while enabled.</summary>
    public bool IsPlaying => playing && !paused && clip != null && IsActiveAndEnabled;

    /// <summary>Started and not stopped or finished, whether or not it is paused or its object is inactive.</summary>
    public bool IsStarted => playing;

    public bool IsPaused => playing && paused;

    /// <summary>Position in the clip, in seconds. Setting it seeks; values are clamped to the clip.</summary>
    public float Time
    {
        get => (float)(position / AudioClip.SampleRate);
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"{Where}: time {value} is not a number; the position stays");
                return;
            }
            var max = clip == null ? 0 : Math.Max(0, clip.SampleCount - 1);
            position = Math.Clamp(value * (double)AudioClip.SampleRate, 0, max);
        }
    }

    /// <summary>Plays the clip from its beginning, also when it is already playing.</summary>
    public void Play()
    {
        everPlayed = true;
        if (clip == null)
        {
            if (!warnedNoClip)
                Log.Warning($"{Where}: Play() without a clip; nothing plays");
            warnedNoClip = true;
            return;
        }
        position = 0;
        playing = true;
        paused = false;
        LastGain = -1;
    }

    /// <summary>Stops and moves back to the start.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
    }

    /// <summary>Holds the position; <see cref="Resume"/> goes on from there, <see cref="Play"/> starts over.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void Resume()
    {
        if (!playing) return;
        paused = false;
        LastGain = -1;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnFirstRun()
    {
        // A source added at run time gets its fields after it was enabled; it starts on its first frame instead.
        if (PlayOnEnable && !everPlayed) Play();
    }

    string Where => Owner == null ? "AudioSource" : $"AudioSource on \"{Owner.Path}\"";

    // ---- the mixer's view ----

    /// <summary>Position in samples of the clip (fractional: the resampler reads between samples).</summary>
    internal double Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>The gain used at the end of the last mixed block, so a volume change ramps instead of clicking; negative after a start.</summary>
    internal float LastGain { get; set; } = -1;

    internal bool Audible => playing && !paused && clip != null && IsActiveAndEnabled;

    /// <summary>The clip ran out (not looping): the source stops as if told to.</summary>
    internal void Finished() => Stop();
}
