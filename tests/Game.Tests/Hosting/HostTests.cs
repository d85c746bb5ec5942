using System.Collections.Concurrent;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Hosting;

/// <summary>Scripts through the real hosts, as the command line runs them: the same script must mean the same in both.</summary>
public sealed class HostTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tb-hosts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Reset();
        Store.ResetToMemory();
        InputState.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    (int Code, string Out, string Err) Host(bool window, string script, Action boot, int firstScene = 0, float headlessFrame = 1 / 60f,
        Func<int, Texture>? icon = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new HostOptions
        {
            ScriptLines = script.Split('\n'),
            DataDir = dataDir,
            Headless = !window,
            FirstScene = firstScene,
            HeadlessFrame = headlessFrame,
            Msaa = false,
            Boot = boot,
            Icon = icon,
        };
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try { code = window ? WindowHost.Run(options, () => new GameScriptControls()) : HeadlessHost.Run(options, () => new GameScriptControls()); }
        finally { Console.SetOut(stdout); Console.SetError(stderr); }
        return (code, output.ToString(), errors.ToString());
    }

    // ---- keys: one script, both hosts ----

    readonly record struct KeyFrame(double RealTime, bool Held, bool Pressed, bool Released);

    const string KeyScript = """
        wait 0.1
        keydown UP
        wait 0.3
        key LEFT 0.2          # tapped while UP stays down
        wait 0.1
        keyup UP
        key ESCAPE 0.3
        wait 0.1
        quit
        """;

    [Fact]
    public void Script_holds_and_lets_go_of_keys_headless() => HoldsKeys(window: false);

    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void Script_holds_and_lets_go_of_keys_in_the_window() => HoldsKeys(window: true);

    void HoldsKeys(bool window)
    {
        var keys = new[] { Key.Up, Key.Left, Key.Escape };
        var seen = keys.ToDictionary(k => k, _ => new List<KeyFrame>());
        var (code, _, err) = Host(window, KeyScript, () =>
        {
            // A bare scene: nothing in it answers a key, so only the host and the script act on them.
            Scenes.Register(0, _ => []);
            Engine.AddInputHook("probe", () =>
            {
                foreach (var k in keys)
                    seen[k].Add(new KeyFrame(Clock.RealTime, InputState.KeyHeld(k), InputState.KeyPressed(k), InputState.KeyReleased(k)));
            });
        });
        Assert.True(code == 0, err);

        var up = HeldRun(seen[Key.Up], 0.6);
        var left = HeldRun(seen[Key.Left], 0.2);
        var escape = HeldRun(seen[Key.Escape], 0.3);
        Assert.True(up.First < left.First && left.Last < up.Last, $"LEFT (frames {left}) must be tapped while UP (frames {up}) is held");
        Assert.True(escape.First > up.Last, "ESCAPE comes after UP is let go");
    }

    /// <summary>
    /// The key is held over one unbroken run of frames lasting at least that many seconds, with its press edge
    /// on the run's first frame and its release edge on the frame after, each exactly once.
    /// </summary>
    static (int First, int Last) HeldRun(List<KeyFrame> frames, double seconds)
    {
        var held = Enumerable.Range(0, frames.Count).Where(i => frames[i].Held).ToList();
        Assert.NotEmpty(held);
        var (first, last) = (held[0], held[^1]);
        Assert.True(last - first + 1 == held.Count, $"held on frames {string.Join(",", held)}: not one run");
        Assert.Equal(new[] { first }, Enumerable.Range(0, frames.Count).Where(i => frames[i].Pressed));
        Assert.Equal(new[] { last + 1 }, Enumerable.Range(0, frames.Count).Where(i => frames[i].Released));
        // The script presses before the first held frame runs and lets go before the frame after the last: from
        // the clock as the frame before the run left it to the clock as the run's last frame left it.
        Assert.True(first > 0, "the key was down before the script pressed it");
        var span = frames[last].RealTime - frames[first - 1].RealTime;
        Assert.True(span >= seconds - 1e-6, $"held for {span:0.###} s, not {seconds} s");
        return (first, last);
    }

    // ---- a damaged save at start-up ----

    /// <summary>
    /// The save file opens on a worker while the session sets up the game's content: a file that is no store still
    /// ends as it always has, moved aside whole, said in the log, and the game starting afresh with the first run's
    /// money, saved into a new file.
    /// </summary>
    [Fact]
    public void A_damaged_save_opened_at_start_up_is_moved_aside_and_logged_and_the_game_starts_afresh()
    {
        Directory.CreateDirectory(dataDir);
        const string notAStore = "a shopping list, not a save";
        File.WriteAllText(Path.Combine(dataDir, SqliteStore.DefaultFileName), notAStore);
        Log.ClearRecent();

        var (code, _, err) = Host(window: false, ScriptOpening.Garage + "expect score 5000\nquit", () => GameContent.Register(new GameOptions { AdsFail = true }));

        Assert.True(code == 0, err);
        var aside = Assert.Single(Directory.GetFiles(dataDir, SqliteStore.DefaultFileName + ".corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(notAStore, File.ReadAllText(aside));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("is not a valid store", StringComparison.Ordinal) && l.Text.Contains(aside, StringComparison.Ordinal));
        using var saved = SqliteStore.Open(dataDir);
        Assert.Null(saved.MovedAsideTo);
        Assert.Equal(Progress.FirstRunMoney, saved.GetInt(SaveKeys.Score.Name));
    }

    // ---- the window's icon ----

    [WindowTheory]
    [Trait(Lane.Trait, Lane.Window)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_icon_is_drawn_once_the_first_frame_is_up_and_a_drawing_that_fails_only_warns(bool fails)
    {
        var drawnInFrame = new ConcurrentQueue<long>();
        var sizes = new HostOptions().IconSizes.Count;
        Log.ClearRecent();
        bool Warned() => Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The window's icon", StringComparison.Ordinal));
        // The run ends a few frames after the icon was drawn (or its failure said), not after so many seconds.
        void Boot()
        {
            Scenes.Register(0, _ => []);
            var framesAfter = 0;
            Engine.AddInputHook("probe", () =>
            {
                if ((fails ? Warned() : drawnInFrame.Count == sizes) && ++framesAfter == 3) App.Quit();
            });
        }
        var (code, _, err) = Host(window: true, "wait 30\nquit", Boot, icon: size =>
        {
            drawnInFrame.Enqueue(Clock.Frame);
            if (fails) throw new InvalidOperationException("the pen broke");
            return new Texture(size, size, "Icon");
        });

        Assert.True(code == 0, err);
        // Nothing on the first frame waits for the icon's pictures: they are drawn after it.
        Assert.NotEmpty(drawnInFrame);
        Assert.All(drawnInFrame, frame => Assert.True(frame >= 1, $"an icon was drawn before the first frame was up (frame {frame})"));
        var warnings = Log.Recent.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The window's icon", StringComparison.Ordinal)).ToList();
        if (fails)
            Assert.Equal("The window's icon could not be drawn: the pen broke", Assert.Single(warnings).Text);
        else
        {
            Assert.Equal(sizes, drawnInFrame.Count);
            Assert.Empty(warnings);
        }
    }

    // ---- a busy machine ----

    /// <summary>
    /// Frames four times longer than the game's cap, as on a machine busy with other work: game time then runs
    /// slower than the wall clock, and the script's waits and the autopilot's limit must give the game the frames
    /// it needs rather than end on wall seconds it could not use.
    /// </summary>
    [Fact]
    public void Slow_frames_stretch_waits_instead_of_cutting_them_short()
    {
        var (code, output, err) = Host(window: false, ScriptOpening.MainMenu + """
            level 1
            autopilot on
            waitfor LevelClearMenu 60
            level 1
            autopilot 60
            quit
            """, () => GameContent.Register(new GameOptions { AdsFail = true }), firstScene: 1, headlessFrame: 0.4f);
        Assert.True(code == 0, err + string.Join("\n", Log.Recent.TakeLast(20).Select(l => l.Text)));
        Assert.Equal("cleared", output.Trim().Split('\n')[^1]);
    }
}
