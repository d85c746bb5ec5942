namespace Trailbreaker.Platform.Core;

/// <summary>
/// Game time and real time, in seconds. The scale slows or stops game time and the fixed steps and
/// nothing else; real time always runs.
/// </summary>
public static class Clock
{
    /// <summary>A frame longer than this (a stall, a debugger break) counts as this long for game time.</summary>
    public const float MaxFrameTime = 0.1f;

    static float scale = 1f;

    /// <summary>Global time scale; 0 freezes the game, 1 is normal speed.</summary>
    public static float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>Scaled time of this frame; inside a fixed-step handler, the fixed step.</summary>
    public static float Delta { get; internal set; }

    /// <summary>Unscaled time of this frame.</summary>
    public static float RealDelta { get; private set; }

    /// <summary>Game seconds since the run started.</summary>
    public static double Time { get; private set; }

    /// <summary>Real seconds since the run started.</summary>
    public static double RealTime { get; private set; }

    /// <summary>Length of one fixed step in game seconds (100 Hz: vehicles need more than 50).</summary>
    public static float FixedDelta { get; set; } = 0.01f;

    public static long Frame { get; private set; }

    internal static float FrameScaledDelta { get; private set; }

    internal static void BeginFrame(float realDelta)
    {
        RealDelta = Math.Max(0, realDelta);
        RealTime += RealDelta;
        FrameScaledDelta = Math.Min(RealDelta, MaxFrameTime) * scale;
        Delta = FrameScaledDelta;
        Time += Delta;
        Frame++;
    }

    internal static void Reset()
    {
        scale = 1f;
        Delta = RealDelta = FrameScaledDelta = 0;
        Time = RealTime = 0;
        Frame = 0;
        FixedDelta = 0.01f;
    }
}
