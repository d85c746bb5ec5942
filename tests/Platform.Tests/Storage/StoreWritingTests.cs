/*
 * Checks how SqliteStore behaves when the save can be read but not written, and when rows hold
 * values the game cannot use. The first tests open a store on a read-only folder or a full disk,
 * change values in memory, then lift the obstacle and expect the next flush to clear
 * NotSavedReason. The later ones plant or mark bad rows, overwrite them, and look through a raw
 * connection for copies in the unreadable_entries table. Stores are closed before the file is
 * checked for the final values, since disposal saves what is pending.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>
/// A save that exists but cannot be written, and rows the game cannot use: what is in the file is read and never
/// replaced by a fresh store, nothing is written over a save the game could not open for writing, and every row
/// written over without being readable is kept first.
/// </summary>
public class StoreWritingTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public StoreWritingTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// There is no flush here: disposing the store at the end of the method writes the pairs and
    /// closes the file, so callers can read its bytes or lock the folder right after.
    /// </summary>
    static void Save(string dir, params (string Key, int Value)[] ints)
    {
        using var s = SqliteStore.Open(dir);
        foreach (var (k, v) in ints) s.SetInt(k, v);
    }

    [Fact]
    public void A_save_in_a_read_only_folder_is_read_as_it_is_and_saved_once_the_folder_can_be_written()
    {
        using var ro = new ReadOnlyFolder();
        Save(ro.Path, ("score", 191500), ("checkvolume", 1));
        var file = Path.Combine(ro.Path, "progress.db");
        // Taken while the folder is still writable and the store closed, as the reference for
        // proving that failed flushes change nothing in the file.
        var bytes = File.ReadAllBytes(file);
        ro.MakeReadOnly();
        Log.ClearRecent();

        // The store is disposed in the finally block and not by a using declaration, which would
        // keep it open until the end of the method, past the reopening below.
        var s = SqliteStore.Open(ro.Path);
        try
        {
            Assert.Equal(file, s.FilePath);
            Assert.Equal(191500, s.GetInt("score"));
            Assert.True(s.Contains("checkvolume"));
            Assert.False(s.SaveUnread);
            // A read-only mount as root; taken write permissions for an ordinary user.
            Assert.Contains(s.NotSavedReason, new[] { "the save folder is read-only", "the game may not write to the save folder" });
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(file) && l.Text.Contains("for writing"));

            // With no delay, each following flush may try again at once instead of waiting for the
            // retry time.
            s.RetryDelay = TimeSpan.Zero;
            s.SetInt("score", 191800);
            s.Flush();
            s.Flush();
            Assert.Equal(191800, s.GetInt("score"));
            // The new score lives in memory alone for now; the file is still the same byte for
            // byte after two flushes.
            Assert.Equal(bytes, File.ReadAllBytes(file));
            Assert.NotNull(s.NotSavedReason);

            ro.MakeWritable();
            // The same store recovers without being reopened by the caller: one flush after the
            // folder becomes writable clears the reason.
            s.Flush();
            Assert.Null(s.NotSavedReason);
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Info && l.Text.Contains("can be written again"));
        }
        finally
        {
            s.Dispose();
        }
        using var again = SqliteStore.Open(ro.Path);
        Assert.Equal(191800, again.GetInt("score"));
        Assert.Equal(1, again.GetInt("checkvolume"));
    }

    [Fact]
    public void A_read_only_folder_with_no_save_starts_empty_and_creates_the_file_once_it_can()
    {
        using var ro = new ReadOnlyFolder();
        ro.MakeReadOnly();
        var s = SqliteStore.Open(ro.Path);
        try
        {
            Assert.Empty(s.Entries);
            // SaveUnread stays false because there is no save here to miss. NotSavedReason is set
            // all the same, since nothing can be stored yet.
            Assert.False(s.SaveUnread);
            Assert.NotNull(s.NotSavedReason);
            s.RetryDelay = TimeSpan.Zero;
            s.SetInt("score", 5000);
            s.Flush();
            // The failed flush must not leave a file behind, and the score waits in memory until
            // the folder can be written.
            Assert.False(File.Exists(Path.Combine(ro.Path, "progress.db")));

            ro.MakeWritable();
            s.Flush();
            Assert.Null(s.NotSavedReason);
        }
        finally
        {
            s.Dispose();
        }
        using var again = SqliteStore.Open(ro.Path);
        Assert.Equal(5000, again.GetInt("score"));
    }

    [SmallDiskFact]
    public void A_save_on_a_disk_full_at_start_is_read_and_saved_once_there_is_room()
    {
        using var disk = new SmallDisk();
        Save(disk.Path, ("score", 191500), ("checkvolume", 1));
        disk.Fill();
        var s = SqliteStore.Open(disk.Path);
        try
        {
            Assert.Equal(191500, s.GetInt("score"));
            s.RetryDelay = TimeSpan.Zero;
            // Enough new rows that they cannot fit in what a full disk has left in its last pages.
            for (var i = 0; i < 300; i++) s.SetString("textcar" + i, new string('x', 200));
            // The pending rows hold 300 × 200 = 60,000 characters, so this flush has to ask the
            // disk for new space and fails.
            s.Flush();
            Assert.Equal("the disk is full", s.NotSavedReason);

            disk.Free();
            s.Flush();
            Assert.Null(s.NotSavedReason);
        }
        finally
        {
            s.Dispose();
        }
        using var again = SqliteStore.Open(disk.Path);
        // The old score survives beside the rows added while the disk was full; textcar299 is the
        // last of them, so the batch was not cut short.
        Assert.Equal(191500, again.GetInt("score"));
        Assert.Equal(new string('x', 200), again.GetString("textcar299"));
    }

    [Fact]
    public void A_row_of_a_type_the_game_does_not_read_is_kept_before_the_game_writes_its_own()
    {
        // Saving one entry first creates the entries table that the raw inserts below need.
        Save(folder.Path, ("gems", 10));
        // The raw connection is closed at the end of this statement, before the store opens the
        // file. By the rules in Reads, the first three rows have the wrong type: a text score, a
        // float unlocklevels and an int textcar0. The int for music is accepted.
        using (var raw = folder.Raw())
            StoreTestFolder.Exec(raw,
                "INSERT INTO entries VALUES ('score', 3, 'lots'); " +
                "INSERT INTO entries VALUES ('unlocklevels', 2, 4.5); " +
                "INSERT INTO entries VALUES ('textcar0', 1, 7); " +
                "INSERT INTO entries VALUES ('music', 1, 1)");
        Log.ClearRecent();
        // What the game declares: score and unlocklevels are ints, textcar0 a text, music either.
        static bool Reads(string key, StoreKind kind) => key switch
        {
            "score" or "unlocklevels" or "gems" => kind == StoreKind.Int,
            "textcar0" => kind == StoreKind.Text,
            _ => true,
        };

        using (var s = SqliteStore.Open(folder.Path))
        {
            // The types a key may have are known to the store from here on. Warnings are expected
            // below for unlocklevels and textcar0 too, although the test has not read them.
            s.Schema = Reads;
            Assert.Equal(0, s.GetInt("score"));
            // A row of the wrong type reads as 0 but still counts as present, which tells it apart
            // from a key that was never stored.
            Assert.True(s.Contains("score"));
            Assert.False(s.Contains("privacy"));
            foreach (var key in new[] { "score", "unlocklevels", "textcar0" })
                Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\"") && l.Text.Contains("unreadable_entries"));
            Assert.DoesNotContain(Log.Recent, l => l.Text.Contains("\"music\""));
            s.SetInt("score", 300);
            s.SetInt("unlocklevels", 1);
            s.SetString("textcar0", "4 X 4");
            // Music changes from int to float, but its old value was readable, so it is replaced
            // without a copy. That is why three rows are kept and not four.
            s.SetFloat("music", 0.5f);
        }

        using var check = folder.Raw();
        // SQLite hands integers back as long, so the expected numbers carry an L.
        Assert.Equal(3L, StoreTestFolder.Scalar(check, "SELECT count(*) FROM unreadable_entries"));
        Assert.Equal("lots", StoreTestFolder.Scalar(check, "SELECT value FROM unreadable_entries WHERE key = 'score' AND kind = 3"));
        Assert.Equal(4.5, StoreTestFolder.Scalar(check, "SELECT value FROM unreadable_entries WHERE key = 'unlocklevels' AND kind = 2"));
        Assert.Equal(7L, StoreTestFolder.Scalar(check, "SELECT value FROM unreadable_entries WHERE key = 'textcar0' AND kind = 1"));
        Assert.Equal(300L, StoreTestFolder.Scalar(check, "SELECT value FROM entries WHERE key = 'score'"));
    }

    [Fact]
    public void A_row_the_game_cannot_use_is_kept_once_before_it_is_written_over()
    {
        Save(folder.Path, ("score", -3), ("gems", 5));
        using (var s = SqliteStore.Open(folder.Path))
        {
            // The value -3 is a proper int, so its type gives nothing away; the caller has to mark
            // the key, and must do so before writing to it.
            s.KeepBeforeOverwrite("score", "a negative balance");
            // Not in the file: nothing to keep.
            s.KeepBeforeOverwrite("privacy", "never stored");
            s.SetInt("score", 300);
            s.Flush();
            // The second write replaces the game's own 300, which must not be kept: the table ends
            // with one row, -3, while entries holds 600.
            s.SetInt("score", 600);
            s.SetInt("privacy", 1);
        }
        using var check = folder.Raw();
        Assert.Equal(1L, StoreTestFolder.Scalar(check, "SELECT count(*) FROM unreadable_entries"));
        Assert.Equal(-3L, StoreTestFolder.Scalar(check, "SELECT value FROM unreadable_entries WHERE key = 'score'"));
        Assert.Equal(600L, StoreTestFolder.Scalar(check, "SELECT value FROM entries WHERE key = 'score'"));
    }
}
