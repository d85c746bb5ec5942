using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>The store on a disk that fills up while the game runs.</summary>
public class StoreFullDiskTests
{
    public StoreFullDiskTests()
    {
        Engine.Reset();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    static int FailureLines() =>
        Log.Recent.Count(l => l.Level == LogLevel.Error && l.Text.Contains("cannot save"));

    [SmallDiskFact]
    public void Commits_on_a_full_disk_are_reported_once_retried_and_saved_when_the_space_comes_back()
    {
        using var disk = new SmallDisk(1024);
        var s = SqliteStore.Open(disk.Path);
        s.SetInt("score", 5000);
        s.Flush();
        s.RetryDelay = TimeSpan.Zero;

        disk.Fill();
        // More than the journal has room for, so the commit needs new space.
        for (var i = 0; i < 40; i++)
            s.SetString("textcar" + i, new string((char)('a' + i % 26), 8000));
        s.SetInt("score", 5300);
        for (var frame = 0; frame < 20; frame++)
            s.Flush();
        Assert.Equal(1, FailureLines());
        Assert.Equal(41, s.DirtyCount);
        Assert.Equal(5300, s.GetInt("score"));

        // Space returns: the next retry saves everything.
        disk.Free();
        s.Flush();
        Assert.Equal(0, s.DirtyCount);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Info && l.Text.Contains("works again"));

        // Full again; the space comes back just before quit, which saves what the retries could not.
        s.RetryDelay = TimeSpan.FromHours(1);
        disk.Fill();
        for (var i = 0; i < 40; i++)
            s.SetString("textcar" + i, new string((char)('A' + i % 26), 8000));
        s.SetInt("gems", 10);
        s.Flush();
        s.Flush();
        Assert.Equal(2, FailureLines());
        disk.Free();
        s.Dispose();

        using var again = SqliteStore.Open(disk.Path);
        Assert.Equal(5300, again.GetInt("score"));
        Assert.Equal(10, again.GetInt("gems"));
        Assert.Equal(new string('A', 8000), again.GetString("textcar0"));
    }
}
