using System.Diagnostics;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Where the window host's last frame went, in milliseconds: the simulation (input, physics, behaviours), sending
/// the 3D scene, sending the interface, and presenting (the rasteriser finishing the frame and the swap). The
/// render benchmarks print their medians so that a slow level says which of the four to look at.
/// </summary>
public static class FramePhases
{
    public static double UpdateMs { get; private set; }
    public static double SceneMs { get; private set; }
    public static double UiMs { get; private set; }
    public static double PresentMs { get; private set; }

    static long start, drawStart, sceneEnd, uiEnd;

    internal static void BeginFrame() => start = Stopwatch.GetTimestamp();
    internal static void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    internal static void SceneDone() => sceneEnd = Stopwatch.GetTimestamp();
    internal static void UiDone() => uiEnd = Stopwatch.GetTimestamp();

    internal static void Presented()
    {
        var end = Stopwatch.GetTimestamp();
        UpdateMs = Ms(start, drawStart);
        SceneMs = Ms(drawStart, sceneEnd);
        UiMs = Ms(sceneEnd, uiEnd);
        PresentMs = Ms(uiEnd, end);
    }

    static double Ms(long from, long to) => to <= from ? 0 : (to - from) * 1000.0 / Stopwatch.Frequency;
}
