using System.Diagnostics;
using System.Globalization;

namespace Trailbreaker.Platform.Hosting;

/// <summary>The start-up both hosts share: data folder, log, store, the game's content, the first scene.</summary>
public static class GameSession
{
    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public static void Start(HostOptions options)
    {
        Engine.Reset();
        App.DataDir = options.DataDir;
        App.Headless = options.Headless;
        Log.OpenFile(options.DataDir);
        Log.Info($"Trailbreaker {App.Version}, data in {options.DataDir}");
        if (options.Seed is { } seed)
            Rng.Seed(seed);
        Store.Use(SqliteStore.Open(options.DataDir));
        Store.HookIntoFrames();
        if (options.Bench == "startup")
            Scenes.Loaded += (scene, ms) =>
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"scene_load\",\"scene\":{scene},\"ms\":{ms:0.0}}}"));
        options.Boot();
        Scenes.LoadNow(options.FirstScene);
    }

    public static void Stop()
    {
        // Saves, closes the file and folds its journal in.
        Store.ResetToMemory();
        Log.Info("Bye");
        Log.CloseFile();
    }

    public static void PrintStartupBench(double ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"startup\",\"ms\":{ms:0.0}}}"));
}
