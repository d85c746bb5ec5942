using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Game.Content;

namespace Trailbreaker.Game;

public static class Program
{
    const string Usage = """
        Trailbreaker — an off-road driving game.

        Usage: trailbreaker [options]

          --headless           run without a window (fixed frame time, as fast as possible)
          --script FILE        run a scenario script, one command a line; "-" reads standard input
          --data-dir DIR       keep the saved progress and the log in DIR
                               (default: $XDG_DATA_HOME/trailbreaker, or ~/.local/share/trailbreaker)
          --no-ads             turn interstitial and banner adverts off (stored in the saved progress)
          --ads-fail           make every advert fail to load and every video fail to show
          --seed N             seed the game's random numbers (repeatable runs)
          --fullscreen         start in fullscreen (F11 toggles it)
          --no-msaa            no antialiasing (the fast profile's default)
          --profile fast|full  render profile whatever the renderer (default: fast on a software
                               rasteriser, full on a graphics card)
          --render-scale S     draw the 3D scene at S (0.5 to 1) of the window size, the UI at full size
          --detail low|medium|high  how far out scenery and terrain keep their full detail
          --lighting vertex|pixel   light the scene once a vertex (the fast profile's default) or
                               once a pixel (the full profile's)
          --shadows on|off     the sun's shadows (the full profile's default; they need pixel lighting)
          --size WxH           window size in pixels (default 1280x720)
          --seconds S          headless without a script: stop after S seconds of game time
          --bench startup      print start-up and scene-load times as JSON lines (the first frame,
                               when each step of the start-up was reached, the first frame's split),
                               then exit
          --bench drive [N]    drive level N (default 15, the heaviest) by autopilot and print frame
                               times, allocations, the level's load time and peak memory as JSON lines
                               (headless: 60 s of simulation; in a window: 20 s, with frames per second
                               median and 1 % low, draw calls and triangles per frame, the render profile)
          --bench render-all [S]  drive every level for S seconds (default 6), one JSON line per level
          --bench compare [N]  in a window: drive level N (default 15) for 40 s switching the drawing
                               changes every few frames; fps of each and its ratio to the plain one
          --bench steering     drive every vehicle on flat ground with keyboard taps and holds (game
                               time, no window) and print the tap and hold studies as JSON lines
          --bench autopilot    let the autopilot drive every level with every vehicle (game time, no
                               window); one JSON line each, exit code 1 if any pair is not cleared
          --bench handling [N] vehicle N (default 0) with the setup stored in the data folder, on flat
                               ground in game time: ride height, 0-50 km/h, top speed, braking from
                               50 km/h and body roll in a steady turn, as one JSON line
          --version            print the version and exit
          --help               print this text and exit

        Keys: F11 fullscreen, F12 screenshot into the data folder.
        """;

    public static int Main(string[] args)
    {
        StartupMarks.Mark("main");
        var parsed = ParseArgs(args, out var error);
        if (parsed == null)
        {
            if (error != null)
            {
                Console.Error.WriteLine(error + " (try --help)");
                return 2;
            }
            return 0;
        }
        var (options, game) = parsed.Value;
        if (options.Bench == "steering")
        {
            Log.ToConsole = false;
            Trailbreaker.Game.Content.Driving.SteeringStudy.PrintAll(Console.Out);
            return 0;
        }
        if (options.Bench == "handling")
        {
            // Read-only: the setup the data folder's store holds for the vehicle, on the flat test ground.
            Log.ToConsole = false;
            using var saved = Trailbreaker.Platform.Storage.SqliteStore.Open(options.DataDir);
            Trailbreaker.Platform.Storage.Store.Use(saved);
            Trailbreaker.Game.Content.Driving.HandlingStudy.PrintAll(Console.Out, game.BenchVehicle ?? 0);
            return 0;
        }
        if (options.Bench == "autopilot")
        {
            Log.ToConsole = false;
            return Trailbreaker.Game.Content.Driving.AutopilotStudy.PrintAll(Console.Out);
        }
        options.Boot = () => GameContent.Register(game);
        if (options.ScriptPath is { } scriptPath)
        {
            // Read (and refuse) the script before anything starts, so a bad one costs no window or save folder.
            try
            {
                options.ScriptLines = ScriptRunner.ReadFile(scriptPath);
                options.ScriptPath = null;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Cannot use the script {(scriptPath == "-" ? "from standard input" : scriptPath)}: {e.Message}");
                return 2;
            }
        }
        else if (game.BenchLevel is { } benchLevel)
            options.ScriptLines =
            [
                "waitfor Play 10", "wait 0.1", "click Play", "wait 0.1",
                $"benchdrive {benchLevel} {(options.Headless ? 60 : 20)}", "quit",
            ];
        else if (game.CompareLevel is { } compareLevel)
            options.ScriptLines =
            [
                "waitfor Play 10", "wait 0.1", "click Play", "wait 0.1",
                $"benchcompare {compareLevel} 40", "quit",
            ];
        else if (options.Bench == "render-all")
            options.ScriptLines =
            [
                "waitfor Play 10", "wait 0.1", "click Play", "wait 0.1",
                $"benchall {game.BenchSeconds ?? 6}", "quit",
            ];
        else if (options.Bench == "startup")
            // The start-up figures are printed by the time the garage's menu is up; then the bench is done.
            options.ScriptLines = ["waitfor Play 30", "quit"];
        var controls = () => (IScriptControls)new GameScriptControls();
        return options.Headless ? HeadlessHost.Run(options, controls) : WindowHost.Run(options, controls);
    }

    /// <summary>Parses the command line; null with no error means "done" (help, version).</summary>
    internal static (HostOptions Host, GameOptions Game)? ParseArgs(string[] args, out string? error)
    {
        error = null;
        var host = new HostOptions { AppName = "Trailbreaker" };
        var game = new GameOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // The optional whole number after a bench's name: taken only when the next argument reads as one.
            int NextIntOr(int fallback)
            {
                if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    i++;
                    return n;
                }
                return fallback;
            }
            switch (a)
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return null;
                case "--version":
                    Console.WriteLine("Trailbreaker " + App.Version);
                    return null;
                case "--headless":
                    host.Headless = true;
                    break;
                case "--script":
                    host.ScriptPath = Next();
                    if (host.ScriptPath == null) { error = "--script needs a file (or - for standard input)"; return null; }
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    host.DataDir = Path.GetFullPath(dir);
                    break;
                case "--no-ads":
                    game.NoAds = true;
                    break;
                case "--ads-fail":
                    game.AdsFail = true;
                    break;
                case "--fullscreen":
                    host.Fullscreen = true;
                    break;
                case "--no-msaa":
                    host.Msaa = false;
                    break;
                case "--profile":
                    switch (Next())
                    {
                        case "fast": host.Profile = RenderProfile.Fast; break;
                        case "full": host.Profile = RenderProfile.Full; break;
                        default: error = "--profile takes fast or full"; return null;
                    }
                    break;
                case "--render-scale":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var rs) || rs is < 0.5f or > 1f) { error = "--render-scale needs a number from 0.5 to 1"; return null; }
                    host.RenderScale = rs;
                    break;
                case "--lighting":
                    switch (Next())
                    {
                        case "vertex": host.VertexLighting = true; break;
                        case "pixel": host.VertexLighting = false; break;
                        default: error = "--lighting takes vertex or pixel"; return null;
                    }
                    break;
                case "--shadows":
                    switch (Next())
                    {
                        case "on": host.Shadows = true; break;
                        case "off": host.Shadows = false; break;
                        default: error = "--shadows takes on or off"; return null;
                    }
                    break;
                case "--detail":
                    switch (Next())
                    {
                        case "low": host.Detail = DetailLevel.Low; break;
                        case "medium": host.Detail = DetailLevel.Medium; break;
                        case "high": host.Detail = DetailLevel.High; break;
                        default: error = "--detail takes low, medium or high"; return null;
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    host.Seed = seed;
                    break;
                case "--seconds":
                    var secsText = Next();
                    // float.TryParse takes "NaN" and "Infinity"; a run of NaN seconds would never end.
                    if (!float.TryParse(secsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !float.IsFinite(secs) || secs <= 0)
                    {
                        error = secsText == null ? "--seconds needs a number of seconds" : $"--seconds needs a positive, finite number of seconds, not \"{secsText}\"";
                        return null;
                    }
                    host.HeadlessSeconds = secs;
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 240)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 320x240";
                        return null;
                    }
                    host.Width = w;
                    host.Height = h;
                    host.SizeGiven = true;
                    break;
                case "--bench":
                    host.Bench = Next();
                    if (host.Bench is not ("startup" or "drive" or "render-all" or "compare" or "steering" or "autopilot" or "handling")) { error = "--bench takes: startup, drive [LEVEL], render-all [SECONDS], compare [LEVEL], steering, autopilot, handling [VEHICLE]"; return null; }
                    if (host.Bench == "handling")
                    {
                        var vehicle = NextIntOr(0);
                        if (vehicle < 0 || vehicle >= VehicleRoster.Count) { error = $"--bench handling takes a vehicle from 0 to {VehicleRoster.Count - 1}"; return null; }
                        game.BenchVehicle = vehicle;
                    }
                    if (host.Bench == "render-all")
                    {
                        if (i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var each))
                        {
                            if (!(each > 0)) { error = "--bench render-all takes a positive number of seconds per level"; return null; }
                            game.BenchSeconds = each;
                            i++;
                        }
                    }
                    if (host.Bench == "compare")
                    {
                        var level = NextIntOr(15);
                        if (level is < 1 or > 15) { error = "--bench compare takes a level from 1 to 15"; return null; }
                        game.CompareLevel = level;
                    }
                    if (host.Bench == "drive")
                    {
                        var level = NextIntOr(15);
                        if (level is < 1 or > 15) { error = "--bench drive takes a level from 1 to 15"; return null; }
                        game.BenchLevel = level;
                    }
                    break;
                default:
                    error = $"Unknown option \"{a}\"";
                    return null;
            }
        }
        return (host, game);
    }
}

/// <summary>Game-side choices from the command line.</summary>
public sealed class GameOptions
{
    public bool NoAds { get; set; }
    public bool AdsFail { get; set; }

    /// <summary>The level that "--bench drive" drives, when asked.</summary>
    public int? BenchLevel { get; set; }

    /// <summary>The level "--bench compare" drives.</summary>
    public int? CompareLevel { get; set; }

    /// <summary>The vehicle that "--bench handling" measures.</summary>
    public int? BenchVehicle { get; set; }

    /// <summary>Seconds of driving per level for "--bench render-all".</summary>
    public float? BenchSeconds { get; set; }
}
