using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trailbreaker.Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The diagnostic log: every line goes to standard error and, once a folder is set, to a log file.
/// Tests read <see cref="Recent"/> to check the lines the game writes.
/// </summary>
/// <remarks>
/// The log must never take the game down: a log file that cannot be written (full disk, folder gone,
/// permissions) is dropped with one notice on standard error, lines keep going to standard error and
/// memory, and the file is tried again now and then. Standard error itself failing is ignored.
/// </remarks>
public static class Log
{
    const int RecentCapacity = 4000;
    static readonly ConcurrentQueue<LogLine> recent = new();
    static readonly object fileLock = new();
    static StreamWriter? file;
    static string? filePath;
    static long failedAt;
    static int unwritten;

    /// <summary>When false the console stays quiet (tests); the file and the memory copy still see every line.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>How long a log file that failed waits before it is tried again (real time).</summary>
    internal static TimeSpan ReopenDelay { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>True while a log file is open and writable.</summary>
    public static bool FileOpen
    {
        get { lock (fileLock) return file != null; }
    }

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

    /// <summary>
    /// Opens (appends to) the log file in the given folder; each opening starts with a line of dashes, the date and
    /// <paramref name="title"/> (what a bug report needs to know of the build). A folder or file that cannot be
    /// written leaves the log on the console.
    /// </summary>
    public static void OpenFile(string folder, string name, string? title = null)
    {
        lock (fileLock)
        {
            DisposeQuietly(file);
            file = null;
            unwritten = 0;
            try
            {
                Directory.CreateDirectory(folder);
                filePath = Path.Combine(folder, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                filePath = null;
                Notice($"cannot write the log file in {folder} ({e.Message}); log lines go to standard error only");
                return;
            }
            TryOpen(string.IsNullOrEmpty(title) ? $"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} ---" : $"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} {title} ---");
        }
    }

    public static void CloseFile()
    {
        lock (fileLock)
        {
            DisposeQuietly(file);
            file = null;
            filePath = null;
        }
    }

    static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Remember(line);
        var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (ToConsole)
            ToStandardError(prefix + text);
        lock (fileLock)
        {
            if (file == null && filePath != null && Stopwatch.GetElapsedTime(failedAt) >= ReopenDelay)
                TryOpen($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss}: the log goes on; {unwritten} lines could not be written here and went to standard error only ---");
            if (file != null)
            {
                try
                {
                    file.WriteLine(prefix + text);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Failed(e);
                }
            }
            if (file == null && filePath != null)
                unwritten++;
        }
        Written?.Invoke(line);
    }

    /// <summary>
    /// Opens the file and writes its first line. The writer is kept only once that line is written, so a
    /// full disk never leaves a writer behind that throws on every later line. Caller holds fileLock.
    /// </summary>
    static void TryOpen(string firstLine)
    {
        StreamWriter? w = null;
        try
        {
            w = new StreamWriter(filePath!, append: true) { AutoFlush = true };
            // A line cut off by a full disk or a killed run has no end: this one starts a line of its own.
            if (EndsMidLine(filePath!))
                w.WriteLine();
            w.WriteLine(firstLine);
            file = w;
            unwritten = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DisposeQuietly(w);
            Failed(e);
        }
    }

    static bool EndsMidLine(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length == 0)
            return false;
        f.Seek(-1, SeekOrigin.End);
        return f.ReadByte() != '\n';
    }

    /// <summary>Drops the failing writer, says so once, and waits before the file is tried again. Caller holds fileLock.</summary>
    static void Failed(Exception e)
    {
        var hadFile = file != null;
        DisposeQuietly(file);
        file = null;
        failedAt = Stopwatch.GetTimestamp();
        // A retry that fails again stays quiet: one notice per stretch of failure.
        if (hadFile || unwritten == 0)
            Notice($"cannot write the log file {filePath} ({e.Message}); log lines go to standard error only, and the file is tried again every {ReopenDelay.TotalSeconds:0} s");
    }

    /// <summary>A line about the log itself: memory and standard error, never the file.</summary>
    static void Notice(string text)
    {
        Remember(new LogLine(LogLevel.Warning, text));
        ToStandardError("[warning] " + text);
    }

    static void Remember(LogLine line)
    {
        recent.Enqueue(line);
        while (recent.Count > RecentCapacity && recent.TryDequeue(out _)) { }
    }

    static void ToStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // Nowhere left to say it; the game goes on.
        }
    }

    static void DisposeQuietly(StreamWriter? w)
    {
        if (w == null)
            return;
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The buffered text could not be written; the handle is closed all the same.
        }
    }
}
