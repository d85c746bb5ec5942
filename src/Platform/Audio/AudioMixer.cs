using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Audio;

/// <summary>
/// Mixes the playing sources of the active scene into mono float samples at <see cref="AudioClip.SampleRate"/>.
/// Pure code, no device: the audio device feeds its stream from here, and tests call it directly.
/// Each call advances the sources by the frames it mixed, so a source's <see cref="AudioSource.Time"/>
/// follows what has been heard. Main thread only.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Above this level the limiter turns the whole mix down.</summary>
    public const float LimitThreshold = 0.8f;

    /// <summary>Below this level the soft clipper passes samples unchanged; above it, it bends them so they never reach 1.</summary>
    public const float ClipKnee = 0.7f;

    // Limiter time constants in samples: quick to duck (1 ms) so a burst of sources is caught, slow to
    // recover (250 ms) so the mix does not pump on every beat.
    static readonly float attack = 1 - MathF.Exp(-1f / (0.001f * AudioClip.SampleRate));
    static readonly float release = 1 - MathF.Exp(-1f / (0.25f * AudioClip.SampleRate));

    /// <summary>Samples over which a changed source volume glides to its new value (about 6 ms).</summary>
    const int GainRamp = 256;

    float limiterGain = 1f;

    /// <summary>The limiter's gain after the last block (1 when the mix was below the threshold).</summary>
    public float LimiterGain => limiterGain;

    /// <summary>Sources heard in the last block.</summary>
    public int LastVoiceCount { get; private set; }

    /// <summary>Forgets the limiter's state (a new device, tests).</summary>
    public void Reset() => limiterGain = 1f;

    readonly List<AudioSource> sources = new();

    /// <summary>
    /// Writes <paramref name="frames"/> mono samples into <paramref name="output"/> (overwriting it) and advances
    /// every playing source by that much: by its pitch, and for sources that follow the time scale, by the scale too.
    /// </summary>
    public void Mix(Span<float> output, int frames)
    {
        if (frames < 0 || frames > output.Length)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"must be between 0 and the output's length {output.Length}");
        var dest = output[..frames];
        dest.Clear();
        if (frames == 0) return;

        var listener = AudioListener.Volume;
        var voices = 0;
        // Into a list kept between calls: the mixer runs many times a second while the game plays.
        Engine.FindComponents(sources);
        foreach (var source in sources)
        {
            if (!source.Audible) continue;
            var rate = (double)source.Pitch;
            if (source.FollowsTimeScale)
                rate *= Clock.Scale;
            if (rate <= 0) continue;
            var gain = source.Mute ? 0f : source.Volume * listener * (source.Music ? AudioListener.MusicVolume : AudioListener.EffectsVolume);
            if (gain <= 0 && source.LastGain <= 0)
                Skip(source, rate, frames);
            else
            {
                Render(source, dest, rate, gain);
                voices++;
            }
        }
        sources.Clear();
        LastVoiceCount = voices;
        Limit(dest);
    }

    /// <summary>Advances a silent source without touching its samples.</summary>
    static void Skip(AudioSource source, double rate, int frames)
    {
        var n = source.Clip!.SampleCount;
        var pos = source.Position + rate * frames;
        if (pos < n)
            source.Position = pos;
        else if (source.Loop && n > 0)
            source.Position = pos % n;
        else
            source.Finished();
        source.LastGain = 0;
    }

    static void Render(AudioSource source, Span<float> dest, double rate, float gain)
    {
        var data = source.Clip!.Data;
        var n = data.Length;
        if (n == 0)
        {
            source.Finished();
            return;
        }
        var loop = source.Loop;
        var pos = source.Position;
        var from = source.LastGain < 0 ? gain : source.LastGain;
        var ramp = from == gain ? 0 : Math.Min(GainRamp, dest.Length);
        for (var i = 0; i < dest.Length; i++)
        {
            var k = (int)pos;
            var f = (float)(pos - k);
            var a = data[k];
            // Linear interpolation; past the last sample a loop reads its first one, a one-shot fades to nothing.
            var b = k + 1 < n ? data[k + 1] : loop ? data[0] : 0f;
            var g = i < ramp ? from + (gain - from) * (i + 1) / ramp : gain;
            dest[i] += g * (a + (b - a) * f);
            pos += rate;
            if (pos >= n)
            {
                if (!loop)
                {
                    source.Finished();
                    return;
                }
                pos %= n;
            }
        }
        source.Position = pos;
        source.LastGain = gain;
    }

    /// <summary>
    /// A peak limiter followed by a soft clipper: many loud sources are turned down together rather than
    /// squared off, and whatever gets past the limiter's attack is bent smoothly below full scale.
    /// </summary>
    void Limit(Span<float> dest)
    {
        var g = limiterGain;
        for (var i = 0; i < dest.Length; i++)
        {
            var x = dest[i];
            var level = Math.Abs(x);
            var want = level > LimitThreshold ? LimitThreshold / level : 1f;
            g += (want - g) * (want < g ? attack : release);
            dest[i] = SoftClip(x * g);
        }
        limiterGain = g;
    }

    /// <summary>Identity below <see cref="ClipKnee"/>; above, a tanh curve that approaches but never reaches 1.</summary>
    public static float SoftClip(float x)
    {
        var m = Math.Abs(x);
        if (m <= ClipKnee) return x;
        if (!float.IsFinite(m)) return float.IsNaN(x) ? 0 : Math.Sign(x) * 1f;
        var bent = ClipKnee + (1 - ClipKnee) * MathF.Tanh((m - ClipKnee) / (1 - ClipKnee));
        return x < 0 ? -bent : bent;
    }
}
