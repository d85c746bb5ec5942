using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The level files, read and checked at start-up, and their templates "Levels/Level0" + number. The heavy part of
/// a level is precomputed by <see cref="Prepare"/> while the driving scene loads; the template takes it from here.
/// </summary>
public static partial class LevelCatalog
{
    static readonly Dictionary<int, LevelDef> levels = new();
    static readonly List<string> errors = new();
    static readonly Dictionary<int, string> refused = new();
    static readonly ConcurrentDictionary<int, Task<LevelBuild>> prepared = new();

    public static IReadOnlyDictionary<int, LevelDef> Levels => levels;

    /// <summary>One line per refused file (also logged as errors).</summary>
    public static IReadOnlyList<string> Errors => errors;

    /// <summary>The resource path of a level's template: the fixed prefix "Levels/Level0", then the number without leading zeros.</summary>
    public static string PathFor(int level) => "Levels/Level0" + level;

    public static string DefaultFolder => Path.Combine(App.AssetsDir, "levels");

    [GeneratedRegex(@"^level(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex FileName();

    /// <summary>Reads every level file of the folder, refuses the broken ones with an error line, registers the rest.</summary>
    public static void Register(string? folder = null)
    {
        levels.Clear();
        errors.Clear();
        refused.Clear();
        prepared.Clear();
        folder ??= DefaultFolder;
        if (!Directory.Exists(folder))
        {
            Fail($"There is no level folder \"{Path.GetFileName(folder)}\"; no levels can be played");
            return;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var m = FileName().Match(name);
            if (!m.Success)
            {
                Fail($"{name}: a level file must be named levelNN.json");
                continue;
            }
            var def = LevelFile.Load(path, out var error);
            if (def == null)
            {
                Fail(error!);
                Refuse(m, error!);
                continue;
            }
            if (def.Number != int.Parse(m.Groups[1].Value))
            {
                Fail($"{name}: \"number\" is {def.Number} but the file name says {int.Parse(m.Groups[1].Value)}");
                Refuse(m, errors[^1]);
                continue;
            }
            if (levels.ContainsKey(def.Number))
            {
                Fail($"{name}: level {def.Number} is defined twice");
                continue;
            }
            Add(def);
        }
        Log.Info($"Levels: {levels.Count} registered" + (errors.Count > 0 ? $", {errors.Count} refused" : ""));
    }

    /// <summary>Registers one checked level (tests add their own).</summary>
    public static void Add(LevelDef def)
    {
        levels[def.Number] = def;
        var n = def.Number;
        Templates.Register(PathFor(n), () => LevelBuilder.Build(Take(n)));
    }

    /// <summary>The reason a numbered file was refused, kept for its level (the first reason, when two files claim one number).</summary>
    static void Refuse(Match fileName, string why)
    {
        if (int.TryParse(fileName.Groups[1].Value, out var n))
            refused.TryAdd(n, why);
    }

    /// <summary>Why level <paramref name="level"/> cannot be played (its file refused, or missing), or null when it can.</summary>
    public static string? Unavailable(int level) =>
        levels.ContainsKey(level) ? null
        : refused.TryGetValue(level, out var why) ? why
        : $"there is no level file level{level:00}.json";

    static void Fail(string line)
    {
        errors.Add(line);
        Log.Error(line);
    }

    /// <summary>Starts the heavy part of a level on a worker thread (once); null for a level that does not exist.</summary>
    public static Task<LevelBuild>? Prepare(int level)
    {
        if (!levels.TryGetValue(level, out var def)) return null;
        return prepared.GetOrAdd(level, _ => Task.Run(() => LevelBuild.Make(def)));
    }

    /// <summary>
    /// Starts building a level again for its next run (a restart, a replay seeking back), dropping what was
    /// prepared for any other level: only the level being driven is kept ready.
    /// </summary>
    public static void PrepareAgain(int level)
    {
        foreach (var other in prepared.Keys)
            if (other != level) prepared.TryRemove(other, out _);
        Prepare(level);
    }

    /// <summary>
    /// Makes the loads that usually come next ready in the background: <paramref name="level"/> again (restart), and
    /// with <paramref name="next"/> the one after it. Called when the game freezes (the pause, level-clear and
    /// level-fail screens), when the drawing has cores to spare, never while driving: on a software rasteriser the
    /// drive's frames would pay for it. Only in the window; headless runs and tests build what they load.
    /// </summary>
    public static void PrepareAhead(int level, bool next)
    {
        if (!App.Windowed) return;
        PrepareInBackground(level);
        if (next) PrepareInBackground(level + 1);
    }

    /// <summary>
    /// Prepares a level the player is likely to drive next (the one after this, or this one again) on one thread of
    /// the lowest priority, so the drive's drawing keeps its cores; its load then only builds the scene. Nothing
    /// happens for a level already prepared or that does not exist.
    /// </summary>
    public static void PrepareInBackground(int level)
    {
        if (!levels.TryGetValue(level, out var def) || prepared.ContainsKey(level)) return;
        var done = new TaskCompletionSource<LevelBuild>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!prepared.TryAdd(level, done.Task)) return;
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(LevelBuild.Make(def, parallel: false));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Level " + level + " ahead" };
        thread.Start();
    }

    /// <summary>The prepared build of a level, waiting for it if it is still running, or made here when nobody prepared it.</summary>
    public static LevelBuild Take(int level)
    {
        // Terrain shapes can sit in one physics world at a time: a build is used once, and the next run makes a new one.
        if (prepared.TryRemove(level, out var task)) return task.GetAwaiter().GetResult();
        return LevelBuild.Make(levels[level]);
    }
}
