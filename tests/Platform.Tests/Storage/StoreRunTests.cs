/*
 * Checks that best runs, identified by level and vehicle, pass through SqliteStore into the
 * database and back. The tests write through a store in a using block, whose disposal saves and
 * closes it, then open the same place again and compare what the file holds. Two tests also search
 * the recent log lines, which is why the log is cleared before a test. The full-disk test works on
 * a small disk of its own instead of the shared temporary folder.
 */
using Microsoft.Data.Sqlite;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>The best runs' table: kept with the entries of the same frame in one transaction, read back, and left alone when foreign.</summary>
public class StoreRunTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public StoreRunTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The bytes follow i * 7 + level, cut to a byte, so level 3 starts 3, 10, 17. Equal arguments
    /// give equal data, which lets a run read back from the file be compared with one built anew.
    /// </summary>
    static StoredRun Run(int level, int vehicle, double seconds, int size = 3000) =>
        new(level, vehicle, seconds, Enumerable.Range(0, size).Select(i => (byte)(i * 7 + level)).ToArray());

    [Fact]
    public void A_run_is_committed_with_the_entries_of_its_frame_and_read_back()
    {
        using (var s = SqliteStore.Open(folder.Path))
        {
            s.SetInt("score", 5600);
            s.SetRun(Run(3, 2, 21.87));
            s.SetRun(Run(3, 0, 25.5));
            s.Flush();
            s.SetRun(Run(3, 2, 20.1));
            s.Flush();
        }
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(5600, again.GetInt("score"));
        Assert.Equal(20.1, again.GetRun(3, 2)!.Seconds);
        Assert.Equal(Run(3, 2, 20.1).Data, again.GetRun(3, 2)!.Data);
        // Runs come back ordered by vehicle within the level, although (3, 2) was set before (3,
        // 0), and the second save of (3, 2) leaves one entry.
        Assert.Equal([(3, 0), (3, 2)], again.Runs.Select(r => (r.Level, r.Vehicle)));
        Assert.Null(again.GetRun(4, 2));
    }

    [Fact]
    public void A_runs_table_of_another_layout_is_left_as_it_is_and_new_runs_stay_in_memory()
    {
        using (var s = SqliteStore.Open(folder.Path))
        {
            s.SetInt("score", 1);
            s.Flush();
        }
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var c = new SqliteConnection($"Data Source={folder.File()};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A plain CREATE TABLE fails if the table exists, so this also relies on a store that
            // never held a run not having made best_runs.
            cmd.CommandText = "CREATE TABLE best_runs (level INTEGER, time TEXT); INSERT INTO best_runs VALUES (1, 'fast')";
            cmd.ExecuteNonQuery();
        }
        using (var s = SqliteStore.Open(folder.Path))
        {
            Assert.Empty(s.Runs);
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("best_runs") && l.Text.Contains("left as it is"));
            s.SetRun(Run(1, 0, 10));
            s.SetInt("score", 2);
            s.Flush();
            Assert.Equal(10, s.GetRun(1, 0)!.Seconds);
        }
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(2, again.GetInt("score"));
        using var check = new SqliteConnection($"Data Source={folder.File()};Pooling=False");
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT time FROM best_runs";
        Assert.Equal("fast", q.ExecuteScalar());
    }

    [SmallDiskFact]
    public void A_full_disk_while_saving_a_best_run_keeps_the_old_best_and_its_money_together()
    {
        using var disk = new SmallDisk(1024);
        using (var s = SqliteStore.Open(disk.Path))
        {
            s.SetInt("score", 5000);
            s.SetRun(Run(2, 0, 30, 2000));
            s.Flush();
            // With an hour between retries, it is the disposal at the end of the block that saves,
            // after the space has returned.
            s.RetryDelay = TimeSpan.FromHours(1);
            disk.Fill();
            // A new best with a record too large for what is left, and the money it earned.
            s.SetRun(Run(2, 0, 25, 200_000));
            s.SetInt("score", 5600);
            s.Flush();
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("1 runs"));
            // A second store sees what is committed: the old score and the old run, with neither
            // half of the failed save.
            using (var meanwhile = SqliteStore.Open(disk.Path))
            {
                Assert.Equal(5000, meanwhile.GetInt("score"));
                Assert.Equal(30, meanwhile.GetRun(2, 0)!.Seconds);
                Assert.Equal(2000, meanwhile.GetRun(2, 0)!.Data.Length);
            }
            disk.Free();
        }
        using var after = SqliteStore.Open(disk.Path);
        Assert.Equal(5600, after.GetInt("score"));
        Assert.Equal(25, after.GetRun(2, 0)!.Seconds);
    }
}
