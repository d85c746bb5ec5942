using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Hosting;

/// <summary>The start-up both hosts share: data folder, log, store, the game's content, the first scene.</summary>
public static class GameSession
{
    /// <summary>
    /// A fresh platform: no objects, scenes, templates, timers or hooks of an earlier run; no pointers, keys,
    /// selection or focus; the reference screen size; the neutral UI theme; an empty store in memory; and the
    /// frame hooks installed in their order. Every run starts from here, and so does every test of a whole game.
    /// </summary>
    public static void Reset()
    {
        Engine.Reset();
        EventSystem.Reset();
        InputState.Reset();
        Screen.Reset();
        Rendering.RenderQuality.Reset();
        Rendering.DisplaySettings.Reset();
        Input.KeyBindings.Reset();
        Audio.AudioListener.Reset();
        UiTheme.Current = new UiTheme();
        Store.Schema = null;
        Store.ResetToMemory();
        FrameHooks.Install();
    }

    /// <summary>Exit code of a copy of the game started on a data folder that another copy is using.</summary>
    public const int AlreadyRunningExitCode = 4;

    static DataFolderLock? folderLock;

    /// <summary>
    /// Starts the session. False (after one line saying why) when another copy of the game holds the data
    /// folder: two copies writing one store would silently lose whatever the first one saved.
    /// </summary>
    public static bool Start(HostOptions options)
    {
        // A new session in this process ends any earlier one that was never stopped (a test that failed
        // half-way): its lock must not keep this session out of its own folder.
        // The earlier session's store goes first: the lock holds a descriptor on the save file, and closing that
        // while the store still has the file open would drop the store's own locks on it.
        if (folderLock != null)
        {
            Store.ResetToMemory();
            folderLock.Dispose();
            folderLock = null;
        }
        var held = DataFolderLock.Acquire(options.DataDir, App.FileNameOf(options.AppName) + ".lock", SqliteStore.DefaultFileName);
        if (held.HeldElsewhere)
        {
            // Said before the log file opens and before anything is reset: both belong to the copy that is running.
            Log.Error($"{options.AppName} is already running with the data folder {options.DataDir}; close that copy first, or start this one with another --data-dir");
            return false;
        }
        folderLock = held;
        StartupMarks.Mark("session_start");
        Reset();
        App.DataDir = options.DataDir;
        App.Headless = options.Headless;
        // The build (version, commit, runtime) heads the session's part of the log file and is its first line on
        // standard error, so a log pasted into a bug report says what it came from.
        var build = App.Describe(options.AppName);
        Log.OpenFile(options.DataDir, App.FileNameOf(options.AppName) + ".log", build);
        Log.Info($"{build}, data in {options.DataDir}");
        if (options.Seed is { } seed)
            Rng.Seed(seed);
        StartupMarks.Mark("log_open");
        // The game's content is set up while the save file opens; the first read of the store waits for it.
        var dataDir = options.DataDir;
        Store.UseOnceOpen(Task.Run(() =>
        {
            var store = SqliteStore.Open(dataDir);
            if (store.MovedAsideTo != null)
                held.SaveMovedAside();
            StartupMarks.Mark("store_open");
            return store;
        }));
        if (options.Bench == "startup")
            Scenes.Loaded += (scene, ms) =>
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"scene_load\",\"scene\":{scene},\"ms\":{ms:0.0}}}"));
        options.Boot();
        StartupMarks.Mark("content");
        Scenes.LoadNow(options.FirstScene);
        StartupMarks.Mark("session_done");
        return true;
    }

    public static void Stop()
    {
        // Saves, closes the file and folds its journal in.
        Store.ResetToMemory();
        Log.Info("Bye");
        Log.CloseFile();
        folderLock?.Dispose();
        folderLock = null;
    }

    public static void PrintStartupBench(double ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"bench\":\"startup\",\"ms\":{ms:0.0}}}"));
}
