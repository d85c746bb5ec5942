using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Trailbreaker.Game.Levels;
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

    static IEnumerator StartLevel(int n)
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
