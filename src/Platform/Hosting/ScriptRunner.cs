using System.Collections;
using System.Globalization;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Runs a scenario script against the real game, one command a line ("#" starts a comment). The host calls
/// <see cref="Step"/> before every frame; a command that needs time (wait, waitfor, key) spreads over frames.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<(int Line, string Text)> lines;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly IEnumerator routine;
    readonly IScriptControls controls;

    public ScriptRunner(IEnumerable<string> scriptLines, IScriptControls controls, TextWriter? output = null, TextWriter? errors = null)
    {
        this.controls = controls;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
        lines = scriptLines.Select((t, i) => (i + 1, t)).ToList();
        routine = Run();
    }

    public static ScriptRunner FromFile(string path, IScriptControls controls)
    {
        var text = path == "-" ? Console.In.ReadToEnd() : File.ReadAllText(path);
        return new ScriptRunner(text.Split('\n').Select(l => l.TrimEnd('\r')), controls);
    }

    /// <summary>True once the script has ended, failed or quit.</summary>
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public bool QuitRequested { get; private set; }
    public string? FailureMessage { get; private set; }

    /// <summary>Runs the script up to its next frame boundary.</summary>
    public void Step()
    {
        if (Finished) return;
        if (!routine.MoveNext())
            Finished = true;
    }

    IEnumerator Run()
    {
        foreach (var (lineNo, raw) in lines)
        {
            var text = StripComment(raw).Trim();
            if (text.Length == 0) continue;
            var (verb, rest) = SplitFirst(text);
            IEnumerator? command;
            string? error = null;
            try
            {
                command = Command(verb.ToLowerInvariant(), rest);
            }
            catch (ScriptError e)
            {
                command = null;
                error = e.Message;
            }
            if (error == null && command != null)
            {
                // A command may hand over to a sub-step by yielding another iterator; anything else is one frame.
                var steps = new Stack<IEnumerator>();
                steps.Push(command);
                while (steps.Count > 0)
                {
                    bool more;
                    try
                    {
                        more = steps.Peek().MoveNext();
                    }
                    catch (ScriptError e)
                    {
                        error = e.Message;
                        break;
                    }
                    if (!more)
                    {
                        steps.Pop();
                        continue;
                    }
                    if (steps.Peek().Current is IEnumerator nested)
                    {
                        steps.Push(nested);
                        continue;
                    }
                    yield return null;
                }
            }
            if (error != null)
            {
                Fail(lineNo, error);
                yield break;
            }
            if (QuitRequested)
                yield break;
        }
    }

    void Fail(int line, string message)
    {
        Failed = true;
        Finished = true;
        FailureMessage = $"script:{line}: {message}";
        errors.WriteLine(FailureMessage);
        errors.Flush();
    }

    IEnumerator? Command(string verb, string rest)
    {
        switch (verb)
        {
            case "wait":
                return WaitReal(ParseSeconds(rest));
            case "click":
                controls.Click(Required(rest, "a control name"));
                return null;
            case "press":
                controls.Press(Required(rest, "a control name"));
                return null;
            case "release":
                controls.Release(Required(rest, "a control name"));
                return null;
            case "slide":
            {
                var (name, value) = SplitFirst(rest);
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    throw new ScriptError($"slide needs a number, not \"{value}\"");
                controls.Slide(Required(name, "a slider name"), v);
                return null;
            }
            case "type":
            {
                var (name, value) = SplitFirst(rest);
                controls.Type(Required(name, "an input field name"), value);
                return null;
            }
            case "key":
            {
                var (key, secs) = SplitFirst(rest);
                return HoldKey(Required(key, "a key name"), ParseSeconds(secs));
            }
            case "waitfor":
            {
                var name = rest;
                var limit = 30f;
                var lastSpace = rest.LastIndexOf(' ');
                if (lastSpace > 0 && float.TryParse(rest[(lastSpace + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                {
                    name = rest[..lastSpace].Trim();
                    limit = s;
                }
                return WaitFor(Required(name, "an object name"), limit);
            }
            case "expect":
            {
                var (key, value) = SplitFirst(rest);
                Expect(Required(key, "a store key"), value);
                return null;
            }
            case "set":
            {
                var (key, tail) = SplitFirst(rest);
                var (type, value) = SplitFirst(tail);
                Set(Required(key, "a store key"), type, value);
                return null;
            }
            case "store":
                output.WriteLine(Store.ToJson());
                output.Flush();
                return null;
            case "scene":
                output.WriteLine(Scenes.Active.Number.ToString(CultureInfo.InvariantCulture));
                output.Flush();
                return null;
            case "screenshot":
                return Shot(Required(rest, "a file name"));
            case "quit":
                QuitRequested = true;
                Finished = true;
                return null;
            default:
                return controls.Extra(verb, rest, output) ?? throw new ScriptError($"unknown command \"{verb}\"");
        }
    }

    /// <summary>The picture is of the game as it stands at this line: the next command waits for the frame.</summary>
    IEnumerator Shot(string file)
    {
        controls.Screenshot(file);
        yield return null;
    }

    static IEnumerator WaitReal(float seconds)
    {
        var end = Clock.RealTime + seconds;
        while (Clock.RealTime < end - 1e-9)
            yield return null;
    }

    IEnumerator HoldKey(string key, float seconds)
    {
        controls.SetKey(key, true);
        var end = Clock.RealTime + seconds;
        do
            yield return null;
        while (Clock.RealTime < end - 1e-9);
        controls.SetKey(key, false);
    }

    IEnumerator WaitFor(string name, float limit)
    {
        var end = Clock.RealTime + limit;
        while (!controls.Exists(name))
        {
            if (Clock.RealTime >= end)
                throw new ScriptError($"no active object \"{name}\" after {limit.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }

    static void Expect(string key, string expected)
    {
        var entry = Store.Current.Entries.FirstOrDefault(e => e.Key == key);
        var has = entry.Key != null;
        var actual = has ? entry.Value.ToString() : "";
        bool ok;
        if (!has)
            ok = expected is "" or "0" || (float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var z) && z == 0f);
        else
            ok = entry.Value.Kind switch
            {
                StoreKind.Int => int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i == Store.GetInt(key),
                StoreKind.Float => float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f == Store.GetFloat(key),
                _ => expected == Store.GetString(key),
            };
        if (!ok)
            throw new ScriptError($"expected {key} = \"{expected}\", but it reads {(has ? $"\"{actual}\"" : "nothing (absent)")}");
    }

    static void Set(string key, string type, string value)
    {
        switch (type.ToLowerInvariant())
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    throw new ScriptError($"\"{value}\" is not an int");
                Store.SetInt(key, i);
                break;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    throw new ScriptError($"\"{value}\" is not a float");
                Store.SetFloat(key, f);
                break;
            case "text":
                Store.SetString(key, value);
                break;
            default:
                throw new ScriptError($"set needs int, float or text, not \"{type}\"");
        }
    }

    static float ParseSeconds(string text)
    {
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !float.IsFinite(s))
            throw new ScriptError($"\"{text}\" is not a number of seconds");
        return s;
    }

    static string Required(string value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new ScriptError($"missing {what}") : value.Trim();

    /// <summary>"#" at the start of a line or after a blank starts a comment; "#" inside a word is text.</summary>
    static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        return line;
    }

    static (string Head, string Tail) SplitFirst(string text)
    {
        text = text.Trim();
        var space = text.IndexOf(' ');
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }
}

/// <summary>A failed script command; its message is what the script's author reads.</summary>
public sealed class ScriptError(string message) : Exception(message);

/// <summary>What a script does to the game: controls, keys, screenshots. Failures throw <see cref="ScriptError"/>.</summary>
public interface IScriptControls
{
    void Click(string name);
    void Press(string name);
    void Release(string name);
    void Slide(string name, float value);
    void Type(string name, string text);
    void SetKey(string key, bool held);
    bool Exists(string name);
    void Screenshot(string file);

    /// <summary>Commands the game adds (levels, the autopilot); null when the verb is not one of them.</summary>
    IEnumerator? Extra(string verb, string rest, TextWriter output);
}
