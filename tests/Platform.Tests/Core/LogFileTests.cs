/*
 * Drives the static Log against a small disk that fills up, before or after the file is opened,
 * and against a file whose last line was cut short. Log is shared by the whole process, so the
 * constructor silences the console and clears the recent lines, and Dispose closes the file and
 * sets the reopen delay back to 30 seconds. Each test opens the file, logs, closes it and only
 * then reads the text back from disk.
 */
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Core;

/// <summary>The log file on a disk that fills up: the game must keep going, and the file must come back.</summary>
public class LogFileTests : IDisposable
{
    public LogFileTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ReopenDelay = TimeSpan.FromSeconds(30);
        GC.SuppressFinalize(this);
    }

    [SmallDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_sends_the_log_to_standard_error_only_and_the_file_comes_back_with_the_space(bool fullBeforeOpen)
    {
        using var disk = new SmallDisk(256);
        var folder = Path.Combine(disk.Path, "data");
        var logFile = Path.Combine(folder, "game.log");
        Directory.CreateDirectory(folder);
        // An hour keeps a retry from falling inside the loop below, so the closed file and the
        // single warning do not depend on timing.
        Log.ReopenDelay = TimeSpan.FromHours(1);

        if (fullBeforeOpen)
            disk.Fill();
        Log.OpenFile(folder, "game.log");
        if (!fullBeforeOpen)
        {
            Log.Info("written while there is room");
            disk.Fill();
        }
        for (var i = 0; i < 50; i++)
            Log.Info("line " + i + " " + new string('x', 200));

        Assert.False(Log.FileOpen);
        Assert.Contains(Log.Recent, l => l.Text == "line 49 " + new string('x', 200));
        // Fifty lines fail to reach the file, yet the warning may appear once only, not once per
        // line.
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.StartsWith("cannot write the log file"));

        disk.Free();
        // The space is freed first and the delay dropped to zero after it, so the very next line
        // both retries the file and finds room.
        Log.ReopenDelay = TimeSpan.Zero;
        Log.Info("room again");
        Assert.True(Log.FileOpen);
        Log.CloseFile();
        var text = File.ReadAllText(logFile);
        Assert.Contains("[info] room again", text);
        Assert.Contains("lines could not be written here", text);
        if (!fullBeforeOpen)
            Assert.Contains("[info] written while there is room", text);
        // Whatever was cut off when the disk filled, the log's own lines start lines of their own.
        Assert.All(text.Split('\n').Where(l => l.Contains("---")), l => Assert.StartsWith("---", l));
    }

    [Fact]
    public void A_run_starts_on_a_new_line_after_a_line_the_last_run_left_half_written()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trailbreaker-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var logFile = Path.Combine(folder, "game.log");
            // No newline at the end: the header of the next run would be glued to this line unless
            // opening the file ends it first.
            File.WriteAllText(logFile, "--- earlier run ---\n[info] a line cut off by a full di");
            Log.OpenFile(folder, "game.log");
            Log.Info("this run");
            Log.CloseFile();
            var lines = File.ReadAllLines(logFile);
            Assert.Equal("[info] a line cut off by a full di", lines[1]);
            Assert.StartsWith("--- ", lines[2]);
            Assert.Equal("[info] this run", lines[3]);

            // A log that ended cleanly gets no empty line.
            Log.OpenFile(folder, "game.log");
            Log.CloseFile();
            Assert.DoesNotContain("", File.ReadAllLines(logFile));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
