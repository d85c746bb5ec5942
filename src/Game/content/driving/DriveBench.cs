using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform;

namespace Trailbreaker.Game.Content.Driving;

/// <summary>
/// The drive benchmark, as a script command "benchdrive LEVEL SECONDS": the autopilot drives the level for that
/// much game time (restarting it when it ends) while every frame is timed from one script step to the next —
/// headless that is the simulation (behaviours and physics), in the window the whole frame with its drawing.
/// </summary>
public static class DriveBench
{
    /// <summary>Frames just after a level starts are skipped: the first steps settle the vehicle and warm caches.</summary>
    const int WarmupFrames = 30;

    public static IEnumerator Run(int level, float seconds, bool windowed, TextWriter output)
    {
        var loads = new List<double>();
        yield return StartLevel(level, loads);
        Autopilot.Enable();

        var frameMs = new List<double>(8192);
        var allocs = new List<long>(8192);
        var watch = Stopwatch.StartNew();
        var driven = 0.0;
        var sinceStart = 0;
        var restarts = 0;
        var wallStart = watch.Elapsed.TotalSeconds;
        var last = watch.Elapsed.TotalMilliseconds;
        var lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        while (driven < seconds)
        {
            var before = Clock.Time;
            yield return null;
            var now = watch.Elapsed.TotalMilliseconds;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var steady = Clock.Scale > 0 && Scenes.Active.Number == SceneNumbers.Driving && GameManager.Instance != null && ++sinceStart > WarmupFrames;
            if (steady)
            {
                frameMs.Add(now - last);
                allocs.Add(alloc - lastAlloc);
                driven += Clock.Time - before;
            }
            if (EndedOnScreen())
            {
                // A cleared or failed level freezes the game: drive it again.
                restarts++;
                sinceStart = 0;
                yield return StartLevel(level, loads);
                now = watch.Elapsed.TotalMilliseconds;
                alloc = GC.GetAllocatedBytesForCurrentThread();
            }
            if (watch.Elapsed.TotalSeconds - wallStart > seconds * 20 + 60)
            {
                Log.Warning("The drive bench ran out of time");
                break;
            }
            last = now;
            lastAlloc = alloc;
        }
        Autopilot.Disable();
        var wall = watch.Elapsed.TotalSeconds - wallStart;

        frameMs.Sort();
        var sortedAllocs = allocs.OrderBy(a => a).ToList();
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        using var self = Process.GetCurrentProcess();
        var kind = windowed ? "render" : "drive";
        output.WriteLine($"{{\"bench\":\"{kind}\",\"level\":{level},\"frames\":{frameMs.Count},\"game_seconds\":{F(driven)},\"restarts\":{restarts}," +
                         $"\"frame_ms_median\":{F(Percentile(frameMs, 0.5))},\"frame_ms_p99\":{F(Percentile(frameMs, 0.99))}" +
                         (windowed ? $",\"fps\":{F(frameMs.Count / Math.Max(1e-9, frameMs.Sum() / 1000))}" : "") + "}");
        output.WriteLine($"{{\"bench\":\"alloc\",\"level\":{level},\"bytes_per_frame_median\":{(sortedAllocs.Count > 0 ? sortedAllocs[sortedAllocs.Count / 2] : 0)}," +
                         $"\"bytes_per_frame_mean\":{F(allocs.Count > 0 ? allocs.Average() : 0)}}}");
        output.WriteLine($"{{\"bench\":\"level_load\",\"level\":{level},\"ms\":{F(loads.Count > 0 ? loads[0] : 0)},\"ms_max\":{F(loads.Count > 0 ? loads.Max() : 0)}}}");
        output.WriteLine($"{{\"bench\":\"memory\",\"peak_working_set_mb\":{F(self.PeakWorkingSet64 / (1024.0 * 1024.0))}}}");
        output.Flush();
        _ = wall;
    }

    static bool EndedOnScreen() =>
        SceneObject.Find("LevelClearMenu") != null || SceneObject.Find("LevelFailMenu") != null;

    /// <summary>From the loading screen's start to the end of the level's first frame, in milliseconds.</summary>
    static IEnumerator StartLevel(int level, List<double> loads)
    {
        while (Scenes.Active.Number is not (SceneNumbers.Garage or SceneNumbers.Driving) || Scenes.Pending != null)
            yield return null;
        var watch = Stopwatch.StartNew();
        Constants.currentlevel = level;
        Constants.scenetoload = SceneNumbers.Driving;
        Clock.Scale = 1;
        UIManager.CreateScreen("Loading");
        var first = GameManager.Instance;
        while ((Scenes.Active.Number != SceneNumbers.Driving || GameManager.Instance == null || GameManager.Instance == first) && watch.Elapsed.TotalSeconds < 60)
            yield return null;
        // The level's first frame has run once the command resumes here.
        yield return null;
        loads.Add(watch.Elapsed.TotalMilliseconds);
    }

    static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
