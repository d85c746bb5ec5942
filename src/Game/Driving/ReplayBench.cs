using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// "--bench replay": what recording and replaying cost, in the real game. The autopilot drives level 8 (about a
/// minute) with the recorder timed: microseconds per physics step and bytes it allocates; the record's size; a
/// keyboard drive's record size (keys change the input in ramps, the autopilot every step); then the record
/// replays as fast as it can, and its speed against real time. One JSON line each.
/// </summary>
public static class ReplayBench
{
    const int Level = 8;

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static IEnumerator Run(TextWriter output)
    {
        var start = DrivingScriptCommands.StartLevel(Level);
        while (start.MoveNext()) yield return start.Current;
        var recorder = RunRecorder.Current!;
        RunRecorder.MeasuredSteps = 0;
        RunRecorder.MeasuredBytes = 0;
        Array.Clear(RunRecorder.MeasuredTicks);
        RunRecorder.Measure = true;
        Autopilot.Enable();
        var frames = 0;
        var begin = Clock.Time;
        while (!recorder.Finished && Clock.Time - begin < 90)
        {
            frames++;
            yield return null;
        }
        RunRecorder.Measure = false;
        Autopilot.Disable();
        var record = recorder.TakeRecord()!;
        var steps = Math.Min(RunRecorder.MeasuredSteps, RunRecorder.MeasuredTicks.Length);
        var us = RunRecorder.MeasuredTicks.Take(steps).Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToList();
        output.WriteLine($"{{\"bench\":\"replay_record\",\"level\":{Level},\"steps\":{steps},\"frames\":{frames}," +
                         $"\"us_per_step_median\":{F(us.Count > 0 ? us[us.Count / 2] : 0)},\"us_per_step_p99\":{F(us.Count > 0 ? us[(int)(us.Count * 0.99)] : 0)}," +
                         $"\"us_per_step_mean\":{F(us.Count > 0 ? us.Average() : 0)},\"alloc_bytes_total\":{RunRecorder.MeasuredBytes}," +
                         $"\"alloc_bytes_per_frame\":{F(frames > 0 ? (double)RunRecorder.MeasuredBytes / frames : 0)}}}");
        Size(output, "autopilot", record);

        // A keyboard drive: throttle held, the steering keys tapped now and then, as a player taps them.
        start = DrivingScriptCommands.StartLevel(Level);
        while (start.MoveNext()) yield return start.Current;
        recorder = RunRecorder.Current!;
        begin = Clock.Time;
        for (var i = 0; Clock.Time - begin < 60 && Clock.Scale > 0 && !recorder.Finished; i++)
        {
            // Gently: on the throttle two frames in five, a tap left and one right every two and a half seconds.
            var phase = i % 150;
            InputState.SetScriptKey(Key.Up, i % 5 < 2);
            InputState.SetScriptKey(Key.Left, phase is >= 20 and < 26);
            InputState.SetScriptKey(Key.Right, phase is >= 90 and < 96);
            yield return null;
        }
        foreach (var k in new[] { Key.Up, Key.Left, Key.Right }) InputState.SetScriptKey(k, false);
        Size(output, "keyboard", recorder.TakeRecord()!);

        // The autopilot's record again, headless as fast as it can.
        if (ReplaySession.Start(record, "bench") is { } problem)
        {
            output.WriteLine($"{{\"bench\":\"replay_speed\",\"error\":\"{problem.Replace("\"", "'")}\"}}");
            yield break;
        }
        var session = ReplaySession.Current!;
        var before = Scenes.Active;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        while (Scenes.Active == before || ReplayViewer.Instance is not { } shown || shown.Owner.Scene != Scenes.Active)
            yield return null;
        yield return null;
        var viewer = ReplayViewer.Instance!;
        viewer.RunFlat();
        var watch = Stopwatch.StartNew();
        var from = session.Step;
        while (!session.Ended) yield return null;
        var wall = watch.Elapsed.TotalSeconds;
        var simulated = (session.Step - from) * record.StepSeconds;
        output.WriteLine($"{{\"bench\":\"replay_speed\",\"level\":{Level},\"simulated_s\":{F(simulated)},\"wall_ms\":{F(wall * 1000)}," +
                         $"\"x_real_time\":{F(wall > 0 ? simulated / wall : 0)},\"matched\":{(session.Matched ? "true" : "false")},\"exact\":{session.CheckpointsExact}," +
                         $"\"checkpoints\":{session.CheckpointsPassed}}}");
        output.Flush();
        ReplaySession.Stop();
    }

    static void Size(TextWriter output, string drive, RunRecord record)
    {
        var bytes = record.Encode().Length;
        var seconds = record.Steps * record.StepSeconds;
        output.WriteLine($"{{\"bench\":\"replay_size\",\"drive\":\"{drive}\",\"level\":{Level},\"seconds\":{F(seconds)},\"bytes\":{bytes}," +
                         $"\"bytes_per_60s\":{F(seconds > 0 ? bytes * 60 / seconds : 0)},\"poses\":{record.Poses.Length},\"checkpoints\":{record.Checkpoints.Length}}}");
        output.Flush();
    }
}
