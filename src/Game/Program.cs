/*
 * Turns the command line into two sets of options, one for the host and one for the game, and
 * starts what they ask for. ParseArgs settles the options first; Main then runs the jobs that need
 * no host, such as the icon files and the studies, and returns their result. What remains goes to
 * the headless or the window host, which calls back to register the game's content. Replays and
 * the benches that play the game travel as script lines that click through the menu, so they take
 * the same path as a user's script. Refused input ends with exit code 2 and a message on standard
 * error.
 */
using System.Globalization;
using Trailbreaker.Game.Benches;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game;

public static class Program
{
    /// <summary>
    /// Printed as it stands by --help; the indentation of the closing quotes is cut from each line,
    /// so no line of text may start further left than they do. The names, ranges and defaults are
    /// typed here by hand, apart from the cases in ParseArgs and the fallbacks in Main, so a
    /// changed option has to be changed in both places.
    /// </summary>
    const string Usage = """
        Trailbreaker — an off-road driving game.

        Usage: trailbreaker [options]

          --headless           run without a window (fixed frame time, as fast as possible)
          --script FILE        run a scenario script, one command a line; "-" reads standard input
          --data-dir DIR       keep the saved progress and the log in DIR (default: on Linux
                               $XDG_DATA_HOME/trailbreaker or ~/.local/share/trailbreaker, on Windows
                               %APPDATA%\Trailbreaker, on macOS ~/Library/Application Support/Trailbreaker)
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
          --replay FILE        play a replay file: in the window in the replay viewer; headless as fast
                               as it can, printing its end state and whether it matched its checkpoints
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
          --bench targets      the autopilot's run-clock time on every level with the starter vehicle,
                               and the medal targets one rule makes of it, as JSON lines (game time)
          --bench replay       recording cost per physics step, allocations per frame, a 60 s record's
                               size, and how many times real time a replay re-runs headless
          --bench autopilot extremes  the same on levels 1, 7 and 15 with the workshop's extreme setups
                               (springs 3/3, 3/8, 8/3, 8/8, 6/3; wheel gap and tyre size at both ends)
          --bench handling [N] vehicle N (default 0) with the setup stored in the data folder, on flat
                               ground in game time: ride height, 0-50 km/h, top speed, braking from
                               50 km/h and body roll in a steady turn, as one JSON line
          --bench handling all every vehicle's datasheet, one JSON line each (chassis, speed, braking
                               on dirt, snow and rock, roll, wheel lift, slopes held and climbed,
                               the brake on a descent, a ramp's lip, a 1 m drop)
          --bench garage-stats [FILE]  measure what the garage's stat bars show (every vehicle at
                               each speed and brake level, as the datasheet measures it) and write it
                               to FILE, or print it; the game's own is src/Game/assets/vehicles/garage-stats.json
          --write-icons DIR    write the game's icon files (PNG, ICO, ICNS) into DIR and exit
          --version            print the version, the build's commit and the runtime, and exit
          --help               print this text and exit

        Keys: F11 fullscreen, F12 screenshot into the data folder.
        """;

    /// <summary>
    /// The order of the tests decides which job wins when several are asked for: icons, then the
    /// benches that need no host, then a script, a replay and the remaining benches. With both
    /// --script and --replay, for example, only the script runs. The exit code is 0, 2 for refused
    /// input, or whatever the study or host returns.
    /// </summary>
    public static int Main(string[] args)
    {
        // Set before anything else, so the time spent parsing falls after this mark.
        StartupMarks.Mark("main");
        var parsed = ParseArgs(args, out var error);
        if (parsed == null)
        {
            // A null result has two meanings: with an error the command line was refused, without
            // one --help or --version has already printed its text and the run counts as a
            // success.
            if (error != null)
            {
                Console.Error.WriteLine(error + " (try --help)");
                return 2;
            }
            return 0;
        }
        var (options, game) = parsed.Value;
        if (game.WriteIconsTo is { } iconFolder)
            return WriteIcons(iconFolder);
        if (options.Bench == "steering")
        {
            // Keeps log lines off the console, where the study writes its JSON lines for other
            // programs to read. The study branches below do the same.
            Log.ToConsole = false;
            Benches.SteeringStudy.PrintAll(Console.Out);
            return 0;
        }
        if (options.Bench == "handling")
        {
            // Read-only: the setup the data folder's store holds for the vehicle, on the flat test ground.
            Log.ToConsole = false;
            // Has to be in use before the study starts, because the study takes the vehicle's
            // setup from the store. It is disposed when this branch returns.
            using var saved = Trailbreaker.Platform.Storage.SqliteStore.Open(options.DataDir);
            Trailbreaker.Platform.Storage.Store.Use(saved);
            // ParseArgs sets BenchVehicle whenever it accepts this bench, to a roster index or to
            // AllVehicles, so the 0 only satisfies the nullable type.
            Benches.HandlingStudy.PrintAll(Console.Out, game.BenchVehicle ?? 0);
            return 0;
        }
        if (options.Bench == "garage-stats")
        {
            Log.ToConsole = false;
            // Without a file name BenchFile is null and the figures are printed instead. The
            // bench's own result becomes the exit code.
            return Benches.GarageStatsBench.Write(Console.Out, game.BenchFile);
        }
        if (options.Bench == "targets")
        {
            Log.ToConsole = false;
            return Benches.AutopilotStudy.PrintTargets(Console.Out);
        }
        if (options.Bench == "autopilot")
        {
            Log.ToConsole = false;
            // The study's result is passed on as the exit code, which lets a calling script see a
            // pair that was not cleared without reading the JSON.
            return game.BenchExtremes
                ? Benches.AutopilotStudy.PrintExtremes(Console.Out)
                : Benches.AutopilotStudy.PrintAll(Console.Out);
        }
        // Handed over as a delegate, so nothing is registered yet and the host chooses the moment.
        // The branches above return before this line and therefore run without the game's content
        // registered from here.
        options.Boot = () => GameContent.Register(game);
        options.Icon = GameIcon.Draw;
        options.IconSizes = GameIcon.WindowSizes;
        // One chain of else-ifs, so a single source fills ScriptLines. When no branch applies, the
        // lines stay unset and the host starts the game for a player.
        if (options.ScriptPath is { } scriptPath)
        {
            // Read (and refuse) the script before anything starts, so a bad one costs no window or save folder.
            try
            {
                options.ScriptLines = ScriptRunner.ReadFile(scriptPath);
                // From here the lines are the only form in which the host gets the script.
                // Standard input could not be read through a second time.
                options.ScriptPath = null;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Cannot use the script {(scriptPath == "-" ? "from standard input" : scriptPath)}: {e.Message}");
                return 2;
            }
        }
        else if (game.ReplayPath is { } replayPath)
        {
            // Refused here, before a window or a save folder, when the file is not a replay this game reads.
            if (ReplayFileProblem(replayPath) is { } problem)
            {
                Console.Error.WriteLine($"Cannot play the replay {replayPath}: {problem}");
                return 2;
            }
            // The replay is reached through the menu: wait for Play, click it, then give the
            // replay command the full path. Only the headless form ends in quit, so it exits by
            // itself, while the window form leaves the viewer open. The benches below begin with
            // the same steps and end in quit.
            options.ScriptLines = options.Headless
                ? ["waitfor Play 10", "wait 0.1", "click Play", "wait 0.1", "replay play " + replayPath, "quit"]
                : ["waitfor Play 30", "wait 0.1", "click Play", "wait 0.1", "replay view " + replayPath];
        }
        else if (options.Bench == "replay")
            options.ScriptLines = ["waitfor Play 10", "wait 0.1", "click Play", "wait 0.1", "benchreplay", "quit"];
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
        // The cast makes the lambda a Func<IScriptControls>. It is passed on uncalled, so the host
        // decides when the controls are created.
        var controls = () => (IScriptControls)new GameScriptControls();
        return options.Headless ? HeadlessHost.Run(options, controls) : WindowHost.Run(options, controls);
    }

    /// <summary>Why a replay file cannot be read, or null; whether its level and vehicle exist is checked once the game is up.</summary>
    static string? ReplayFileProblem(string path)
    {
        // The two catches keep a bad file from ending the program with an exception: each turns
        // its failure into the text that Main puts after "Cannot play the replay".
        try
        {
            var info = new FileInfo(path);
            // Asked before Length, which throws for a missing file and would lead to the vaguer
            // message of the last catch. A folder also counts as no such file.
            if (!info.Exists) return "there is no such file";
            // The size comes from the directory entry, so an oversized file is refused before
            // ReadAllBytes would load it whole into memory.
            if (info.Length > RunRecord.MaxFileBytes) return $"{info.Length} bytes is larger than any replay";
            // Decoded only to see whether it throws. The record is dropped, and the script line
            // carries the path, not the decoded run.
            RunRecord.Decode(File.ReadAllBytes(path));
            return null;
        }
        catch (RunRecord.BadRecord e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
    }

    /// <summary>Writes the icon files the packages carry into a folder; 0 when all are written.</summary>
    static int WriteIcons(string folder)
    {
        try
        {
            // Creates missing parent folders too, and does nothing when the folder is already
            // there.
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in GameIcon.Files())
            {
                // An existing file of the same name is overwritten.
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
                // Printed after the write, so the output names just the files that are complete,
                // even when a later one fails and the result is 2. Files already written stay in
                // the folder.
                Console.WriteLine(Path.Combine(folder, name));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the icons into {folder}: {e.Message}");
            return 2;
        }
    }

    /// <summary>Parses the command line; null with no error means "done" (help, version).</summary>
    internal static (HostOptions Host, GameOptions Game)? ParseArgs(string[] args, out string? error)
    {
        error = null;
        var host = new HostOptions { AppName = "Trailbreaker" };
        var game = new GameOptions();
        // Arguments are read from left to right, and i also moves past those used as values. A
        // repeated --seed overwrites the earlier one. The first --help, --version or error ends
        // the parse, so "--seed x --help" reports the seed and prints no help.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves i on to the value so that the loop does not read it as an option. At the end
            // of the line it returns null and leaves i alone; each caller turns that null into its
            // own error.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // The optional whole number after a bench's name: taken only when the next argument reads as one.
            int NextIntOr(int fallback)
            {
                // Looks before it moves. In "--bench drive --headless" the next argument is no
                // number, so i stays and the loop reads --headless as an option; in "--bench drive
                // 3" the 3 is used up. A negative number is taken as well and left to the caller's
                // range check.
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
                    Console.WriteLine(App.Describe(host.AppName));
                    return null;
                case "--headless":
                    host.Headless = true;
                    break;
                case "--replay":
                    var replay = Next();
                    // Blank text is refused here because GetFullPath throws on an empty path.
                    if (string.IsNullOrWhiteSpace(replay)) { error = "--replay needs a replay file"; return null; }
                    // Made absolute at once, so it names the same file whatever the working
                    // directory is later.
                    game.ReplayPath = Path.GetFullPath(replay);
                    break;
                case "--write-icons":
                    var iconDir = Next();
                    if (string.IsNullOrWhiteSpace(iconDir)) { error = "--write-icons needs a folder"; return null; }
                    game.WriteIconsTo = Path.GetFullPath(iconDir);
                    break;
                case "--script":
                    // Kept as typed, unlike the other paths, because "-" stands for standard input
                    // and must reach ScriptRunner.ReadFile unchanged.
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
                    // A missing value is null, which matches no case and lands in default with the
                    // wrong words. The lighting, shadows and detail switches below work the same
                    // way, and all of them take lower case only.
                    switch (Next())
                    {
                        case "fast": host.Profile = RenderProfile.Fast; break;
                        case "full": host.Profile = RenderProfile.Full; break;
                        default: error = "--profile takes fast or full"; return null;
                    }
                    break;
                case "--render-scale":
                    // Being inside the range is tested and then negated, because "NaN" parses and
                    // every comparison with it is false; "rs < 0.5f || rs > 1f" would let it
                    // through. Both ends are allowed, and the invariant culture makes the decimal
                    // sign a point on every system.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var rs) || !(rs >= 0.5f && rs <= 1f)) { error = "--render-scale needs a number from 0.5 to 1"; return null; }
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
                    // A sign is accepted, so negative seeds work. A number beyond the range of
                    // int, such as 3000000000, fails to parse and gets the same error.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    host.Seed = seed;
                    break;
                case "--seconds":
                    // Kept in a variable because the error tells the cases apart: a missing value
                    // is called missing, and a bad one such as "-5" is quoted back.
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
                    // The length is checked first, since the indexing after it relies on two
                    // parts: "1280" gives one and "1x2x3" gives three, and both are refused. Past
                    // this test w and h are set and at least 320 and 240.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 240)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 320x240";
                        return null;
                    }
                    // The largest a window may be asked for, as for the stored size; the display may well
                    // offer less, and the window host fits the window to it.
                    if (w > DisplaySettings.MaxWidth || h > DisplaySettings.MaxHeight)
                    {
                        // Each side is cut by itself, so a width over its limit is lowered while a
                        // height within its own stays, and the proportions may change. Unlike a
                        // size that is too small, this only warns and the parse goes on.
                        var (cw, ch) = (Math.Min(w, DisplaySettings.MaxWidth), Math.Min(h, DisplaySettings.MaxHeight));
                        Log.Warning($"--size {w}x{h} is larger than any window can be; asking for {cw}x{ch}");
                        (w, h) = (cw, ch);
                    }
                    host.Width = w;
                    host.Height = h;
                    // Tells a size that was typed from no size at all, which Width and Height
                    // cannot show when the typed one equals the default.
                    host.SizeGiven = true;
                    break;
                case "--bench":
                    host.Bench = Next();
                    // A missing name is null and is refused here too. A new bench has to be added
                    // to this pattern, to the message and to Usage, and needs its own branch in
                    // Main, which would otherwise hand it to the host without script lines.
                    if (host.Bench is not ("startup" or "drive" or "render-all" or "compare" or "steering" or "autopilot" or "handling" or "targets" or "replay" or "garage-stats")) { error = "--bench takes: startup, drive [LEVEL], render-all [SECONDS], compare [LEVEL], steering, autopilot, handling [VEHICLE], targets, replay, garage-stats [FILE]"; return null; }
                    // Whatever does not start with "--" is taken as the file; an argument that
                    // does is left for the loop to read as the next option.
                    if (host.Bench == "garage-stats" && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        game.BenchFile = args[++i];
                    // Only this exact word is used up. Another word stays for the loop, which
                    // refuses it as an unknown option.
                    if (host.Bench == "autopilot" && i + 1 < args.Length && args[i + 1] == "extremes")
                    {
                        i++;
                        game.BenchExtremes = true;
                    }
                    if (host.Bench == "handling")
                    {
                        var all = i + 1 < args.Length && args[i + 1] == "all";
                        if (all) i++;
                        // "all" becomes the AllVehicles value, so one number carries both choices
                        // to Main. The range check below leaves that value out and applies to
                        // typed numbers and the fallback 0.
                        var vehicle = all ? Benches.HandlingStudy.AllVehicles : NextIntOr(0);
                        if (!all && (vehicle < 0 || vehicle >= VehicleRoster.Count)) { error = $"--bench handling takes a vehicle from 0 to {VehicleRoster.Count - 1}"; return null; }
                        game.BenchVehicle = vehicle;
                    }
                    if (host.Bench == "render-all")
                    {
                        // Parsed with i still in place, so a following option is not used up.
                        // BenchSeconds then stays null and Main fills in 6. Fractions such as 2.5
                        // are accepted.
                        if (i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var each))
                        {
                            // Written as a negation so that NaN is refused along with zero and
                            // negative numbers.
                            if (!(each > 0)) { error = "--bench render-all takes a positive number of seconds per level"; return null; }
                            game.BenchSeconds = each;
                            i++;
                        }
                    }
                    if (host.Bench == "compare")
                    {
                        // Without a number the level is 15, which is also the top of the range; a
                        // typed 0 or 16 is used up and then refused.
                        var level = NextIntOr(15);
                        if (level is < 1 or > 15) { error = "--bench compare takes a level from 1 to 15"; return null; }
                        // Main recognises this bench by the level being set, not by its name, so
                        // the fallback has to be stored as well. BenchLevel does the same for
                        // drive.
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
                    // Stray words end here too: in "--bench drive abc" the abc is no level, so the
                    // loop meets it as an option of its own.
                    error = $"Unknown option \"{a}\"";
                    return null;
            }
        }
        // Each option has been checked by itself only; which one wins when several are given is
        // decided by the order of tests in Main.
        return (host, game);
    }
}
