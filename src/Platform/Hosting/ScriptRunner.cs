using System.Collections;
using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Runs a scenario script against the real game, one command a line ("#" starts a comment). The host calls
/// <see cref="Step"/> before every frame; a command that needs time (wait, waitfor, key) spreads over frames.
/// Its seconds are those of the script clock: real time, but a frame counts for at most
/// <see cref="Clock.MaxFrameTime"/>, as it does for the game. A busy machine's slow frames then stretch a wait
/// instead of ending it before the game had the frames to get there; headless, it is plain real time.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<(int Line, string Text)> lines;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly IEnumerator routine;
    readonly IScriptControls controls;

    // Keys this script holds, let go when it ends so none stays down in a window that plays on.
    readonly HashSet<Key> heldKeys = new();
    double clock;
    long clockFrame = -1;

    public ScriptRunner(IEnumerable<string> scriptLines, IScriptControls controls, TextWriter? output = null, TextWriter? errors = null)
    {
        this.controls = controls;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
        lines = scriptLines.Select((t, i) => (i + 1, t)).ToList();
        routine = Run();
    }

    public static ScriptRunner FromFile(string path, IScriptControls controls) =>
        new(ReadFile(path), controls);

    /// <summary>The most a script may hold. Scripts are short texts; this keeps a device or a huge file from eating memory.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Reads a script file ("-" for standard input) into lines. Throws an IOException whose message says
    /// what is wrong for a folder, a missing or unreadable file, or anything larger than <see cref="MaxScriptBytes"/>
    /// (which also stops a device such as /dev/zero that never ends).
    /// </summary>
    public static IReadOnlyList<string> ReadFile(string path)
    {
        byte[] bytes;
        if (path == "-")
            bytes = ReadBounded(Console.OpenStandardInput(), "standard input");
        else
        {
            if (Directory.Exists(path))
                throw new IOException("it is a folder, not a script file");
            if (!File.Exists(path))
                throw new IOException("no such file");
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                bytes = ReadBounded(f, "the file");
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException(e.Message, e);
            }
        }
        var text = new System.Text.UTF8Encoding(false).GetString(bytes);
        return text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
    }

    static byte[] ReadBounded(Stream source, string what)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxScriptBytes)
                throw new IOException($"{what} holds more than {MaxScriptBytes / (1 << 20)} MiB (or has no end); a script is a short text file");
        }
        return buffer.ToArray();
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
        TickClock();
        if (!routine.MoveNext())
            Finished = true;
        if (Finished)
            LetGoOfKeys();
    }

    /// <summary>Seconds of the script clock since the script began.</summary>
    public double ClockSeconds => clock;

    void TickClock()
    {
        var frame = Clock.Frame;
        if (clockFrame >= 0 && frame > clockFrame)
            clock += (frame - clockFrame) * Math.Min(Clock.RealDelta, Clock.MaxFrameTime);
        clockFrame = frame;
    }

    void LetGoOfKeys()
    {
        foreach (var k in heldKeys)
        {
            try { controls.SetKey(k.ToString(), false); }
            catch (ScriptError) { }
        }
        heldKeys.Clear();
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
                return Wait(Seconds(rest, "wait"));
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
                Required(name, "a slider name");
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new ScriptError($"slide needs a slider name and a number, not \"{value}\"");
                controls.Slide(name, v);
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
                var (name, secs) = SplitFirst(rest);
                var key = ParseKey(name, "key");
                if (heldKeys.Contains(key))
                    throw new ScriptError($"key {name}: the script already holds it (keyup {name} first)");
                return HoldKey(key, Seconds(secs, "key " + name));
            }
            case "keydown":
            {
                var key = ParseKey(rest, "keydown");
                if (!heldKeys.Add(key))
                    throw new ScriptError($"keydown {rest}: the script already holds it");
                controls.SetKey(key.ToString(), true);
                return null;
            }
            case "keyup":
            {
                var key = ParseKey(rest, "keyup");
                if (!heldKeys.Remove(key))
                    throw new ScriptError($"keyup {rest}: the script does not hold it");
                controls.SetKey(key.ToString(), false);
                return null;
            }
            case "waitfor":
            {
                var name = rest;
                var limit = 30f;
                var lastSpace = rest.LastIndexOf(' ');
                if (lastSpace > 0 && float.TryParse(rest[(lastSpace + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                {
                    if (!float.IsFinite(s) || s <= 0)
                        throw new ScriptError($"waitfor needs a limit above 0 seconds, not \"{rest[(lastSpace + 1)..]}\"");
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
                // Any float goes, NaN and infinities included: scripts store bad values on purpose to try the game.
                var (key, tail) = SplitFirst(rest);
                var (type, value) = SplitFirst(tail);
                Set(Required(key, "a store key"), type, value);
                return null;
            }
            case "inspect":
            {
                var name = Required(rest, "an object name or path");
                var found = Inspector.Find(name) ?? throw new ScriptError($"no object \"{name}\" to inspect");
                output.WriteLine(Inspector.Describe(found));
                output.Flush();
                return null;
            }
            case "store":
                NoArguments(verb, rest);
                output.WriteLine(Store.ToJson());
                output.Flush();
                return null;
            case "scene":
                NoArguments(verb, rest);
                output.WriteLine(Scenes.Active.Number.ToString(CultureInfo.InvariantCulture));
                output.Flush();
                return null;
            case "screenshot":
                return Shot(Required(rest, "a file name"));
            case "quit":
                NoArguments(verb, rest);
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

    IEnumerator Wait(float seconds)
    {
        var end = clock + seconds;
        while (clock < end - 1e-9)
            yield return null;
    }

    IEnumerator HoldKey(Key key, float seconds)
    {
        heldKeys.Add(key);
        controls.SetKey(key.ToString(), true);
        var end = clock + seconds;
        do
            yield return null;
        while (clock < end - 1e-9);
        heldKeys.Remove(key);
        controls.SetKey(key.ToString(), false);
    }

    IEnumerator WaitFor(string name, float limit)
    {
        var end = clock + limit;
        while (!controls.Exists(name))
        {
            if (clock >= end)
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

    static float Seconds(string text, string command)
    {
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !float.IsFinite(s))
            throw new ScriptError($"{command} needs a number of seconds, 0 or more, not \"{text}\"");
        return s;
    }

    static Key ParseKey(string name, string command)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ScriptError($"{command} needs a key name");
        return Key.TryParse(name) ?? throw new ScriptError($"unknown key \"{name.Trim()}\"");
    }

    static void NoArguments(string verb, string rest)
    {
        if (rest.Length > 0)
            throw new ScriptError($"{verb} takes no arguments, not \"{rest}\"");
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
