using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Script commands for driving: "level N" starts level N through the loading screen and waits for the first frame
/// of that new level; "autopilot on", "autopilot off", and "autopilot [SECONDS]" (120 when left out), which
/// drives until the vehicle stands in the parking zone, the level fails or that much game time passes, and
/// prints "cleared", "failed" or "timeout". Bad arguments fail the script line.
/// </summary>
public static class DrivingScriptCommands
{
    /// <summary>Wall-clock limit for a level to load: headless frames run far faster than the worker builds terrain.</summary>
    const double LoadLimitSeconds = 120;

    /// <summary>Real seconds the game may stand still (paused, or frozen by an end screen) before a drive gives up.</summary>
    const double StillLimitSeconds = 10;

    public static IEnumerator? Run(string verb, string rest, TextWriter output)
    {
        switch (verb)
        {
            case "level":
                return StartLevel(LevelNumber(rest));
            case "autopilot" when rest == "on":
                Autopilot.Enable();
                return Done();
            case "autopilot" when rest == "off":
                Autopilot.Disable();
                return Done();
            case "autopilot":
                return Drive(DriveSeconds(rest), output);
            case "replay":
                return Replay(rest, output);
            case "expect-best":
                return ExpectBest(rest);
            default:
                return null;
        }
    }

    static int LevelNumber(string rest)
    {
        if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new ScriptError($"level needs a level number, not \"{rest}\"");
        if (!Templates.Has(LevelCatalog.PathFor(n)))
        {
            var known = LevelCatalog.Levels.Keys.Order().ToList();
            var range = known.Count > 0 ? $" (levels {known[0]} to {known[^1]})" : " (no levels are loaded)";
            throw new ScriptError($"there is no level {n}{range}");
        }
        return n;
    }

    static float DriveSeconds(string rest)
    {
        if (rest.Length == 0) return 120;
        if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0)
            throw new ScriptError($"autopilot needs on, off or a number of seconds above 0, not \"{rest}\"");
        return s;
    }

    // A finished command: null would mean "not one of ours".
    static IEnumerator Done()
    {
        yield break;
    }

    internal static IEnumerator StartLevel(int n)
    {
        var watch = Stopwatch.StartNew();
        // Let the splash hand over to the garage, and any load under way finish, or it would replace ours.
        while (Scenes.Active.Number is not (SceneNumbers.Garage or SceneNumbers.Driving) || Scenes.Pending != null)
        {
            if (watch.Elapsed.TotalSeconds > LoadLimitSeconds)
                throw new ScriptError($"level {n}: the game was still changing scenes after {LoadLimitSeconds} s");
            yield return null;
        }
        // A level may be running already: only a scene that replaces this one counts as the new level.
        var before = Scenes.Active;
        Constants.ChosenLevel = n;
        Constants.NextScene = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        while (Scenes.Active == before || GameManager.Instance is not { } manager || manager.Owner.Scene != Scenes.Active)
        {
            if (Scenes.Active != before && Scenes.Active.Number != SceneNumbers.Driving)
                throw new ScriptError($"level {n}: scene {Scenes.Active.Number} was loaded instead");
            if (watch.Elapsed.TotalSeconds > LoadLimitSeconds)
                throw new ScriptError($"level {n} did not start within {LoadLimitSeconds} s");
            yield return null;
        }
        // The new level's first frame runs before the next command.
        yield return null;
    }

    /// <summary>"replay save FILE", "replay play FILE" (to its end; prints the end state and the match), "replay view FILE".</summary>
    static IEnumerator Replay(string rest, TextWriter output)
    {
        var space = rest.IndexOf(' ');
        var what = space < 0 ? rest : rest[..space];
        var file = space < 0 ? "" : rest[(space + 1)..].Trim();
        if (what is not ("save" or "play" or "view") || file.Length == 0)
            throw new ScriptError($"replay needs save, play or view and a file, not \"{rest}\"");
        if (what == "save")
        {
            SaveReplay(file);
            return Done();
        }
        return PlayReplay(file, wait: what == "play", output);
    }

    static void SaveReplay(string file)
    {
        if (RunRecorder.Current?.TakeRecord() is not { } record)
            throw new ScriptError("replay save: no run is being driven (start one with level N)");
        var path = Path.GetFullPath(file);
        var temp = path + ".part";
        try
        {
            // Written aside and moved over: a full disk or a kill leaves the old file whole.
            File.WriteAllBytes(temp, record.Encode());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw new ScriptError($"replay save {file}: cannot be written ({e.Message})");
        }
        Log.Info($"Replay of level {record.Level} ({record.Steps} steps) saved to {path}");
    }

    static IEnumerator PlayReplay(string file, bool wait, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        while (Scenes.Active.Number is not (SceneNumbers.Garage or SceneNumbers.Driving) || Scenes.Pending != null)
        {
            if (watch.Elapsed.TotalSeconds > LoadLimitSeconds)
                throw new ScriptError($"replay {file}: the game was still changing scenes after {LoadLimitSeconds} s");
            yield return null;
        }
        if (ReplaySession.StartFile(file) is { } problem)
            throw new ScriptError($"replay {file}: {problem}");
        var session = ReplaySession.Current!;
        var before = Scenes.Active;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        while (Scenes.Active == before || ReplayViewer.Instance is not { } shown || shown.Owner.Scene != Scenes.Active)
        {
            if (watch.Elapsed.TotalSeconds > LoadLimitSeconds)
                throw new ScriptError($"replay {file}: its level did not start within {LoadLimitSeconds} s");
            yield return null;
        }
        yield return null;
        var viewer = ReplayViewer.Instance!;
        if (!wait) yield break;
        // Headless there is nobody to watch: it runs as fast as it can. In the window it plays at its speed.
        if (App.Headless) viewer.RunFlat();
        while (!session.Ended)
        {
            if (viewer.IsDestroyed)
                throw new ScriptError($"replay {file}: the viewer was left before the replay ended");
            yield return null;
        }
        var car = GameManager.Instance?.CurrentCar?.Transform;
        output.WriteLine(session.Summary(car?.Position ?? default, car?.Rotation ?? System.Numerics.Quaternion.Identity));
        output.WriteLine(session.Matched
            ? $"replay matched its {session.CheckpointsPassed} checkpoints ({session.CheckpointsExact} to the last bit)"
            : $"replay did not match: {session.Fallback}");
        output.Flush();
    }

    /// <summary>"expect-best LEVEL SECONDS": the level's best time (any vehicle) reads SECONDS, to the hundredth; "none" for no best.</summary>
    static IEnumerator ExpectBest(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            throw new ScriptError($"expect-best needs a level and a number of seconds (or none), not \"{rest}\"");
        var best = BestRuns.LevelBest(level);
        if (parts[1] == "none")
        {
            if (best != null) throw new ScriptError($"expect-best {level}: the best is {best.Seconds.ToString("0.00", CultureInfo.InvariantCulture)} s, not none");
            return Done();
        }
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            throw new ScriptError($"expect-best needs a number of seconds (or none), not \"{parts[1]}\"");
        if (best == null) throw new ScriptError($"expect-best {level}: there is no best run of level {level}");
        if (Math.Abs(best.Seconds - seconds) > 0.005)
            throw new ScriptError($"expect-best {level}: the best is {best.Seconds.ToString("0.00", CultureInfo.InvariantCulture)} s, not {parts[1]}");
        return Done();
    }

    static IEnumerator Drive(float seconds, TextWriter output)
    {
        if (Scenes.Active.Number != SceneNumbers.Driving || Autopilot.Instance is not { } pilot || pilot.Owner.Scene != Scenes.Active)
            throw new ScriptError("autopilot: no level is running (start one with level N)");
        Autopilot.Enable();
        var start = Clock.Time;
        var last = Clock.Time;
        // Game time stops while the level is paused or frozen: count how long it stands still, not how slow it runs.
        var still = 0.0;
        while (Clock.Time - start < seconds)
        {
            if (pilot.IsDestroyed)
                throw new ScriptError("autopilot: the level was left before the drive ended");
            if (pilot.Reached)
            {
                Log.Info($"Autopilot reached the parking zone after {pilot.DrivenSeconds:0.0} s of game time");
                output.WriteLine("cleared");
                output.Flush();
                yield break;
            }
            if (SceneObject.Find("LevelFailMenu") != null)
            {
                Log.Warning($"Autopilot failed the level after {Clock.Time - start:0.0} s of game time");
                output.WriteLine("failed");
                output.Flush();
                yield break;
            }
            yield return null;
            still = Clock.Time > last ? 0 : still + Math.Min(Clock.RealDelta, Clock.MaxFrameTime);
            last = Clock.Time;
            if (still >= StillLimitSeconds)
                break;
        }
        output.WriteLine("timeout");
        output.Flush();
    }
}
