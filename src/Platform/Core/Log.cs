using System.Collections.Concurrent;

namespace Trailbreaker.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The diagnostic log: every line goes to standard error and, once a folder is set, to a log file.
/// Tests read <see cref="Recent"/> to check the lines the game writes.
/// </summary>
public static class Log
{
    const int RecentCapacity = 4000;
    static readonly ConcurrentQueue<LogLine> recent = new();
    static readonly object fileLock = new();
    static StreamWriter? file;

    /// <summary>When false the console stays quiet (tests); the file and the memory copy still see every line.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLine>? Written;

    public static IReadOnlyCollection<LogLine> Recent => recent;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static bool Contains(string text, LogLevel? level = null) =>
        recent.Any(l => l.Text == text && (level == null || l.Level == level));

    public static void ClearRecent()
    {
        while (recent.TryDequeue(out _)) { }
    }

    /// <summary>Opens (appends to) the log file in the given folder. A folder that cannot be written leaves the log on the console.</summary>
    public static void OpenFile(string folder, string name)
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(folder);
                file = new StreamWriter(Path.Combine(folder, name), append: true) { AutoFlush = true };
                file.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} ---");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warning] cannot write the log file in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
        }
    }

    static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        recent.Enqueue(line);
        while (recent.Count > RecentCapacity && recent.TryDequeue(out _)) { }
        var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (ToConsole)
            Console.Error.WriteLine(prefix + text);
        lock (fileLock)
            file?.WriteLine(prefix + text);
        Written?.Invoke(line);
    }
}
