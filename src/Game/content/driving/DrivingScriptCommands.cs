using System.Collections;
using System.Globalization;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform;

namespace Trailbreaker.Game.Content.Driving;

/// <summary>
/// Script commands for driving: "level N" starts level N through the loading screen and waits for its first frame;
/// "autopilot on", "autopilot off", and "autopilot SECONDS", which drives until the vehicle stands in the parking
/// zone, the level fails or the time passes, and prints "cleared", "failed" or "timeout".
/// </summary>
public static class DrivingScriptCommands
{
    public static IEnumerator? Run(string verb, string rest, TextWriter output)
    {
        switch (verb)
        {
            case "level" when int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
                return StartLevel(n);
            case "autopilot" when rest == "on":
                Autopilot.Enable();
                return Done();
            case "autopilot" when rest == "off":
                Autopilot.Disable();
                return Done();
            case "autopilot" when float.TryParse(rest.Length == 0 ? "120" : rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s):
                return Drive(s, output);
            default:
                return null;
        }
    }

    // A finished command: null would mean "not one of ours".
    static IEnumerator Done()
    {
        yield break;
    }

    static IEnumerator StartLevel(int n)
    {
        // Let the splash hand over to the garage first, or its own load would replace ours.
        var settle = 0;
        while ((Scenes.Active.Number is not (SceneNumbers.Garage or SceneNumbers.Driving) || Scenes.Pending != null) && settle++ < 2000)
            yield return null;
        Constants.currentlevel = n;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        // Wall-clock limit: the headless host runs frames far faster than the worker builds the terrain.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((Scenes.Active.Number != SceneNumbers.Driving || GameManager.Instance == null) && watch.Elapsed.TotalSeconds < 30)
            yield return null;
        yield return null;
    }

    static IEnumerator Drive(float seconds, TextWriter output)
    {
        Autopilot.Enable();
        var start = Clock.Time;
        // Game time stops when a level ends, so the limit also counts real time.
        var realStart = Clock.RealTime;
        while (Clock.Time - start < seconds && Clock.RealTime - realStart < seconds + 10)
        {
            if (Autopilot.Instance is { Reached: true } pilot)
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
        }
        output.WriteLine("timeout");
        output.Flush();
    }
}
