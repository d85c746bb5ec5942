using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Audio;

/// <summary>Runs only where the environment says the default sound output is a null ALSA device (never on a real card).</summary>
public sealed class NullAudioFactAttribute : FactAttribute
{
    public const string Variable = "TRAILBREAKER_NULL_AUDIO";

    public NullAudioFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"set {Variable}=1 where the default ALSA output is a null device";
    }
}

public sealed class AudioDeviceTests : IDisposable
{
    readonly Func<bool> realInit = AudioDevice.InitDevice;

    public AudioDeviceTests()
    {
        Engine.Reset();
        AudioListener.Reset();
        Log.ToConsole = false;
        Log.ClearRecent();
        AudioDevice.ResetState();
    }

    public void Dispose()
    {
        AudioDevice.ResetState();
        AudioDevice.InitDevice = realInit;
    }

    /// <summary>A plain held tone, made on the platform's own tape.</summary>
    static AudioClip ToneClip(float seconds, bool loops)
    {
        var tape = new Tape(seconds, loops);
        tape.Tone(0, seconds, 220, 0.3f, new Voice(Wave.Warm, 0.005f, 0.2f, 0.6f, 0.01f));
        return tape.ToClip("Tone");
    }

    [Fact]
    public void Without_a_sound_card_it_warns_once_and_every_call_is_a_no_op()
    {
        AudioDevice.InitDevice = () => false;
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = ToneClip(0.04f, loops: false);
        source.Play();

        Assert.False(AudioDevice.Open());
        Assert.False(AudioDevice.Open());
        for (var i = 0; i < 3; i++)
        {
            AudioDevice.Update();
            Engine.Frame(1 / 60f);
        }
        AudioDevice.Close();
        AudioDevice.Update();

        Assert.True(AudioDevice.IsUnavailable);
        Assert.False(AudioDevice.IsOpen);
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text == AudioDevice.NoDeviceWarning);
        Assert.Equal(0, AudioDevice.BlocksWritten);
        Assert.True(source.IsPlaying);
    }

    // The window host starts the device on a worker while the window opens; opening must then use that start
    // (not start a second device) and fail just as a start on the spot does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_started_ahead_is_the_one_open_uses_and_fails_as_one_started_on_the_spot(bool libraryMissing)
    {
        var calls = 0;
        AudioDevice.InitDevice = () =>
        {
            Interlocked.Increment(ref calls);
            return libraryMissing ? throw new DllNotFoundException("libasound.so.2") : false;
        };

        AudioDevice.BeginOpen();
        AudioDevice.BeginOpen();
        Assert.False(AudioDevice.Open());

        Assert.Equal(1, calls);
        Assert.True(AudioDevice.IsUnavailable);
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text == AudioDevice.NoDeviceWarning);
        Assert.Equal(libraryMissing, Log.Recent.Any(l => l.Text.Contains("libasound.so.2")));
    }

    [NullAudioFact]
    public void Null_device_opens_and_the_stream_is_fed_from_the_mixer()
    {
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = ToneClip(2f, loops: true);
        source.Loop = true;
        source.Play();

        Assert.True(AudioDevice.Open());
        Assert.True(AudioDevice.IsOpen);
        // Opening fills both halves of the stream's buffer.
        Assert.True(AudioDevice.BlocksWritten >= 2);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (AudioDevice.BlocksWritten < 6 && DateTime.UtcNow < deadline)
        {
            AudioDevice.Update();
            Thread.Sleep(10);
        }
        Assert.True(AudioDevice.BlocksWritten >= 6, $"only {AudioDevice.BlocksWritten} blocks were taken by the device");
        // The source has been mixed block by block; looping keeps its position inside the clip.
        Assert.True(source.Time > 0);
        Assert.True(source.IsPlaying);

        AudioDevice.Close();
        Assert.False(AudioDevice.IsOpen);
        var written = AudioDevice.BlocksWritten;
        AudioDevice.Update();
        Assert.Equal(written, AudioDevice.BlocksWritten);
        Assert.DoesNotContain(Log.Recent, l => l.Text == AudioDevice.NoDeviceWarning);
    }
}
