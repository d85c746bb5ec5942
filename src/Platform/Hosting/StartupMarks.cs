using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Milestones of the start-up, in milliseconds since the process started, so that the start-up bench says where
/// its first frame went and not only when it came. Marks are taken from two threads (the window's and the
/// session's), hence the lock; there are a dozen of them in a run. A mark only reads the clock: the process's
/// start is asked of the OS when the marks are printed, so a player's start-up does not pay for it.
/// </summary>
public static class StartupMarks
{
    static readonly Lock gate = new();
    static readonly List<(string Name, long Ticks)> marks = [];

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now() => ToMs(Stopwatch.GetTimestamp());

    static double ToMs(long timestamp)
    {
        using var p = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - p.StartTime;
        return sinceStart.TotalMilliseconds - Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
    }

    /// <summary>Notes that the start-up got to <paramref name="name"/> now; a second mark of one name keeps the first.</summary>
    public static void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            foreach (var m in marks)
                if (m.Name == name) return;
            marks.Add((name, now));
        }
    }

    /// <summary>The marks so far as one JSON line, in the order they were taken.</summary>
    public static string Json()
    {
        var sb = new StringBuilder("{\"bench\":\"startup_marks\"");
        lock (gate)
        {
            var origin = ToMs(0);
            foreach (var (name, ticks) in marks.OrderBy(m => m.Ticks))
                sb.Append(CultureInfo.InvariantCulture, $",\"{name}\":{origin + ticks * 1000.0 / Stopwatch.Frequency:0.0}");
        }
        return sb.Append('}').ToString();
    }
}
