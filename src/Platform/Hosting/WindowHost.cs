using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Rendering.Ui;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Hosting;

/// <summary>The desktop window: Raylib's loop around the shared frame.</summary>
public static partial class WindowHost
{
    /// <summary>Whether a window can be opened at all; creating one without a display kills the process natively.</summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(HostOptions options, Func<IScriptControls> controls)
    {
        if (MissingDrawingLibrary() is { } missing)
        {
            Console.Error.WriteLine($"{options.AppName} cannot open its window: {missing}. It runs without a window with --headless.");
            return 3;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine($"{options.AppName} needs a display to open its window. " +
                                    $"Run it with --headless, or under a virtual display: xvfb-run -a {CommandLine()}");
            return 3;
        }

        // Opening the window (the display connection, the GL context, the rasteriser) and starting the session
        // (the store, the game's content, the first scene) need nothing from each other, and each takes about a
        // third of the start-up: the session starts on a worker thread while this thread opens the window. The
        // engine is only touched by the worker until it is joined, and only by this thread after.
        // The library's own log says warnings only, and says so before the sound device starts on its worker.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AudioDevice.BeginOpen();
        // The input reader's tables (every key to poll, found by reflection) take the first frame 10 ms on a cold
        // start; built on a worker of their own, they are ready when it comes (a first poll before then waits for
        // the class to be made, as the runtime has any class's first use wait).
        _ = Task.Run(() => RuntimeHelpers.RunClassConstructor(typeof(RaylibInput).TypeHandle));
        var session = Task.Run(() =>
        {
            if (!GameSession.Start(options)) return false;
            // The first screen's fonts are drawn on workers while this thread hands over to the window's.
            var (w, h) = options.SizeGiven ? (options.Width, options.Height) : (DisplaySettings.Width, DisplaySettings.Height);
            UiRenderer.PrefetchFonts(w, h);
            return true;
        });
        // A size larger than the usual one may be larger than the display: the window opens at the usual size,
        // and grows to what was asked once the display's size is known (see ApplyDisplayChanges).
        var (firstWidth, firstHeight) = options.SizeGiven && options.Width <= DisplaySettings.DefaultWidth && options.Height <= DisplaySettings.DefaultHeight
            ? (options.Width, options.Height) : (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        windowLost = false;
        iconsDrawn = null;
        var opened = BeginDisplay(options.AppName, firstWidth, firstHeight);
        StartupMarks.Mark("window_open");
        if (!opened)
        {
            Console.Error.WriteLine($"{options.AppName} could not open its window (the drawing library's lines above say why). " +
                                    "Run it with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Game");
            if (session.GetAwaiter().GetResult()) GameSession.Stop();
            AudioDevice.Close();
            return 3;
        }
        if (!session.GetAwaiter().GetResult())
        {
            AudioDevice.Close();
            Raylib.CloseWindow();
            return GameSession.AlreadyRunningExitCode;
        }
        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptRunner.FromFile(options.ScriptPath, controls());
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Cannot read the script {options.ScriptPath}: {e.Message}");
                GameSession.Stop();
                AudioDevice.Close();
                Raylib.CloseWindow();
                return 2;
            }
        }
        else if (options.ScriptLines != null)
            script = new ScriptRunner(options.ScriptLines, controls());

        if (!options.Msaa) RenderQuality.NoMsaaForced = true;
        if (options.Profile is { } profile) RenderQuality.ForcedProfile = profile;
        if (options.RenderScale > 0) RenderQuality.RenderScaleChoice = options.RenderScale;
        if (options.Detail != DetailLevel.Auto) RenderQuality.DetailChoice = options.Detail;
        if (options.VertexLighting is { } perVertex) RenderQuality.VertexLightingOverride = perVertex;
        if (options.Shadows is { } shadows) RenderQuality.ShadowsOverride = shadows;
        if (options.Fullscreen) DisplaySettings.Fullscreen = true;
        if (options.SizeGiven) DisplaySettings.SetSize(options.Width, options.Height);
        StartupMarks.Mark("session_joined");
        FinishDisplay();
        StartupMarks.Mark("display_done");
        AudioDevice.Open();
        StartupMarks.Mark("audio_open");

        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        var first = true;
        var exit = 0;
        while (!App.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                App.Quit();
                break;
            }
            var now = watch.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            // The frame that switched scenes built the new one; its length is no time the new scene lived
            // through, and catching it up would start a level with a burst of physics steps.
            if (!ReferenceEquals(Engine.ActiveScene, lastScene))
            {
                lastScene = Engine.ActiveScene;
                dt = Math.Min(dt, 1 / 60f);
                // A new scene's sizes of text are drawn side by side rather than one after another.
                UiRenderer.PrefetchFonts(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            TakeIcons();
            ApplyDisplayChanges();
            // A window made anew that could not open: nothing more can be drawn, the run ends and saves.
            if (App.QuitRequested) break;
            Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            RaylibInput.Poll();

            // A script starts once the first frame is up: its first step reads the whole interface, and the
            // start-up bench is to time the frame a player gets, who runs no script.
            if (script != null && !first)
            {
                script.Step();
                if (script.Finished)
                {
                    if (script.Failed) exit = 1;
                    if (script.Failed || script.QuitRequested) break;
                    script = null;
                }
            }
            // After the script's step, so that a script's F11 and F12 land like a player's.
            if (InputState.KeyPressed(Key.F11))
                DisplaySettings.Fullscreen = !DisplaySettings.Fullscreen;
            if (InputState.KeyPressed(Key.F12))
                SaveScreenshot(NewScreenshotPath(Path.Combine(App.DataDir, "screenshots"), App.FileNameOf(options.AppName), DateTime.Now));

            FramePhases.BeginFrame();
            Engine.Frame(dt, () =>
            {
                FramePhases.BeginDraw();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // Behind a loading screen the scene would only take the rasteriser's threads from the loading work.
                if (!UiRenderer.ScreenCovered())
                    SceneRenderer.Draw(Screen.Width, Screen.Height);
                FramePhases.SceneDone();
                UiRenderer.Draw(Screen.Width, Screen.Height);
                // Read the frame before it is swapped away.
                FlushPendingScreenshot();
                FramePhases.UiDone();
                Raylib.EndDrawing();
                FramePhases.Presented();
            });
            AudioDevice.Update();
            // A loading screen needs no more than this many frames a second; the rest goes to the load's workers.
            Engine.WaitForLoadWork(1000.0 / LoadingFps - (watch.Elapsed.TotalSeconds - now) * 1000);
            if (first)
            {
                first = false;
                // The window's icon is drawn once the first frame is up: nothing on screen waits for it, and made
                // before, its pictures held up the session that the first frame waits for.
                if (options.Icon is { } drawIcon)
                    iconsDrawn = Task.Run(() => options.IconSizes.Select(drawIcon).ToArray());
                if (options.Bench == "startup")
                {
                    StartupMarks.Mark("first_frame");
                    GameSession.PrintStartupBench(StartupMarks.Now());
                    Console.WriteLine(StartupMarks.Json());
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"{{\"bench\":\"first_frame\",\"update_ms\":{FramePhases.UpdateMs:0.0},\"scene_ms\":{FramePhases.SceneMs:0.0},\"ui_ms\":{FramePhases.UiMs:0.0},\"present_ms\":{FramePhases.PresentMs:0.0}}}"));
                }
            }
        }

        GameSession.Stop();
        AudioDevice.Close();
        UiRenderer.Unload();
        SceneRenderer.Unload();
        App.Windowed = false;
        Raylib.CloseWindow();
        return windowLost ? 3 : exit;
    }

    /// <summary>
    /// What is wrong with the native drawing library (missing, or one that will not load), or null when it loads.
    /// Found before the first call into it, which would otherwise end the program with an unhandled exception.
    /// </summary>
    static string? MissingDrawingLibrary()
    {
        var name = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        try
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
                return null;
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException)
        {
            return $"the drawing library {name} cannot be loaded ({e.Message})";
        }
        return $"the drawing library {name} is missing or cannot be loaded";
    }

    /// <summary>How this copy of the game was started, for advice to start it again: from a clone through dotnet, or a packaged game.</summary>
    static string CommandLine()
    {
        var path = Environment.ProcessPath;
        if (path == null || Path.GetFileNameWithoutExtension(path) == "dotnet")
            return "dotnet run --project src/Game";
        return path.Contains(' ') ? $"\"{path}\"" : path;
    }

    /// <summary>Frames a second a loading screen is drawn at while its load waits for a worker.</summary>
    const double LoadingFps = 30;

    static string? pendingShot;
    static Scene? lastScene;

    /// <summary>Saves the next finished frame as a PNG (the script's screenshot command and F12).</summary>
    public static void SaveScreenshot(string path) => pendingShot = path;

    static void FlushPendingScreenshot()
    {
        if (pendingShot == null) return;
        var path = pendingShot;
        pendingShot = null;
        // 2D drawing is batched until the frame ends; draw what is queued before reading the screen.
        Rlgl.DrawRenderBatchActive();
        // A shot that could not be written has said so, once; only one that was is reported saved.
        if (Screenshot.Save(path))
            Log.Info("Screenshot saved to " + path);
    }

    /// <summary>
    /// The file for the next F12 shot: the name and the time to the millisecond, and a number after it when a file
    /// of that name is there already, so no two shots ever share a name.
    /// </summary>
    internal static string NewScreenshotPath(string folder, string name, DateTime now)
    {
        var stem = Path.Combine(folder, $"{name}-{now:yyyyMMdd-HHmmss-fff}");
        var path = stem + ".png";
        for (var n = 2; File.Exists(path) || path == pendingShot; n++)
            path = $"{stem}-{n}.png";
        return path;
    }

}
