using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Packaging;

/// <summary>
/// The packages a player downloads. The Linux one is unpacked and played as a player would, on a machine without
/// .NET as far as it can tell: no dotnet on the path and no DOTNET_ROOT. The others cannot run here and are read:
/// their native files, each executable's format and processor, and the code compiled for their system.
/// </summary>
[Trait("Category", "Packaging")]
[Trait(Lane.Trait, Lane.Process)]
public class PackageTests : IClassFixture<BuiltPackages>, IDisposable
{
    readonly BuiltPackages packages;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "trailbreaker-unpacked-" + Guid.NewGuid().ToString("N"));

    public PackageTests(BuiltPackages packages)
    {
        this.packages = packages;
        Directory.CreateDirectory(scratch);
    }

    public void Dispose()
    {
        Directory.Delete(scratch, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Unpacks the Linux tarball under a folder whose name has a space, quotes and a dollar sign in it (the game
    /// runs from anywhere) and gives back the game's folder.
    /// </summary>
    string UnpackLinux()
    {
        var into = Path.Combine(scratch, "My \"Games\" $HOME");
        Directory.CreateDirectory(into);
        var (code, _, err) = Run("tar", ["-xzf", packages.Archive("linux-x64"), "-C", into], PlayerEnvironment());
        Assert.True(code == 0, err);
        return Assert.Single(Directory.GetDirectories(into));
    }

    /// <summary>
    /// The environment of a player's session: a home of its own, a display when the tests have one, and a path that
    /// holds the few everyday tools the launcher and the menu scripts use, and no dotnet; nothing of the SDK's.
    /// </summary>
    Dictionary<string, string?> PlayerEnvironment()
    {
        var bin = Path.Combine(scratch, "bin");
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            var searched = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':');
            foreach (var tool in new[] { "sh", "dirname", "readlink", "cp", "mkdir", "mv", "rm", "awk", "sed", "touch", "cat", "gzip", "tar" })
                if (searched.Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists) is { } found)
                    File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        var home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["PATH"] = bin, ["LANG"] = "C.UTF-8" };
        foreach (var shown in new[] { "DISPLAY", "XAUTHORITY" })
            if (Environment.GetEnvironmentVariable(shown) is { Length: > 0 } value)
                env[shown] = value;
        Assert.False(File.Exists(Path.Combine(bin, "dotnet")));
        return env;
    }

    static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, Dictionary<string, string?> env, string? stdin = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin != null, UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Clear();
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} did not exit");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Splash, garage, level 1, and the autopilot clears it; the progress lands where Linux keeps a user's data.</summary>
    [Fact]
    public void The_linux_package_plays_a_level_headless_without_dotnet()
    {
        var game = UnpackLinux();
        var env = PlayerEnvironment();
        Assert.DoesNotContain("DOTNET_ROOT", env.Keys);

        var (versionCode, version, versionErr) = Run(Path.Combine(game, "trailbreaker"), ["--version"], env);
        Assert.True(versionCode == 0, versionErr);
        var build = $"Trailbreaker {App.Version} (commit {App.Commit}, ";
        Assert.StartsWith(build, version);
        Assert.EndsWith(" linux-x64, self-contained)", version.Trim());

        var (code, output, err) = Run(Path.Combine(game, "AppRun"), ["--headless", "--seed", "3", "--script", "-"], env,
            "scene\nwaitfor Play 10\nscene\nclick Play\nwait 0.1\nclick Next\nwait 0.1\nclick SelectLevel_1\nwaitfor Pause 30\nscene\n" +
            "autopilot 120\nwaitfor LevelClearMenu 30\nwait 0.1\nexpect unlocklevels 1\nquit\n");
        Assert.True(code == 0, err);
        Assert.Equal(["0", "1", "2", "cleared"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var data = Path.Combine(env["HOME"]!, ".local", "share", "trailbreaker");
        Assert.True(File.Exists(Path.Combine(data, "progress.db")));
        var log = File.ReadAllLines(Path.Combine(data, "trailbreaker.log"));
        Assert.Contains(version.Trim(), log[0]);
        Assert.StartsWith("[info] " + version.Trim() + ", data in " + data, log[1]);
    }

    /// <summary>The real window under the virtual display: its first frame, saved as a picture.</summary>
    [WindowFact]
    [Trait(Lane.Trait, Lane.Window)]
    public void The_linux_package_opens_its_window_and_saves_a_screenshot()
    {
        var game = UnpackLinux();
        var shot = Path.Combine(scratch, "first-frame.png");
        var (code, _, err) = Run(Path.Combine(game, "trailbreaker"), ["--data-dir", Path.Combine(scratch, "data"), "--script", "-"], PlayerEnvironment(),
            $"screenshot {shot}\nquit\n");
        Assert.True(code == 0, err);
        Assert.True(new FileInfo(shot).Length > 2000, "the screenshot is missing or empty");
        Assert.Contains("[info] Render profile", err);
    }

    /// <summary>
    /// The menu entry goes into the data home a player has, or ~/.local/share without one, starts this folder's game
    /// whatever its path holds, and comes out again with its icons, leaving everything else there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_entry_installs_starts_the_game_and_uninstalls(bool dataHomeGiven)
    {
        var game = UnpackLinux();
        var env = PlayerEnvironment();
        var dataHome = dataHomeGiven ? Path.Combine(scratch, "data home") : Path.Combine(env["HOME"]!, ".local", "share");
        if (dataHomeGiven) env["XDG_DATA_HOME"] = dataHome;
        var apps = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(apps);
        File.WriteAllText(Path.Combine(apps, "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");

        var (code, said, err) = Run(Path.Combine(game, "install-menu-entry.sh"), [], env);
        Assert.True(code == 0, err);
        Assert.Contains("applications menu", said);
        var entry = Path.Combine(apps, "trailbreaker.desktop");
        var fields = DesktopEntry(File.ReadAllLines(entry));
        Assert.Equal("Application", fields["Type"]);
        Assert.Equal("Trailbreaker", fields["Name"]);
        Assert.Equal("trailbreaker", fields["Icon"]);
        Assert.Contains("Game", fields["Categories"].Split(';'));
        var launcher = Path.Combine(game, "AppRun");
        Assert.Equal([launcher], ExecArguments(fields["Exec"]));
        Assert.Equal(launcher, Unescape(fields["TryExec"]));
        foreach (var size in GameIcon.MenuSizes)
        {
            var icon = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "trailbreaker.png");
            Assert.Equal(size, ImageFiles.DecodePng(File.ReadAllBytes(icon)).Width);
        }
        // Where the freedesktop validator is installed, it has nothing to say against the entry.
        if (Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "desktop-file-validate")).FirstOrDefault(System.IO.File.Exists) is { } validator)
        {
            var (valid, notes, validatorErr) = Run(validator, [entry], env);
            Assert.True(valid == 0 && notes.Trim() == "", notes + validatorErr);
        }
        // What the menu starts is the game.
        var (started, version, startErr) = Run(ExecArguments(fields["Exec"])[0], ["--version"], env);
        Assert.True(started == 0, startErr);
        Assert.Contains("self-contained", version);

        (code, said, err) = Run(Path.Combine(game, "uninstall-menu-entry.sh"), [], env);
        Assert.True(code == 0, err);
        Assert.Contains("out of your applications menu", said);
        Assert.False(File.Exists(entry));
        Assert.Empty(Directory.GetFiles(Path.Combine(dataHome, "icons"), "trailbreaker*", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(apps, "other.desktop")));
    }

    static Dictionary<string, string> DesktopEntry(string[] lines)
    {
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Where(l => l.Contains('=')).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>A desktop entry's string escapes (\s \n \t \r \\) undone.</summary>
    static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
            var next = value[++i];
            sb.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"\\{next} is no escape in a desktop entry") });
        }
        return sb.ToString();
    }

    /// <summary>An Exec value split into arguments as a desktop reads it: string escapes, then quoting.</summary>
    static List<string> ExecArguments(string exec)
    {
        var text = Unescape(exec);
        var args = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '`' or '$' or '\\') current.Append(text[++i]);
            else if (c == '"') quoted = !quoted;
            else if (c == ' ' && !quoted) { if (current.Length > 0) args.Add(current.ToString()); current.Clear(); }
            else if (c == '%') { Assert.Equal('%', text[++i]); current.Append('%'); }
            else current.Append(c);
        }
        Assert.False(quoted, "an Exec quote is left open");
        if (current.Length > 0) args.Add(current.ToString());
        return args;
    }

    /// <summary>Where each package keeps the game's files, the executable and the two native libraries.</summary>
    public static TheoryData<string, string, string, string, string> Layouts() => new()
    {
        { "linux-x64", "trailbreaker-{v}-linux-x64/usr/lib/trailbreaker/", "Trailbreaker", "libraylib.so", "libe_sqlite3.so" },
        { "win-x64", "trailbreaker-{v}-win-x64/", "Trailbreaker.exe", "raylib.dll", "e_sqlite3.dll" },
        { "osx-arm64", "Trailbreaker.app/Contents/MacOS/", "Trailbreaker", "libraylib.dylib", "libe_sqlite3.dylib" },
        { "osx-x64", "Trailbreaker.app/Contents/MacOS/", "Trailbreaker", "libraylib.dylib", "libe_sqlite3.dylib" },
    };

    /// <summary>
    /// Each package holds its runtime's executable, the drawing library and SQLite built for that system and
    /// processor, the game's code compiled ahead of time for it, and the level files; the executable can be run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_package_carries_native_files_and_compiled_code_for_its_system(string rid, string folder, string executable, string raylib, string sqlite)
    {
        var entries = packages.Entries(rid);
        folder = folder.Replace("{v}", App.Version);
        BuiltPackages.Entry File(string name) => entries.TryGetValue(folder + name, out var e) && e.Bytes != null ? e : throw new Xunit.Sdk.XunitException($"{rid}: no {folder + name}");

        var exe = File(executable);
        Assert.True(BinaryFormat.IsFor(exe.Bytes!, rid), $"{executable} is {BinaryFormat.Describe(exe.Bytes!)}");
        if (!rid.StartsWith("win"))
            Assert.True(exe.Mode.HasFlag(UnixFileMode.UserExecute), $"{executable} is not executable ({exe.Mode})");
        foreach (var native in new[] { raylib, sqlite })
            Assert.True(BinaryFormat.IsFor(File(native).Bytes!, rid), $"{native} is {BinaryFormat.Describe(File(native).Bytes!)}");
        var system = rid.Replace('-', ' ');
        // One composite image holds the compiled code of the game and the runtime's libraries; each of them points into it.
        foreach (var assembly in new[] { "Trailbreaker.r2r.dll", "Trailbreaker.dll", "Trailbreaker.Platform.dll", "Jitter2.dll", "Raylib-cs.dll", "System.Private.CoreLib.dll" })
            Assert.Equal(system, BinaryFormat.ReadyToRunTarget(File(assembly).Bytes!));
        Assert.Equal(15, entries.Keys.Count(k => k.StartsWith(folder + "assets/levels/") && k.EndsWith(".json")));
        // The garage's stat bars read their figures from the content, as they are in the clone.
        Assert.Equal(System.IO.File.ReadAllBytes(Trailbreaker.Game.Vehicles.GarageStats.DefaultPath), File("assets/vehicles/" + Trailbreaker.Game.Vehicles.GarageStats.FileName).Bytes);
        // Self-contained: the runtime is inside, and the game is not told to look for a shared one.
        Assert.Contains("\"includedFrameworks\"", Encoding.UTF8.GetString(File("Trailbreaker.runtimeconfig.json").Bytes!));
    }

    [Fact]
    public void The_linux_package_is_a_folder_that_runs_from_anywhere_with_its_menu_entry_and_icon()
    {
        var entries = packages.Entries("linux-x64");
        var top = $"trailbreaker-{App.Version}-linux-x64/";
        Assert.All(entries.Keys, k => Assert.StartsWith(top, k));
        foreach (var script in new[] { "AppRun", "install-menu-entry.sh", "uninstall-menu-entry.sh" })
            Assert.True(entries[top + script].Mode.HasFlag(UnixFileMode.UserExecute), script);
        Assert.Equal("AppRun", entries[top + "trailbreaker"].LinkTarget);
        Assert.Equal("trailbreaker.png", entries[top + ".DirIcon"].LinkTarget);
        Assert.Equal(256, ImageFiles.DecodePng(entries[top + "trailbreaker.png"].Bytes!).Width);
        var desktop = DesktopEntry(Encoding.UTF8.GetString(entries[top + "trailbreaker.desktop"].Bytes!).Split('\n'));
        Assert.Equal(("trailbreaker", "trailbreaker"), (desktop["Exec"], desktop["Icon"]));
        var unpacked = entries.Values.Sum(e => (long)(e.Bytes?.Length ?? 0));
        Assert.True(unpacked <= 90_000_000, $"the Linux package unpacks to {unpacked / 1e6:0.0} MB");
    }

    [Fact]
    public void The_windows_executable_is_a_window_program_with_the_game_icon()
    {
        var exe = packages.Entries("win-x64")[$"trailbreaker-{App.Version}-win-x64/Trailbreaker.exe"].Bytes!;
        Assert.Equal(2, BinaryFormat.PeSubsystem(exe));
        // The icon's pictures are PNGs, kept as they are in the executable's resources: look for the largest one.
        var ico = System.IO.File.ReadAllBytes(Path.Combine(Repository.IconFolder, "trailbreaker.ico"));
        var last = 6 + 16 * (BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)) - 1);
        Assert.Equal(0, ico[last]);   // 256 px
        var picture = ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(last + 12)), BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(last + 8)));
        Assert.True(exe.AsSpan().IndexOf(picture) >= 0, "the 256 px icon is not in Trailbreaker.exe");
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_mac_package_is_a_signed_app_bundle_with_its_icon(string rid)
    {
        var entries = packages.Entries(rid);
        var plist = Encoding.UTF8.GetString(entries["Trailbreaker.app/Contents/Info.plist"].Bytes!);
        string Key(string key)
        {
            var at = plist.IndexOf($"<key>{key}</key>", StringComparison.Ordinal);
            Assert.True(at >= 0, $"Info.plist has no {key}");
            var start = plist.IndexOf("<string>", at, StringComparison.Ordinal) + "<string>".Length;
            return plist[start..plist.IndexOf("</string>", start, StringComparison.Ordinal)];
        }
        Assert.Equal("APPL", Key("CFBundlePackageType"));
        Assert.Equal(App.Version, Key("CFBundleShortVersionString"));
        var exe = entries["Trailbreaker.app/Contents/MacOS/" + Key("CFBundleExecutable")].Bytes!;
        Assert.True(BinaryFormat.MachOSigned(exe), "the executable has no code signature");
        var icns = ImageFiles.DecodeIcon(entries["Trailbreaker.app/Contents/Resources/" + Key("CFBundleIconFile")].Bytes!);
        Assert.Contains(512, icns.Select(t => t.Width));
    }
}
