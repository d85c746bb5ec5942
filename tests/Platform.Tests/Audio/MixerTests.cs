/*
 * Checks the audio mixer without a sound device, by pulling blocks of samples from it and
 * comparing them with the clip they came from. Source puts a speaker into the scene, Mix asks the
 * test's own mixer for the next block, and the mixer finds the speakers through the engine, not
 * through an argument. Each Mix call moves the playing sources on, so a test's blocks follow one
 * another in time and source.Time tells how far they got. Engine, AudioListener and Log are
 * static, so the constructor puts them back before each test.
 */
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Audio;

public class MixerTests
{
    const float Rate = AudioClip.SampleRate;

    readonly AudioMixer mixer = new();

    public MixerTests()
    {
        Engine.Reset();
        AudioListener.Reset();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    /// <summary>A rising ramp from 0 to 0.5: every sample differs, so the output shows exactly where a source read.</summary>
    static AudioClip Ramp(int samples = 1000)
    {
        // With 1000 samples neighbours differ by 0.0005, far more than the fifth or sixth decimal
        // the tests compare to, so a read one sample off fails.
        var s = new float[samples];
        for (var i = 0; i < samples; i++)
            s[i] = 0.5f * i / samples;
        return new AudioClip("Ramp", s);
    }

    static AudioSource Source(AudioClip clip, bool play = true, string name = "Speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        if (play) source.Play();
        return source;
    }

    float[] Mix(int frames)
    {
        var out_ = new float[frames];
        mixer.Mix(out_, frames);
        return out_;
    }

    static void AllZero(float[] samples) => Assert.All(samples, s => Assert.Equal(0f, s));

    [Fact]
    public void Listener_volume_zero_is_silence_while_sources_keep_time()
    {
        var source = Source(Ramp());
        AudioListener.Volume = 0;
        AllZero(Mix(400));
        Assert.Equal(400 / Rate, source.Time, 5);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The two volumes multiply: at 0.5 and 0.5, sample 400 goes from 0.2 to 0.05. Both are set
    /// before the first block, and the match holds from the first frame, so a source that starts to
    /// play takes its gain at once and does not fade in.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    public void Output_scales_linearly_with_source_and_listener_volume(float volume, float listener)
    {
        var clip = Ramp();
        var source = Source(clip);
        source.Volume = volume;
        AudioListener.Volume = listener;
        var out_ = Mix(500);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[i] * volume * listener, out_[i], 6);
    }

    [Fact]
    public void Two_sources_add_up()
    {
        var clip = Ramp();
        Source(clip);
        Source(clip, name: "Second").Volume = 0.5f;
        var out_ = Mix(300);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[i] * 1.5f, out_[i], 6);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_even_while_playing()
    {
        var clip = Ramp();
        var source = Source(clip);
        Mix(600);
        Assert.Equal(600 / Rate, source.Time, 5);
        source.Play();
        Assert.Equal(0f, source.Time);
        var out_ = Mix(100);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[i], out_[i], 6);
    }

    [Fact]
    public void Looping_source_wraps_round_to_its_start()
    {
        var clip = Ramp(100);
        var source = Source(clip);
        source.Loop = true;
        var out_ = Mix(250);
        for (var i = 0; i < out_.Length; i++)
        {
            // The last sample of each turn interpolates towards the first: at pitch 1 there is nothing between them.
            Assert.Equal(clip.Samples[i % 100], out_[i], 6);
        }
        Assert.True(source.IsPlaying);
        // 250 frames over 100 samples make two whole turns and 50 samples of the third.
        Assert.Equal(50 / Rate, source.Time, 6);
    }

    [Fact]
    public void One_shot_stops_at_its_end()
    {
        var clip = Ramp(100);
        var source = Source(clip);
        var out_ = Mix(250);
        for (var i = 0; i < 100; i++)
            Assert.Equal(clip.Samples[i], out_[i], 6);
        // The clip ends inside the block, so the other 150 frames must be silent; the source then
        // rewinds to 0 and does not stay at its end.
        AllZero(out_[100..]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        AllZero(Mix(50));
    }

    [Fact]
    public void Muted_source_is_silent_but_keeps_its_place()
    {
        var clip = Ramp();
        var source = Source(clip);
        source.Mute = true;
        AllZero(Mix(300));
        Assert.True(source.IsPlaying);
        source.Mute = false;
        var out_ = Mix(10);
        // Unmuting ramps the gain up over a few milliseconds; by then it reads where the sound would be.
        Assert.Equal(300 / Rate + 10 / Rate, source.Time, 6);
        // Frame 9 reads sample 309, which is 0.1545 at full gain. The gain may still be on its way
        // up, so just the sign is checked.
        Assert.True(out_[9] > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inactive_object_or_disabled_source_is_silent_and_holds_its_place(bool deactivateObject)
    {
        var clip = Ramp();
        var source = Source(clip);
        Mix(200);
        if (deactivateObject) source.Owner.SetActive(false);
        else source.Enabled = false;
        AllZero(Mix(300));
        Assert.False(source.IsPlaying);
        // Muting lets the position run on, but here it stays at 200 although 300 more frames were
        // mixed.
        Assert.Equal(200 / Rate, source.Time, 6);

        if (deactivateObject) source.Owner.SetActive(true);
        else source.Enabled = true;
        // PlayOnEnable is not set, so coming back continues from sample 200 and does not restart,
        // at full gain from the first frame.
        var out_ = Mix(100);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[200 + i], out_[i], 6);
    }

    [Fact]
    public void Source_under_an_inactive_parent_is_silent()
    {
        var parent = new SceneObject("Menu");
        var source = new SceneObject("Speaker", parent).AddComponent<AudioSource>();
        source.Clip = Ramp();
        source.Play();
        parent.SetActive(false);
        AllZero(Mix(100));
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Pitch_reads_faster_or_slower_with_linear_interpolation(float pitch)
    {
        var clip = Ramp();
        var source = Source(clip);
        source.Pitch = pitch;
        var out_ = Mix(200);
        // At pitch 1.5 frame 3 reads position 4.5, halfway between 0.002 and 0.0025, so 0.00225.
        // The highest pitch reaches position 400 of 1000, so no source runs into its end.
        for (var i = 0; i < out_.Length; i++)
        {
            // On a ramp, interpolating between neighbours gives the ramp's value at the fractional position.
            Assert.Equal(0.5f * i * pitch / 1000, out_[i], 5);
        }
        Assert.Equal(200 * pitch / Rate, source.Time, 5);
    }

    [Fact]
    public void Many_loud_sources_stay_within_full_scale()
    {
        // Twenty full-scale square waves in phase: a hard sum would reach 20.
        var square = new float[441];
        for (var i = 0; i < square.Length; i++)
            square[i] = i < square.Length / 2 ? 0.99f : -0.99f;
        var clip = new AudioClip("Square", square);
        // All start at the same sample, so they add up to 19.8 without cancelling.
        for (var k = 0; k < 20; k++)
        {
            var s = Source(clip, name: $"Horn{k}");
            s.Loop = true;
        }
        var loudest = 0f;
        for (var block = 0; block < 10; block++)
        {
            foreach (var x in Mix(2048))
            {
                Assert.InRange(x, -1f, 1f);
                loudest = Math.Max(loudest, Math.Abs(x));
            }
        }
        Assert.True(loudest > 0.5f, "the limiter should turn the mix down, not off");
        // Bringing 19.8 down to full scale needs a gain of about 1 / 19.8 = 0.05; a bound of 0.1
        // leaves some room.
        Assert.True(mixer.LimiterGain < 0.1f, $"limiter gain {mixer.LimiterGain}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.69f)]
    [InlineData(0.9f)]
    [InlineData(3f)]
    [InlineData(1000f)]
    public void Soft_clip_passes_quiet_samples_and_bends_loud_ones_below_one(float x)
    {
        var y = AudioMixer.SoftClip(x);
        // The curve is odd, so both halves of a wave bend alike. Up to ClipKnee a sample passes
        // unchanged; above it the result stays between the knee and 1, with 1 itself allowed
        // because a float may round up to it at inputs such as 1000.
        Assert.Equal(-y, AudioMixer.SoftClip(-x));
        if (x <= AudioMixer.ClipKnee) Assert.Equal(x, y);
        else Assert.InRange(y, AudioMixer.ClipKnee, 1f);
    }

    [Fact]
    public void Frozen_game_holds_sources_that_follow_the_time_scale_only()
    {
        var clip = Ramp();
        var ui = Source(clip, name: "Click");
        var engineNote = Source(clip, name: "Engine");
        engineNote.FollowsTimeScale = true;
        Clock.Scale = 0;
        // At scale 0 the block equals the clip once, not twice, so the held source adds nothing
        // although it still counts as playing.
        var out_ = Mix(100);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[i], out_[i], 6);
        Assert.Equal(100 / Rate, ui.Time, 6);
        Assert.Equal(0f, engineNote.Time);
        Assert.True(engineNote.IsPlaying);

        Clock.Scale = 0.5f;
        Mix(100);
        // At half scale 100 frames move the source 50 samples, as a pitch of 0.5 would.
        Assert.Equal(50 / Rate, engineNote.Time, 6);
    }

    [Fact]
    public void Pause_holds_and_resume_goes_on()
    {
        var clip = Ramp();
        var source = Source(clip);
        Mix(100);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Pause keeps the place at sample 100 but reports IsPlaying as false; Stop below also
        // drops the place.
        AllZero(Mix(100));
        source.Resume();
        var out_ = Mix(50);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[100 + i], out_[i], 6);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        AllZero(Mix(50));
    }

    [Fact]
    public void Play_on_enable_starts_when_the_object_becomes_active_and_again_each_time()
    {
        var clip = Ramp();
        // PlayOnEnable is set after AddComponent, yet the source plays as soon as Build returns:
        // the enable handler waits until the builder has finished.
        var root = Engine.Build(() =>
        {
            var o = new SceneObject("Music");
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.PlayOnEnable = true;
            s.Loop = true;
            return o;
        });
        var source = root.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Mix(300);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_on_enable_set_after_adding_starts_on_the_first_frame()
    {
        // Outside Engine.Build the component is enabled inside AddComponent, before the flag is
        // set, so the start is left to the first frame.
        var source = new SceneObject("Engine").AddComponent<AudioSource>();
        source.Clip = Ramp();
        source.PlayOnEnable = true;
        Assert.False(source.IsPlaying);
        Engine.Frame(1 / 60f);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_pitch_is_refused_with_a_warning(float pitch)
    {
        var source = Source(Ramp());
        // A valid value other than 1 goes first, so the refusal shows as the old pitch being kept,
        // not as a reset to a default.
        source.Pitch = 1.25f;
        source.Pitch = pitch;
        Assert.Equal(1.25f, source.Pitch);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("pitch"));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_are_clamped_to_zero_to_one(float set, float expected)
    {
        var source = Source(Ramp());
        source.Volume = set;
        AudioListener.Volume = set;
        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void Play_without_a_clip_warns_once_and_stays_silent()
    {
        var source = new SceneObject("Empty").AddComponent<AudioSource>();
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        // Two calls, one warning: the constructor's ClearRecent keeps warnings from other tests
        // out of this count.
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("without a clip"));
        AllZero(Mix(10));
    }

    [Fact]
    public void Only_the_active_scene_is_heard()
    {
        var clip = Ramp();
        var garage = Source(clip, name: "GarageMusic");
        garage.Loop = true;
        AudioSource? driving = null;
        // The builder is an iterator, so its body runs as the load steps it, not at registration;
        // driving is filled from inside it.
        Scenes.Register(2, _ => Build());
        IEnumerable<object?> Build()
        {
            driving = new SceneObject("DrivingMusic").AddComponent<AudioSource>();
            driving.Clip = clip;
            driving.Loop = true;
            driving.PlayOnEnable = true;
            yield return null;
        }

        Scenes.LoadAsync(2);
        Engine.Frame(1 / 60f);
        // The driving scene is built up to its first wait, not switched to: its music waits with it.
        Assert.NotNull(driving);
        Assert.NotEqual(2, Engine.ActiveScene.Number);
        var out_ = Mix(100);
        Assert.Equal(100 / Rate, garage.Time, 6);
        Assert.Equal(0f, driving!.Time);
        for (var i = 0; i < out_.Length; i++)
            Assert.Equal(clip.Samples[i], out_[i], 6);

        Scenes.LoadNow(2);
        Assert.Equal(2, Engine.ActiveScene.Number);
        Assert.True(garage.IsDestroyed);
        // Single also shows that just one source is left once the garage's has gone.
        driving = Engine.FindComponents<AudioSource>().Single();
        Assert.True(driving.IsPlaying);
    }
}
