using Raylib_cs;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Audio;

/// <summary>
/// The sound card, through one Raylib audio stream fed from <see cref="Mixer"/>. The window host opens it,
/// calls <see cref="Update"/> once a frame and closes it on exit; headless runs never open it.
/// Without a usable device (no sound card, as under a virtual display) it logs one warning and every call
/// becomes a no-op: the game carries on silently.
/// </summary>
public static class AudioDevice
{
    /// <summary>
    /// Frames per half of the stream's double buffer: 2048 at 44.1 kHz is 46 ms, longer than a frame at 30 fps,
    /// so one refill a frame keeps the stream full down to 30 fps; the added delay is 46 to 93 ms.
    /// </summary>
    public const int BufferFrames = 2048;

    public const string NoDeviceWarning = "No audio device; the game runs silently";

    enum State { Closed, Open, Unavailable }

    static State state = State.Closed;
    static AudioStream stream;
    static readonly float[] buffer = new float[BufferFrames];
    static bool primed;
    static bool faulted;

    /// <summary>Starts the output device; true when it is ready. Tests replace it to play a machine without a sound card.</summary>
    internal static Func<bool> InitDevice { get; set; } = () =>
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    };

    /// <summary>The mixer the stream is fed from.</summary>
    public static AudioMixer Mixer { get; } = new();

    public static bool IsOpen => state == State.Open;

    /// <summary>Opening failed: the game is silent for the rest of the run.</summary>
    public static bool IsUnavailable => state == State.Unavailable;

    /// <summary>Times the stream had run dry when a frame came to refill it (a frame took longer than the buffer).</summary>
    public static int Underruns { get; private set; }

    /// <summary>Blocks of <see cref="BufferFrames"/> handed to the stream since it opened.</summary>
    public static long BlocksWritten { get; private set; }

    static Task<bool>? starting;

    /// <summary>
    /// Starts the output device on a worker, for <see cref="Open"/> to finish: on a desktop, reaching the sound
    /// server takes tens of milliseconds, and the window can be opened meanwhile. Only the device is started
    /// there; the stream and the mixer are set up by <see cref="Open"/>, on the thread that feeds them.
    /// </summary>
    public static void BeginOpen()
    {
        if (state != State.Closed || starting != null) return;
        var init = InitDevice;
        starting = Task.Run(init);
    }

    /// <summary>Opens the default output. True when sound will play; false (after one warning) when there is none.</summary>
    public static bool Open()
    {
        if (state == State.Open) return true;
        if (state == State.Unavailable) return false;
        try
        {
            if (!StartDevice())
            {
                GiveUp(closeDevice: false);
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            // 32-bit float samples, one channel: exactly what the mixer makes, no conversion on our side.
            stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                GiveUp(closeDevice: true);
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The native library is missing or unusable: the same as having no sound card.
            Log.Info($"Audio library unavailable: {e.Message}");
            GiveUp(closeDevice: false);
            return false;
        }
        state = State.Open;
        primed = false;
        faulted = false;
        Underruns = 0;
        BlocksWritten = 0;
        Mixer.Reset();
        Fill();
        Raylib.PlayAudioStream(stream);
        primed = true;
        Log.Info($"Audio open: {AudioClip.SampleRate} Hz mono, {BufferFrames}-frame buffers");
        return true;
    }

    /// <summary>The device started by <see cref="BeginOpen"/> (its failure rethrown here), or started now.</summary>
    static bool StartDevice()
    {
        if (starting == null) return InitDevice();
        var task = starting;
        starting = null;
        return task.GetAwaiter().GetResult();
    }

    static void GiveUp(bool closeDevice)
    {
        if (closeDevice)
        {
            try { Raylib.CloseAudioDevice(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        state = State.Unavailable;
        Log.Warning(NoDeviceWarning);
    }

    /// <summary>Refills whatever part of the stream has been played since the last call. Once a frame.</summary>
    public static void Update()
    {
        if (state != State.Open) return;
        Fill();
    }

    static unsafe void Fill()
    {
        // Both halves free means the card played everything we gave it and then silence: a glitch was heard.
        var blocks = 0;
        while (blocks < 2 && Raylib.IsAudioStreamProcessed(stream))
        {
            MixBlock();
            fixed (float* p = buffer)
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
            blocks++;
            BlocksWritten++;
        }
        if (blocks == 2 && primed)
            Underruns++;
    }

    static void MixBlock()
    {
        try
        {
            Mixer.Mix(buffer, BufferFrames);
        }
        catch (Exception e)
        {
            // A fault in the mix must not take the game down; play silence and say so once.
            Array.Clear(buffer);
            if (!faulted)
                Log.Error($"Audio mix failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            faulted = true;
        }
    }

    /// <summary>Forgets a failed open, so a test can try again (the device must be closed).</summary>
    internal static void ResetState()
    {
        if (state == State.Open) Close();
        state = State.Closed;
    }

    /// <summary>Stops the stream and releases the device. Opening again afterwards is allowed.</summary>
    public static void Close()
    {
        // A device started for an open that never came (the session did not start) is let go too.
        if (starting != null && state == State.Closed)
        {
            try
            {
                if (StartDevice()) Raylib.CloseAudioDevice();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        }
        if (state != State.Open) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
        state = State.Closed;
    }
}
