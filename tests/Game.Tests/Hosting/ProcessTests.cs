using System.Diagnostics;
using Trailbreaker.Game.Menus;
using Trailbreaker.Platform.Tests;

namespace Trailbreaker.Game.Tests.Hosting;

/// <summary>The real program, started as a player or a script would start it.</summary>
[Trait(Lane.Trait, Lane.Process)]
public class ProcessTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "trailbreaker-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        GC.SuppressFinalize(this);
    }

    static (int Code, string Out, string Err) Start(IEnumerable<string> args, string? stdin = null, bool withDisplay = true, int timeoutMs = 120_000,
        string? program = null, string? display = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin != null,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "Trailbreaker.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_script_from_standard_input_reaches_the_garage_and_the_driving_scene()
    {
        var (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--script", "-"],
            "waitfor Play 10\nscene\nclick Play\nwait 0.1\nclick Next\nwait 0.1\nclick SelectLevel_1\nwaitfor DrivingScreen\nscene\nquit\n");
        Assert.True(code == 0, err);
        Assert.Equal(new[] { "1", "2" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(File.Exists(Path.Combine(dataDir, "progress.db")));
        Assert.Contains("Scene 2 loaded", File.ReadAllText(Path.Combine(dataDir, "trailbreaker.log")));
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_on_with_its_log_on_standard_error()
    {
        using var disk = new SmallDisk(512);
        var folder = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(folder);
        disk.Fill();
        var (code, output, err) = Start(["--headless", "--data-dir", folder, "--script", "-"],
            ScriptOpening.Garage + "set score int 777\nexpect score 777\nscene\nquit\n");
        Assert.True(code == 0, err);
        Assert.Equal("1", output.Trim());
        Assert.Contains("[warning] cannot write the log file", err);
        Assert.Contains("[info] Scene 1 loaded", err);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_even_without_the_lock_file_and_a_killed_copy_leaves_no_lock()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Trailbreaker.dll"), "--headless", "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        try
        {
            first.ErrorDataReceived += (_, _) => { };
            first.OutputDataReceived += (_, _) => { };
            first.BeginErrorReadLine();
            first.BeginOutputReadLine();
            // The first copy is up once its garage scene has loaded (a generous limit for a busy machine).
            var log = Path.Combine(dataDir, "trailbreaker.log");
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!(File.Exists(log) && ReadShared(log).Contains("Scene 1 loaded")))
            {
                Assert.False(first.HasExited, "the first copy ended early");
                Assert.True(DateTime.UtcNow < until, "the first copy did not reach the garage");
                Thread.Sleep(100);
            }
            var (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--script", "-"], "set score int 1\nquit\n");
            Assert.Equal(4, code);
            Assert.Equal("", output);
            Assert.Contains("already running with the data folder " + dataDir, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            // The refused copy never started a session: the log still holds the first copy's start only.
            Assert.Single(ReadShared(log).Split('\n'), l => l.Contains(", data in " + dataDir));

            // Nor does deleting the lock file let a second copy in: the save file itself is locked.
            File.Delete(Path.Combine(dataDir, "trailbreaker.lock"));
            (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--script", "-"], "set score int 1\nquit\n");
            Assert.Equal(4, code);
            Assert.Contains("already running with the data folder " + dataDir, err);
        }
        finally
        {
            first.Kill();   // SIGKILL: the process gets no chance to let go of anything itself
            first.WaitForExit();
        }

        var (again, _, againErr) = Start(["--headless", "--data-dir", dataDir, "--script", "-"], ScriptOpening.MainMenu + "quit\n");
        Assert.True(again == 0, againErr);
    }

    // A chaotic drive of the kind that once ended three ways in six runs with one seed: into a tree, set going again
    // from where it stopped, and steered hard left and right through the forest, touching trunks and ground at
    // several points at once. Each run is a process of its own, as a replay on another day is, so nothing that
    // belongs to one process (the seed of its hash tables, how fast its loading went) can stay hidden.
    [Fact]
    public void Ten_processes_of_one_chaotic_drive_end_with_the_same_store_and_the_same_pose()
    {
        const string script = """
            waitfor Play 10
            wait 0.1
            click Play
            wait 0.1
            level 8
            key UP 12
            waitfor LevelFailMenu 30
            click Respawn
            keydown UP
            key LEFT 2
            key RIGHT 3
            wait 3
            keyup UP
            key DOWN 3
            inspect Pebble
            store
            quit
            """;
        var runs = Enumerable.Range(0, 10).AsParallel().AsOrdered().WithDegreeOfParallelism(5)
            .Select(i => Start(["--headless", "--seed", "7", "--data-dir", Path.Combine(dataDir, "run" + i), "--script", "-"], script))
            .ToArray();
        foreach (var (code, _, err) in runs)
            Assert.True(code == 0, err);
        var endings = runs.Select(r => r.Out).Distinct().ToArray();
        Assert.True(endings.Length == 1, $"ten runs ended {endings.Length} ways:\n" + string.Join("\n", endings));
        using var pose = System.Text.Json.JsonDocument.Parse(endings[0].Split('\n')[0]);
        Assert.Equal(4, pose.RootElement.GetProperty("rotation").GetArrayLength());
    }

    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void Failing_script_exits_with_one_and_names_the_line()
    {
        var (code, _, err) = Start(["--headless", "--data-dir", dataDir, "--script", "-"], "wait 0.1\nexpect score 99\n");
        Assert.Equal(1, code);
        Assert.Contains("script:2: expected score = \"99\"", err);
    }

    // A display that is named but does not answer used to end in a segmentation fault: the drawing library goes
    // on into GL after its window layer fails to start.
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void Without_a_display_that_answers_the_window_host_explains_and_exits_with_3(string? display)
    {
        var (code, _, err) = Start(["--data-dir", dataDir], withDisplay: false, display: display);
        Assert.True(code == 3, $"exit code {code}: {err}");
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run", err);
    }

    /// <summary>
    /// The game's folder without its native drawing library: the window cannot open, which it says in one line
    /// with the way that still works, and the exit code is 3; headless it plays on.
    /// </summary>
    [Fact]
    public void Without_the_drawing_library_the_window_says_so_in_one_line_and_headless_still_runs()
    {
        var copy = Path.Combine(dataDir, "game");
        CopyTree(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), copy, skip: f => Path.GetFileName(f).StartsWith("libraylib", StringComparison.Ordinal));
        var data = Path.Combine(dataDir, "data");

        var (code, output, err) = Start(["--data-dir", data], program: Path.Combine(copy, "Trailbreaker.dll"));
        Assert.Equal(3, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("libraylib", line);
        Assert.Contains("--headless", line);

        (code, output, err) = Start(["--headless", "--data-dir", data, "--script", "-"], "waitfor Play 10\nclick Play\nwait 0.1\nexpect score 5000\nscene\nquit\n",
            program: Path.Combine(copy, "Trailbreaker.dll"));
        Assert.True(code == 0, err);
        Assert.Equal("1", output.Trim());
    }

    /// <summary>
    /// A copy of a folder, less the files <paramref name="skip"/> picks. A real copy: links would not do, as the
    /// runtime follows a linked program back to its own folder and finds the libraries there.
    /// </summary>
    static void CopyTree(string from, string to, Func<string, bool> skip)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (!skip(f)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            CopyTree(d, Path.Combine(to, Path.GetFileName(d)), skip);
    }

    [Theory]
    [InlineData("--version", 0, "Trailbreaker ")]
    [InlineData("--help", 0, "--data-dir")]
    [InlineData("--bogus", 2, "Unknown option")]
    public void Command_line_answers(string option, int expectedCode, string expectedText)
    {
        var (code, output, err) = Start([option], withDisplay: false);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, output + err);
    }

    /// <summary>Each is refused before the game starts, with one line that says what is wrong.</summary>
    [Theory]
    [InlineData("--seconds NaN", "--seconds needs a positive, finite number")]
    [InlineData("--seconds inf", "--seconds needs a positive, finite number")]
    [InlineData("--seconds -Infinity", "--seconds needs a positive, finite number")]
    [InlineData("--seconds -5", "--seconds needs a positive, finite number")]
    [InlineData("--seconds", "--seconds needs a number of seconds")]
    [InlineData("--render-scale NaN", "--render-scale needs a number from 0.5 to 1")]
    [InlineData("--render-scale 2", "--render-scale needs a number from 0.5 to 1")]
    [InlineData("--script {data}", "it is a folder")]
    [InlineData("--script {data}/none.txt", "no such file")]
    [InlineData("--script /dev/zero", "more than 1 MiB")]
    [InlineData("--script {data}/big.txt", "more than 1 MiB")]
    public void Bad_options_are_refused_with_one_line_and_a_non_zero_exit(string options, string expected)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "big.txt"), string.Concat(Enumerable.Repeat("wait 0.1\n", 120_000)));
        var args = options.Replace("{data}", dataDir).Split(' ');
        var (code, output, err) = Start(["--headless", "--data-dir", dataDir, .. args], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.False(File.Exists(Path.Combine(dataDir, "progress.db")), "nothing starts");
    }

    [Fact]
    public void Startup_bench_alone_prints_its_figures_and_exits()
    {
        var (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--bench", "startup"], timeoutMs: 60_000);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("{\"bench\":\"startup\",\"ms\":"));
        Assert.Contains(lines, l => l.StartsWith("{\"bench\":\"scene_load\",\"scene\":1,\"ms\":"));
    }

    [Fact]
    public void Startup_bench_prints_json_lines()
    {
        var (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--bench", "startup", "--script", "-"],
            ScriptOpening.Garage + "click Next\nwait 0.1\nclick SelectLevel_1\nwaitfor DrivingScreen\nquit\n");
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("{\"bench\":\"startup\",\"ms\":"));
        Assert.Contains(lines, l => l.StartsWith("{\"bench\":\"scene_load\",\"scene\":2,\"ms\":"));
    }

    [Fact]
    public void Drive_bench_prints_its_figures()
    {
        var (code, output, err) = Start(["--headless", "--data-dir", dataDir, "--bench", "drive", "1"]);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var kind in new[] { "drive", "alloc", "level_load", "memory" })
            Assert.Contains(lines, l => l.StartsWith($"{{\"bench\":\"{kind}\""));
        Assert.Contains(lines, l => l.Contains("\"frames\":3600"));
    }

    /// <summary>The real window under a (virtual) display: splash, garage, loading, driving, each saved as a picture.</summary>
    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void Window_shows_the_splash_then_the_garage_and_saves_screenshots()
    {
        var shots = Path.Combine(dataDir, "shots");
        var (code, _, err) = Start(["--data-dir", dataDir, "--script", "-"],
            $"wait 1\nscreenshot {shots}/splash.png\nwaitfor Play 90\nscreenshot {shots}/garage.png\nclick Play\nwait 0.1\nclick Next\nwait 0.1\nclick SelectLevel_1\nwaitfor DrivingScreen 90\nscreenshot {shots}/driving.png\nquit\n");
        Assert.True(code == 0, err);
        foreach (var name in new[] { "splash", "garage", "driving" })
            Assert.True(new FileInfo(Path.Combine(shots, name + ".png")).Length > 2000, name);
    }

    /// <summary>
    /// F12 held by a script saves a shot as a player's does, two presses within one second make two files, and a
    /// shot to a place that cannot be written says so once, with no word of it being saved.
    /// </summary>
    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void F12_from_a_script_saves_one_shot_a_press_and_an_unwritable_shot_is_not_reported_saved()
    {
        var (code, _, err) = Start(["--data-dir", dataDir, "--script", "-"],
            "waitfor Play 90\nkey F12 0.05\nwait 0.05\nkey F12 0.05\nwait 0.3\nscreenshot /proc/none/shot.png\nwait 0.3\nquit\n");
        Assert.True(code == 0, err);
        var shots = Directory.GetFiles(Path.Combine(dataDir, "screenshots"), "*.png");
        Assert.Equal(2, shots.Length);
        Assert.All(shots, f => Assert.True(new FileInfo(f).Length > 2000, f));
        Assert.Contains("Could not write the screenshot /proc/none/shot.png", err);
        Assert.DoesNotContain("Screenshot saved to /proc/none/shot.png", err);
    }

    /// <summary>A window asked for larger than the display opens at the display's size, with one warning, and runs.</summary>
    [WindowTheory]
    [Trait(Lane.Trait, Lane.Window)]
    [InlineData("2147483647x2147483647")]
    [InlineData("100000x100000")]
    public void A_size_larger_than_the_display_opens_a_window_that_fits(string size)
    {
        var shot = Path.Combine(dataDir, "fit.png");
        var (code, _, err) = Start(["--data-dir", dataDir, "--size", size, "--script", "-"], $"waitfor Play 90\nwait 0.3\nscreenshot {shot}\nwait 0.2\nquit\n");
        Assert.True(code == 0, err);
        var display = System.Text.RegularExpressions.Regex.Match(err, @"does not fit the display \((\d+)x(\d+)\)");
        Assert.True(display.Success, err);
        // The picture is of the whole window: no larger than the display.
        var png = File.ReadAllBytes(shot);
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.True(width <= int.Parse(display.Groups[1].Value) && height <= int.Parse(display.Groups[2].Value) && width >= 640, $"{width}x{height}");
    }

    // In the window the start-up bench also says when each step was reached; the steps run on three threads,
    // so the marks are checked for what must come before what, not for their order in the line.
    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void Startup_bench_in_the_window_prints_its_steps_and_the_first_frames_split()
    {
        var (code, output, err) = Start(["--data-dir", dataDir, "--bench", "startup"]);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using var marks = System.Text.Json.JsonDocument.Parse(Assert.Single(lines, l => l.StartsWith("{\"bench\":\"startup_marks\"")));
        double At(string name) => marks.RootElement.GetProperty(name).GetDouble();
        Assert.True(At("main") > 0 && At("main") < At("window_open"), output);
        Assert.True(At("session_start") < At("store_open") && At("store_open") < At("session_done"), output);
        Assert.True(At("window_open") <= At("session_joined") && At("session_done") <= At("session_joined"), output);
        Assert.True(At("audio_open") < At("first_frame"), output);
        using var split = System.Text.Json.JsonDocument.Parse(Assert.Single(lines, l => l.StartsWith("{\"bench\":\"first_frame\"")));
        foreach (var phase in new[] { "update_ms", "scene_ms", "ui_ms", "present_ms" })
            Assert.True(split.RootElement.GetProperty(phase).GetDouble() >= 0, phase);
    }
}
