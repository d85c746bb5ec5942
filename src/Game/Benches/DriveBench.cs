using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Rendering.Ui;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// The drive benchmark, as a script command "benchdrive LEVEL SECONDS": the autopilot drives the level for that
/// much game time (restarting it when it ends) while every frame is timed from one script step to the next —
/// headless that is the simulation (behaviours and physics), in the window the whole frame with its drawing.
/// "benchall SECONDS" does the same for every level in turn and prints one line per level.
/// </summary>
public static class DriveBench
{
    /// <summary>Frames just after a level starts are skipped: the first steps settle the vehicle and warm caches.</summary>
    const int WarmupFrames = 30;

    /// <summary>What one level's run measured.</summary>
    sealed class Result
    {
        public readonly List<double> FrameMs = new(8192);
        public readonly List<long> Allocs = new(8192);
        public readonly List<int> DrawCalls = new(8192);
        public readonly List<int> Triangles = new(8192);
        // The window host's frame split: simulation, scene, interface, present.
        public readonly List<double>[] Phases = [new(8192), new(8192), new(8192), new(8192)];
        public readonly List<double> Loads = new();
        // Per frame: whether it sent meshes to the GPU, and whether a garbage collection ran in it.
        public readonly List<(double Ms, bool Upload, bool Gc)> Marks = new(8192);
        public double Driven;
        public int Restarts;

        public double FpsMedian => FrameMs.Count == 0 ? 0 : 1000 / Math.Max(1e-9, Percentile(FrameMs, 0.5));

        /// <summary>The frame rate of the slowest 1 % of frames: the 99th percentile of frame times as a rate.</summary>
        public double FpsLow => FrameMs.Count == 0 ? 0 : 1000 / Math.Max(1e-9, Percentile(FrameMs, 0.99));
    }

    public static IEnumerator Run(int level, float seconds, bool windowed, TextWriter output)
    {
        var r = new Result();
        yield return Measure(level, seconds, r);
        using var self = Process.GetCurrentProcess();
        var kind = windowed ? "render" : "drive";
        output.WriteLine($"{{\"bench\":\"{kind}\",\"level\":{level},\"frames\":{r.FrameMs.Count},\"game_seconds\":{F(r.Driven)},\"restarts\":{r.Restarts}," +
                         $"\"frame_ms_median\":{F(Percentile(r.FrameMs, 0.5))},\"frame_ms_p99\":{F(Percentile(r.FrameMs, 0.99))}" +
                         (windowed ? $",\"fps_median\":{F(r.FpsMedian)},\"fps_1pct_low\":{F(r.FpsLow)},{DrawFigures(r)},\"profile\":{Quote(RenderQuality.Describe())}" : "") + "}");
        var allocs = r.Allocs.Order().ToList();
        output.WriteLine($"{{\"bench\":\"alloc\",\"level\":{level},\"bytes_per_frame_median\":{(allocs.Count > 0 ? allocs[allocs.Count / 2] : 0)}," +
                         $"\"bytes_per_frame_mean\":{F(allocs.Count > 0 ? allocs.Average() : 0)}}}");
        output.WriteLine($"{{\"bench\":\"level_load\",\"level\":{level},\"ms\":{F(r.Loads.Count > 0 ? r.Loads[0] : 0)},\"ms_max\":{F(r.Loads.Count > 0 ? r.Loads.Max() : 0)}}}");
        output.WriteLine($"{{\"bench\":\"memory\",\"peak_working_set_mb\":{F(self.PeakWorkingSet64 / (1024.0 * 1024.0))}}}");
        output.Flush();
    }

    /// <summary>Every level in turn for a few seconds each: one line per level, then the profile used.</summary>
    public static IEnumerator RunAll(float secondsEach, bool windowed, TextWriter output)
    {
        var kind = windowed ? "render" : "drive";
        for (var level = 1; level <= LevelCount; level++)
        {
            var r = new Result();
            yield return Measure(level, secondsEach, r);
            output.WriteLine($"{{\"bench\":\"{kind}_level\",\"level\":{level},\"fps_median\":{F(r.FpsMedian)},\"fps_1pct_low\":{F(r.FpsLow)}," +
                             $"\"frame_ms_median\":{F(Percentile(r.FrameMs, 0.5))},{DrawFigures(r)}," +
                             $"\"bytes_per_frame_median\":{(r.Allocs.Count > 0 ? r.Allocs.Order().ElementAt(r.Allocs.Count / 2) : 0)},\"load_ms\":{F(r.Loads.Count > 0 ? r.Loads[0] : 0)}}}");
            output.Flush();
        }
        output.WriteLine($"{{\"bench\":\"profile\",\"profile\":{Quote(RenderQuality.Describe())},\"renderer\":{Quote(RenderQuality.Renderer)}}}");
        output.Flush();
    }

    /// <summary>
    /// The drawing changes one after another, each a variant of the one before, switched every few frames in one
    /// drive so that the machine's load, which drifts on a shared machine, falls on all of them alike.
    /// </summary>
    static readonly (string Name, Action Apply)[] variants =
    [
        ("fast profile", () => Variant(1f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true)),
        ("fast profile, no particles, shake or speed view", () => Variant(1f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true, effects: false)),
        ("fast profile, no fog culling", () => Variant(1f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true, fogCull: false)),
        ("fast profile, no interface", () => Variant(1f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true, ui: false)),
        ("pixel-lit", () => Variant(1f, 0, coarse: true, vertexLit: false)),
        ("vertex-lit, no flush", () => Variant(1f, 0, coarse: true, vertexLit: true)),
        ("fast profile, no coarse meshes", () => Variant(1f, RenderQuality.FastFlushTriangles, coarse: false, vertexLit: true)),
        ("fast profile, scale 0.75", () => Variant(0.75f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true)),
        ("fast profile, scale 0.5", () => Variant(0.5f, RenderQuality.FastFlushTriangles, coarse: true, vertexLit: true)),
    ];

    static void Variant(float scale, int flush, bool coarse, bool vertexLit, bool effects = true, bool fogCull = true, bool ui = true)
    {
        UiRenderer.Skipped = !ui;
        RenderQuality.RenderScaleChoice = scale;
        RenderQuality.FlushOverride = flush;
        RenderQuality.CoarseOff = !coarse;
        RenderQuality.VertexLightingOverride = vertexLit;
        SceneRenderer.FogCulling = fogCull;
        // The drive's own effects: the wheels' particles, the camera's shake and its widening with speed.
        WheelEffects.ParticlesOn = effects;
        CameraShake.On = effects;
        SpeedFov.On = effects;
    }

    /// <summary>Frames each variant is drawn before the next takes over, and the first of them left out (the switch).</summary>
    const int CompareBlock = 24, CompareSettle = 3;

    /// <summary>"benchcompare LEVEL SECONDS": one line per variant with its fps and its ratio to the first.</summary>
    public static IEnumerator Compare(int level, float seconds, TextWriter output)
    {
        var (scale, flush, coarseOff, vertexLit) = (RenderQuality.RenderScaleChoice, RenderQuality.FlushOverride, RenderQuality.CoarseOff, RenderQuality.VertexLightingOverride);
        var loads = new List<double>();
        yield return StartLevel(level, loads);
        Autopilot.Enable();
        var times = variants.Select(_ => new List<double>(4096)).ToArray();
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalMilliseconds;
        var driven = 0.0;
        var frame = 0;
        var current = 0;
        variants[0].Apply();
        while (driven < seconds && watch.Elapsed.TotalSeconds < seconds * 20 + 60)
        {
            var before = Clock.Time;
            yield return null;
            var now = watch.Elapsed.TotalMilliseconds;
            if (EndedOnScreen())
            {
                yield return StartLevel(level, loads);
                Autopilot.Enable();
                now = watch.Elapsed.TotalMilliseconds;
                frame = 0;
            }
            else if (Clock.Scale > 0 && Scenes.Active.Number == 2)
            {
                driven += Clock.Time - before;
                if (frame % CompareBlock >= CompareSettle && frame > WarmupFrames)
                    times[current].Add(now - last);
                frame++;
                if (frame % CompareBlock == 0)
                {
                    current = (current + 1) % variants.Length;
                    variants[current].Apply();
                }
            }
            last = now;
        }
        Autopilot.Disable();
        (RenderQuality.RenderScaleChoice, RenderQuality.FlushOverride, RenderQuality.CoarseOff, RenderQuality.VertexLightingOverride) = (scale, flush, coarseOff, vertexLit);
        (SceneRenderer.FogCulling, WheelEffects.ParticlesOn, CameraShake.On, SpeedFov.On) = (true, true, true, true);
        UiRenderer.Skipped = false;
        double? baseFps = null;
        for (var i = 0; i < variants.Length; i++)
        {
            var t = times[i];
            t.Sort();
            var fps = t.Count == 0 ? 0 : 1000 / Math.Max(1e-9, Percentile(t, 0.5));
            var low = t.Count == 0 ? 0 : 1000 / Math.Max(1e-9, Percentile(t, 0.99));
            baseFps ??= fps;
            output.WriteLine($"{{\"bench\":\"compare\",\"level\":{level},\"variant\":{Quote(variants[i].Name)},\"frames\":{t.Count}," +
                             $"\"fps_median\":{F(fps)},\"fps_1pct_low\":{F(low)},\"ratio\":{F(baseFps > 0 ? fps / baseFps.Value : 0)}}}");
        }
        output.Flush();
    }

    /// <summary>Levels the render-all bench drives.</summary>
    public const int LevelCount = 15;

    static string DrawFigures(Result r) => SlowFigures(r) +
        $"\"draw_calls\":{Median(r.DrawCalls)},\"triangles\":{Median(r.Triangles)}," +
        $"\"update_ms\":{F(Median(r.Phases[0]))},\"scene_ms\":{F(Median(r.Phases[1]))},\"ui_ms\":{F(Median(r.Phases[2]))},\"present_ms\":{F(Median(r.Phases[3]))}";

    /// <summary>What the slowest 1 % of frames had in them: meshes sent to the GPU, a garbage collection.</summary>
    static string SlowFigures(Result r)
    {
        if (r.Marks.Count == 0) return "";
        var slow = r.Marks.OrderByDescending(m => m.Ms).Take(Math.Max(1, r.Marks.Count / 100)).ToList();
        return $"\"slow_frames\":{slow.Count},\"slow_with_uploads\":{slow.Count(m => m.Upload)},\"slow_with_gc\":{slow.Count(m => m.Gc)},";
    }

    static double Median(List<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    static int Median(List<int> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static IEnumerator Measure(int level, float seconds, Result r)
    {
        yield return StartLevel(level, r.Loads);
        Autopilot.Enable();
        var watch = Stopwatch.StartNew();
        var sinceStart = 0;
        var wallStart = watch.Elapsed.TotalSeconds;
        var last = watch.Elapsed.TotalMilliseconds;
        var lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        var lastUploads = SceneRenderer.Uploads;
        var lastGc = GC.CollectionCount(0);
        while (r.Driven < seconds)
        {
            var before = Clock.Time;
            yield return null;
            var now = watch.Elapsed.TotalMilliseconds;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var steady = Clock.Scale > 0 && Scenes.Active.Number == SceneNumbers.Driving && GameManager.Instance != null && ++sinceStart > WarmupFrames;
            if (steady)
            {
                r.FrameMs.Add(now - last);
                r.Allocs.Add(alloc - lastAlloc);
                r.DrawCalls.Add(SceneRenderer.DrawCallsLastFrame);
                r.Triangles.Add(SceneRenderer.TrianglesLastFrame);
                r.Phases[0].Add(FramePhases.UpdateMs);
                r.Phases[1].Add(FramePhases.SceneMs);
                r.Phases[2].Add(FramePhases.UiMs);
                r.Phases[3].Add(FramePhases.PresentMs);
                r.Marks.Add((now - last, SceneRenderer.Uploads != lastUploads, GC.CollectionCount(0) != lastGc));
                r.Driven += Clock.Time - before;
            }
            if (EndedOnScreen())
            {
                // A cleared or failed level freezes the game: drive it again.
                r.Restarts++;
                sinceStart = 0;
                yield return StartLevel(level, r.Loads);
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
            lastUploads = SceneRenderer.Uploads;
            lastGc = GC.CollectionCount(0);
        }
        Autopilot.Disable();
        r.FrameMs.Sort();
    }

    static bool EndedOnScreen() =>
        SceneObject.Find("LevelClearMenu") != null || SceneObject.Find("LevelFailMenu") != null;

    /// <summary>From the loading screen's start to the end of the level's first frame, in milliseconds.</summary>
    static IEnumerator StartLevel(int level, List<double> loads)
    {
        while (Scenes.Active.Number is not (SceneNumbers.Garage or SceneNumbers.Driving) || Scenes.Pending != null)
            yield return null;
        var watch = Stopwatch.StartNew();
        Constants.ChosenLevel = level;
        Constants.NextScene = SceneNumbers.Driving;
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
