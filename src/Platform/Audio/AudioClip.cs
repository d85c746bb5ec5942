using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Audio;

/// <summary>
/// A sound held in memory: mono 32-bit float samples at <see cref="SampleRate"/>, nominally in [-1, 1].
/// Clips are immutable once made, so one clip can be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of every clip and of the mixer's output.</summary>
    public const int SampleRate = 44_100;

    readonly float[] samples;

    /// <summary>Copies the samples; a non-finite sample becomes silence (logged once per clip).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples)
    {
        Name = string.IsNullOrEmpty(name) ? "Clip" : name;
        this.samples = samples.ToArray();
        var bad = 0;
        for (var i = 0; i < this.samples.Length; i++)
        {
            if (float.IsFinite(this.samples[i])) continue;
            this.samples[i] = 0;
            bad++;
        }
        if (bad > 0)
            Log.Warning($"Audio clip \"{Name}\" had {bad} samples that were not numbers; they play as silence");
    }

    /// <summary>Takes ownership of an array the synthesiser has just filled (no copy, no check).</summary>
    internal AudioClip(float[] samples, string name)
    {
        Name = name;
        this.samples = samples;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>The raw array for the mixer, which only reads it.</summary>
    internal float[] Data => samples;

    public override string ToString() => $"{Name} ({Length:0.000} s)";
}
