using System.Reflection;
using System.Runtime.InteropServices;

namespace Trailbreaker.Platform.Core;

public enum RuntimePlatform { Desktop, Android, IOS }

/// <summary>Application-wide facts and requests: quitting, the data folder, the platform.</summary>
public static class App
{
    public static bool QuitRequested { get; private set; }

    /// <summary>The data folder of the running game; the host sets it from its options at start-up.</summary>
    public static string DataDir { get; set; } = DefaultDataDir("Game");
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public static bool Headless { get; set; }

    /// <summary>
    /// True while the window host draws frames in real time. Loaders then let work run on other threads between
    /// frames; elsewhere (headless runs, tests) frames take no real time and they wait for the work instead.
    /// </summary>
    public static bool Windowed { get; set; }

    /// <summary>The folder of the game's shipped files (fonts); next to the executable.</summary>
    public static string AssetsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public static string Version { get; } =
        typeof(App).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>
    /// The commit this build was made from (its first 12 hex digits), or "unknown" for a build made outside a git
    /// clone. The build stamps it into the informational version ("0.1.0+&lt;commit&gt;") from the clone's history,
    /// or from <c>-p:SourceRevisionId=…</c> given to it.
    /// </summary>
    public static string Commit { get; } =
        CommitOf(typeof(App).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The commit part of an informational version, cut to 12 characters; "unknown" when there is none.</summary>
    internal static string CommitOf(string? informationalVersion)
    {
        var plus = informationalVersion?.IndexOf('+') ?? -1;
        if (plus < 0) return "unknown";
        var id = informationalVersion![(plus + 1)..].Trim();
        if (id.Length == 0 || !id.All(char.IsAsciiLetterOrDigit)) return "unknown";
        return id.Length > 12 ? id[..12] : id;
    }

    /// <summary>
    /// True when the .NET runtime was shipped in the game's own folder (a packaged build) rather than found in a
    /// shared installation: the core library then sits next to the game's files.
    /// </summary>
    public static bool SelfContained { get; } = SameFolder(Path.GetDirectoryName(typeof(object).Assembly.Location), AppContext.BaseDirectory);

    static bool SameFolder(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && !string.IsNullOrEmpty(b)
        && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>The runtime the game runs on: ".NET 10.0.1 linux-x64, self-contained".</summary>
    public static string Runtime { get; } =
        $"{RuntimeInformation.FrameworkDescription} {RuntimeInformation.RuntimeIdentifier}, {(SelfContained ? "self-contained" : "shared runtime")}";

    /// <summary>What a bug report needs to know of the build: "Trailbreaker 0.1.0 (commit 0123456789ab, .NET 10.0.1 linux-x64, self-contained)".</summary>
    public static string Describe(string appName) => $"{appName} {Version} (commit {Commit}, {Runtime})";

    public static void Quit()
    {
        if (!QuitRequested)
            Log.Info("Quit requested");
        QuitRequested = true;
    }

    internal static void ResetQuit() => QuitRequested = false;

    /// <summary>
    /// A name as one path segment: lower case, letters and digits kept, every other run of characters one "-"
    /// ("Trailbreaker" gives "trailbreaker", "Ridge Runner 2" "ridge-runner-2"), so it can never leave the folder
    /// it is put in; "game" when nothing is left.
    /// </summary>
    public static string FileNameOf(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (var ch in name)
        {
            if (char.IsAsciiLetterOrDigit(ch)) sb.Append(char.ToLowerInvariant(ch));
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        var s = sb.ToString().TrimEnd('-');
        return s.Length > 0 ? s : "game";
    }

    /// <summary>
    /// A name as one folder name in the style of Windows and macOS: letters, digits and single spaces kept as they are,
    /// every other run of characters one "-" ("Ridge Runner 2" stays, "../etc" gives "etc"); "Game" when nothing is left.
    /// </summary>
    public static string FolderNameOf(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (var ch in name)
        {
            if (char.IsAsciiLetterOrDigit(ch)) sb.Append(ch);
            else if (sb.Length == 0 || sb[^1] is ' ' or '-') continue;
            else sb.Append(ch == ' ' ? ' ' : '-');
        }
        var s = sb.ToString().TrimEnd(' ', '-');
        return s.Length > 0 ? s : "Game";
    }

    /// <summary>The desktop systems whose conventions for a user's data folder differ.</summary>
    internal enum DesktopSystem { Linux, Windows, MacOS }

    static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The user's data folder for the application, where each system expects it: on Linux (and other Unix systems)
    /// the XDG data home, $XDG_DATA_HOME or else ~/.local/share, with the file name ("trailbreaker"); on Windows
    /// %APPDATA% (the roaming application data) and on macOS ~/Library/Application Support, each with the name as
    /// a folder name ("Trailbreaker").
    /// </summary>
    public static string DefaultDataDir(string appName) =>
        DefaultDataDir(appName, CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataDir(string appName, DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData))
                    appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, FolderNameOf(appName));
            case DesktopSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", FolderNameOf(appName));
            default:
                // The XDG base directory rules: a relative value is invalid and is ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                    xdg = Path.Combine(home, ".local", "share");
                return Path.Combine(xdg, FileNameOf(appName));
        }
    }
}
