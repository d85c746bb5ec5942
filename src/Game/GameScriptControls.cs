/*
 * Carries out script commands against the running game. Named controls go through UiControls, and
 * a refused action becomes a ScriptError, so the script hears of it instead of running on. Keys go
 * to the input state. Extra handles the bench verbs itself and passes any other verb to
 * DrivingScriptCommands.
 */
using System.Collections;
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>What scripts do to the game: the real controls, through the same event path as a pointer.</summary>
public sealed class GameScriptControls : IScriptControls
{
    /// <summary>
    /// Returns quietly on success; otherwise the verb is worded to fit the message, which is why
    /// Type passes "type into".
    /// </summary>
    static void Ok(UiResult r, string verb, string name)
    {
        if (!r.Ok)
            throw new ScriptError($"cannot {verb} \"{name}\": {r}");
    }

    public void Click(string name) => Ok(UiControls.Click(name), "click", name);
    public void Press(string name) => Ok(UiControls.Press(name), "press", name);
    public void Release(string name) => Ok(UiControls.Release(name), "release", name);
    public void Slide(string name, float value) => Ok(UiControls.Slide(name, value), "slide", name);
    public void Type(string name, string text) => Ok(UiControls.Type(name, text), "type into", name);

    public void SetKey(string key, bool held)
    {
        if (Key.TryParse(key) is not { } k)
            throw new ScriptError($"unknown key \"{key}\"");
        InputState.SetScriptKey(k, held);
    }

    /// <summary>
    /// Also true for scene objects that are no UI control, so a name that exists cannot necessarily
    /// be clicked.
    /// </summary>
    public bool Exists(string name) => UiControls.Find(name) != null || SceneObject.Find(name) != null;

    public void Screenshot(string file)
    {
        // Warns instead of throwing, so a script that takes screenshots still runs to its end
        // without a window.
        if (App.Headless)
        {
            Log.Warning($"screenshot {file}: there is no window in the headless host; nothing saved");
            return;
        }
        WindowHost.SaveScreenshot(Path.GetFullPath(file));
    }

    /// <summary>
    /// This is a plain method, not an iterator, so bad arguments throw at the call itself, before
    /// the caller steps the returned routine.
    /// </summary>
    public IEnumerator? Extra(string verb, string rest, TextWriter output)
    {
        if (verb == "benchdrive")
        {
            var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Parsing with the invariant culture makes "3 20.5" mean level 3 for 20.5 seconds on
            // any system. The finite check is needed because float parsing accepts "NaN", and NaN
            // would slip past the test against 0.
            if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level) ||
                !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ||
                !float.IsFinite(seconds) || seconds <= 0)
                throw new ScriptError($"benchdrive needs a level and a number of seconds above 0, not \"{rest}\"");
            return DriveBench.Run(level, seconds, !App.Headless, output);
        }
        if (verb == "benchcompare")
        {
            var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !int.TryParse(parts[0], out var level) ||
                !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                throw new ScriptError("benchcompare needs a level and a number of seconds");
            return DriveBench.Compare(level, seconds, output);
        }
        if (verb == "benchall")
        {
            // The whole rest is one number, so nothing is split; "2 20" fails to parse and is
            // refused.
            if (!float.TryParse(rest, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var each) || each <= 0)
                throw new ScriptError("benchall needs a number of seconds per level");
            return DriveBench.RunAll(each, !App.Headless, output);
        }
        if (verb == "benchreplay")
            return ReplayBench.Run(output);
        return DrivingScriptCommands.Run(verb, rest, output);
    }
}
