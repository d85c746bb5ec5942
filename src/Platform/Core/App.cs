namespace Trailbreaker.Platform;

public enum RuntimePlatform { Desktop, Android, IOS }

/// <summary>Application-wide facts and requests: quitting, the data folder, the platform.</summary>
public static class App
{
    public static bool QuitRequested { get; private set; }
    public static string DataDir { get; set; } = DefaultDataDir();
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

    /// <summary>XDG data home (or ~/.local/share) + "trailbreaker".</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "trailbreaker");
    }
}
