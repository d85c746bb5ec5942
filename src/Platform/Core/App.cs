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

    /// <summary>XDG data home (or ~/.local/share) + the application's file name.</summary>
    public static string DefaultDataDir(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, FileNameOf(appName));
    }
}
