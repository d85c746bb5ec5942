using Trailbreaker.Game.Audio;
using Trailbreaker.Platform.Audio;

namespace Trailbreaker.Game.Tests.Audio;

public class SynthTests
{
    // (name, expected length in seconds)
    public static TheoryData<string, float> Lengths => new()
    {
        { nameof(Synth.Click), 0.040f },
        { nameof(Synth.Coin), 0.090f },
        { nameof(Synth.Success), 1.6f },
        { nameof(Synth.Fail), 0.9f },
        { nameof(Synth.EngineLoop), 0.5f },
        { nameof(Synth.MenuMusic), 12f },
        { nameof(Synth.LevelMusic), 16f },
    };

    // (name, made to loop)
    public static TheoryData<string, bool> Loops => new()
    {
        { nameof(Synth.Click), false },
        { nameof(Synth.Coin), false },
        { nameof(Synth.Success), false },
        { nameof(Synth.Fail), false },
        { nameof(Synth.EngineLoop), true },
        { nameof(Synth.MenuMusic), true },
        { nameof(Synth.LevelMusic), true },
    };

    static AudioClip Make(string name) => name switch
    {
        nameof(Synth.Click) => Synth.Click(),
        nameof(Synth.Coin) => Synth.Coin(),
        nameof(Synth.Success) => Synth.Success(),
        nameof(Synth.Fail) => Synth.Fail(),
        nameof(Synth.EngineLoop) => Synth.EngineLoop(),
        nameof(Synth.MenuMusic) => Synth.MenuMusic(),
        nameof(Synth.LevelMusic) => Synth.LevelMusic(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clip_has_its_length_is_audible_and_peaks_below_full_scale(string name, float seconds)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal((int)Math.Round(seconds * AudioClip.SampleRate), clip.SampleCount);
        Assert.Equal(seconds, clip.Length, 3);

        var s = clip.Samples;
        double sum = 0;
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            sum += x * x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        var rms = Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        Assert.True(peak < 1f, $"{name} peaks at {peak}");
        // Quiet by default: well below full scale, leaving room for several sounds at once.
        Assert.True(peak <= 0.6f, $"{name} peaks at {peak}, louder than the house level");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Clip_has_no_pop_at_its_ends(string name, bool loops)
    {
        var s = Make(name).Samples;
        if (!loops)
        {
            // A one-shot starts and ends in silence.
            Assert.True(Math.Abs(s[0]) < 1e-3f, $"{name} starts at {s[0]}");
            Assert.True(Math.Abs(s[^1]) < 1e-3f, $"{name} ends at {s[^1]}");
            return;
        }
        // A loop: going from the last sample back to the first is a step like any other in the clip, not a jump.
        double sum = 0;
        for (var i = 1; i < s.Length; i++)
            sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        var typical = Math.Sqrt(sum / (s.Length - 1));
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 3 * typical, $"{name} jumps by {seam:0.00000} at the loop point; a typical step is {typical:0.00000}");
    }

    [Fact]
    public void Clips_are_made_once_and_shared()
    {
        // Synthesis takes tens of milliseconds for the music: a second call must not make it again.
        Assert.Same(Synth.MenuMusic(), Synth.MenuMusic());
        Assert.Same(Synth.Click(), Synth.Click());
    }
}
