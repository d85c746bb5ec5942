/*
 * Exercises SqliteStore against real files: when changes reach the disk, what happens when a
 * commit is blocked, and how opening treats files that are damaged, newer, older or hold
 * unreadable rows. Most tests write through one store, close it, alter or inspect the file over a
 * raw connection, then open a store again to see what survived. Closing matters in that sequence,
 * since it saves pending changes and folds the write-ahead log into the main file. Log.Recent is
 * shared, so it is cleared wherever earlier lines could satisfy or spoil a later assertion.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>The file behind the store: durability, flushing, damaged and unusable files.</summary>
public class StoreFileTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public StoreFileTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a genuine store and returns its bytes. The store is closed before the read so that
    /// the main file holds everything. The 200 values of 40 characters alone take 8000 bytes, so
    /// cutting the result to 6000 always loses data.
    /// </summary>
    static byte[] SampleStoreBytes(StoreTestFolder f, string name)
    {
        using (var s = SqliteStore.Open(f.Path, name))
        {
            for (var i = 0; i < 200; i++)
                s.SetString("textcar" + i, new string('x', 40));
            s.SetInt("score", 5000);
        }
        return File.ReadAllBytes(f.File(name));
    }

    [Fact]
    public void A_flushed_write_is_in_the_file_while_the_store_stays_open()
    {
        using var s = SqliteStore.Open(folder.Path);
        Assert.Equal(folder.File(), s.FilePath);
        s.SetInt("score", 5000);
        s.SetFloat("music", 0.1f);
        s.SetString("textcar0", "4 X 4");
        s.SetInt("gems", 10);

        // A second store on the same file still reads 0, because the four changes above are only
        // in the first store's memory.
        using (var second = SqliteStore.Open(folder.Path))
            Assert.Equal(0, second.GetInt("score"));

        s.Flush();

        using (var second = SqliteStore.Open(folder.Path))
        {
            Assert.Equal(5000, second.GetInt("score"));
            Assert.Equal(0.1f, second.GetFloat("music"));
            Assert.Equal("4 X 4", second.GetString("textcar0"));
        }

        // What another process would read from the file at this moment (the store is still open).
        using var raw = folder.Raw();
        Assert.Equal(1L, StoreTestFolder.Scalar(raw, "SELECT kind FROM entries WHERE key = 'score'"));
        Assert.Equal(5000L, StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'score'"));
        Assert.Equal(2L, StoreTestFolder.Scalar(raw, "SELECT kind FROM entries WHERE key = 'music'"));
        // The column holds a double, so the float is widened for the comparison: (double)0.1f is
        // about 0.100000001, not 0.1.
        Assert.Equal((double)0.1f, StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'music'"));
        Assert.Equal("4 X 4", StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'textcar0'"));
        Assert.Equal("wal", StoreTestFolder.Scalar(raw, "PRAGMA journal_mode"));
        Assert.Equal((long)SqliteStore.SchemaVersion, StoreTestFolder.Scalar(raw, "PRAGMA user_version"));
    }

    [Fact]
    public void Flush_runs_sql_only_for_changed_entries()
    {
        using var s = SqliteStore.Open(folder.Path);
        s.Flush();
        // Zero straight after opening means the counter leaves out the statements that opening
        // itself needs.
        Assert.Equal(0, s.StatementCount);

        s.SetFloat("music", 0.5f);
        s.SetInt("score", 5000);
        s.Flush();
        var afterFirst = s.StatementCount;
        Assert.True(afterFirst > 0);
        Assert.Equal(0, s.DirtyCount);

        s.Flush();
        Assert.Equal(afterFirst, s.StatementCount);

        // A slider that writes its unchanged value every frame costs nothing.
        s.SetFloat("music", 0.5f);
        // Setting 0.5 over 0.5 does not mark the entry dirty, so this flush has nothing to write.
        s.Flush();
        Assert.Equal(afterFirst, s.StatementCount);

        s.SetFloat("music", 0.6f);
        Assert.Equal(1, s.DirtyCount);
        s.Flush();
        Assert.True(s.StatementCount > afterFirst);
    }

    [Fact]
    public void A_commit_blocked_by_another_writer_keeps_the_changes_and_saves_them_on_close()
    {
        // Not in a using statement, because the moment of Dispose is part of what is tested: it
        // must come after the other writer lets go.
        var s = SqliteStore.Open(folder.Path);
        s.SetInt("score", 5000);
        s.Flush();
        var statements = s.StatementCount;

        using (var other = folder.Raw())
        {
            // Takes SQLite's single write lock. In WAL mode others can still read, but the store's
            // commit is refused.
            StoreTestFolder.Exec(other, "BEGIN IMMEDIATE");
            s.SetInt("score", 5300);
            s.Flush();
            // The failed flush leaves the entry dirty and the new value in memory, so the game
            // goes on reading 5300 while the file still has 5000.
            Assert.Equal(1, s.DirtyCount);
            Assert.Equal(5300, s.GetInt("score"));
            Assert.Single(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("cannot save 1 changed entries"));

            // The next frames do not hammer the locked file.
            s.Flush();
            // The count is still the one taken before the lock, so neither the refused attempt nor
            // this flush added to it.
            Assert.Equal(statements, s.StatementCount);
            Assert.Equal(5000L, StoreTestFolder.Scalar(other, "SELECT value FROM entries WHERE key = 'score'"));
            StoreTestFolder.Exec(other, "ROLLBACK");
        }

        // The lock is gone, so the final save on closing succeeds and the waiting 5300 reaches the
        // file.
        s.Dispose();
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Info && l.Text.Contains("works again"));
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(5300, again.GetInt("score"));
    }

    [Fact]
    public void Dispose_saves_what_was_not_flushed()
    {
        using (var s = SqliteStore.Open(folder.Path))
            s.SetInt("unlocklevels", 3);
        Assert.False(File.Exists(folder.File() + "-wal"), "closing should fold the write-ahead log into the file");
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(3, again.GetInt("unlocklevels"));
    }

    /// <summary>
    /// Each case is a function rather than a ready array, as some must first build a database in
    /// the test's own folder. The cases go from bytes that are not SQLite at all, through sound
    /// SQLite files with the wrong tables, to a real store cut short.
    /// </summary>
    public static TheoryData<string, Func<StoreTestFolder, byte[]>> DamagedFiles => new()
    {
        { "garbage bytes", _ => Enumerable.Range(0, 3000).Select(i => (byte)(i * 7 + 3)).ToArray() },
        { "a text file", _ => "score=5000\n"u8.ToArray() },
        { "SQLite with another table layout", f =>
            {
                using (var c = f.Raw("other.db"))
                    StoreTestFolder.Exec(c, "CREATE TABLE highscores (name TEXT, points INTEGER); INSERT INTO highscores VALUES ('a', 1)");
                return File.ReadAllBytes(f.File("other.db"));
            } },
        { "SQLite with entries of other columns", f =>
            {
                // The table name is right and only the columns differ, so finding a table called
                // entries is not enough to accept a file.
                using (var c = f.Raw("other.db"))
                    StoreTestFolder.Exec(c, "CREATE TABLE entries (key TEXT, data BLOB)");
                return File.ReadAllBytes(f.File("other.db"));
            } },
        { "a truncated store", f => SampleStoreBytes(f, "whole.db")[..6000] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_intact_and_the_store_starts_empty(string what, Func<StoreTestFolder, byte[]> make)
    {
        var bytes = make(folder);
        File.WriteAllBytes(folder.File(), bytes);
        // Building the sample may itself open a store and log, so only lines from the open below
        // should count.
        Log.ClearRecent();

        using (var s = SqliteStore.Open(folder.Path))
        {
            Assert.Equal(folder.File(), s.FilePath);
            Assert.Empty(s.Entries);
            s.SetInt("score", 300);
        }

        var aside = Assert.Single(folder.CorruptCopies());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Matches(@"progress\.db\.corrupt-\d{8}-\d{6}$", aside);
        // The space after the path matters: the copy's name starts with the same path followed by
        // ".corrupt-", so without it the copy's name alone would satisfy both checks.
        Assert.True(Log.Recent.Any(l => l.Level == LogLevel.Error && l.Text.Contains(folder.File() + " ") && l.Text.Contains(aside)),
            $"{what}: no error line naming both paths");

        Log.ClearRecent();
        // The replacement file must be sound: opening it again makes no second copy and logs no
        // error.
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(300, again.GetInt("score"));
        Assert.Single(folder.CorruptCopies());
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Two_damaged_files_in_a_row_get_two_names()
    {
        // Both opens normally fall within the same second, where a name made from the time alone
        // would be the same twice and one copy could be lost.
        File.WriteAllText(folder.File(), "first");
        SqliteStore.Open(folder.Path).Dispose();
        File.WriteAllText(folder.File(), "second");
        SqliteStore.Open(folder.Path).Dispose();

        var copies = folder.CorruptCopies();
        Assert.Equal(2, copies.Length);
        Assert.Equal(["first", "second"], copies.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_working_memory_store()
    {
        // A directory cannot be created beneath a plain file, whatever rights the user has, so
        // this fails for root too.
        var plainFile = folder.File("not-a-folder");
        File.WriteAllText(plainFile, "x");
        var target = Path.Combine(plainFile, "sub");

        using var s = SqliteStore.Open(target);
        Assert.Null(s.FilePath);
        s.SetInt("score", 5000);
        s.Flush();
        Assert.Equal(5000, s.GetInt("score"));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(target) && l.Text.Contains("in memory"));
        Assert.Equal("x", File.ReadAllText(plainFile));
    }

    [Fact]
    public void A_row_of_an_unknown_type_is_skipped_with_a_warning_and_kept_in_the_file()
    {
        using (var s = SqliteStore.Open(folder.Path))
            s.SetInt("score", 5000);
        // Three odd rows: an unknown type code, an integer of 2^32, which does not fit an int, and
        // a text entry whose value is NULL.
        using (var raw = folder.Raw())
            StoreTestFolder.Exec(raw,
                "INSERT INTO entries VALUES ('future', 9, x'00ff'); " +
                "INSERT INTO entries VALUES ('toolarge', 1, 4294967296); " +
                "INSERT INTO entries VALUES ('textnull', 3, NULL)");
        Log.ClearRecent();

        using (var s = SqliteStore.Open(folder.Path))
        {
            // The NULL text still counts as an entry; the other two odd rows are left out.
            Assert.Equal(["score", "textnull"], s.Entries.Select(e => e.Key));
            Assert.Equal(5000, s.GetInt("score"));
            Assert.Equal(0, s.GetInt("toolarge"));
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"future\"") && l.Text.Contains("type code 9"));
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"toolarge\""));
            s.SetInt("gems", 10);
        }

        using var check = folder.Raw();
        // Saving gems writes only that key, so the skipped row keeps its type code.
        Assert.Equal(9L, StoreTestFolder.Scalar(check, "SELECT kind FROM entries WHERE key = 'future'"));
        Assert.Equal(10L, StoreTestFolder.Scalar(check, "SELECT value FROM entries WHERE key = 'gems'"));
        Assert.Empty(folder.CorruptCopies());
    }

    [Fact]
    public void A_wrong_typed_row_overwritten_by_the_game_is_kept_first_in_the_file()
    {
        using (var s = SqliteStore.Open(folder.Path))
            s.SetInt("gems", 10);
        // Type code 1 marks an integer, but the value is text, so the row cannot be read as its
        // type says.
        using (var raw = folder.Raw())
            StoreTestFolder.Exec(raw, "INSERT INTO entries VALUES ('score', 1, 'a lot')");
        Log.ClearRecent();

        using (var s = SqliteStore.Open(folder.Path))
        {
            // The unreadable row reads as absent, which lets the game write over it; the old value
            // must therefore be copied before that save.
            Assert.Equal(0, s.GetInt("score"));
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("\"score\"") && l.Text.Contains("copied to the table unreadable_entries"));
            // A level clear pays into the money it read as absent.
            s.SetInt("score", 300);
            s.SetInt("gems", 20);
        }
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Info && l.Text.Contains("\"score\" is saved over its unreadable row"));

        using (var check = folder.Raw())
        {
            Assert.Equal(300L, StoreTestFolder.Scalar(check, "SELECT value FROM entries WHERE key = 'score'"));
            Assert.Equal("a lot", StoreTestFolder.Scalar(check, "SELECT value FROM unreadable_entries WHERE key = 'score' AND kind = 1"));
            // Only the unreadable row is copied. The readable gems row was overwritten too,
            // without leaving a copy.
            Assert.Equal(1L, StoreTestFolder.Scalar(check, "SELECT count(*) FROM unreadable_entries"));
        }

        // The file is a sound store of ours for the next start, which has nothing left to warn about.
        Log.ClearRecent();
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(300, again.GetInt("score"));
        Assert.Equal(20, again.GetInt("gems"));
        Assert.DoesNotContain(Log.Recent, l => l.Level != LogLevel.Info);
        Assert.Empty(folder.CorruptCopies());
    }

    [Fact]
    public void A_file_from_a_newer_version_is_left_untouched()
    {
        using (var s = SqliteStore.Open(folder.Path))
            s.SetInt("score", 5000);
        // The store keeps its schema version in user_version, so 99 makes the file look newer than
        // this code.
        using (var raw = folder.Raw())
            StoreTestFolder.Exec(raw, "PRAGMA user_version = 99");
        var bytes = File.ReadAllBytes(folder.File());
        Log.ClearRecent();

        using (var s = SqliteStore.Open(folder.Path))
        {
            // The store falls back to memory, so the score of 1 set next is gone once it closes.
            Assert.Null(s.FilePath);
            s.SetInt("score", 1);
        }

        // Compared after closing, so opening, writing and closing together must not change a
        // single byte.
        Assert.Equal(bytes, File.ReadAllBytes(folder.File()));
        Assert.Empty(folder.CorruptCopies());
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("newer version") && l.Text.Contains(folder.File()));
    }

    [Fact]
    public void A_store_of_schema_version_zero_is_kept_and_upgraded()
    {
        // A new SQLite database has user_version 0, so creating the table by hand is enough to get
        // a version zero store.
        using (var raw = folder.Raw())
            StoreTestFolder.Exec(raw,
                "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value); " +
                "INSERT INTO entries VALUES ('score', 1, 700)");

        using (var s = SqliteStore.Open(folder.Path))
            Assert.Equal(700, s.GetInt("score"));

        using var check = folder.Raw();
        // Opening keeps the row and stamps both header numbers, so the file is then recognised as
        // a current store.
        Assert.Equal((long)SqliteStore.SchemaVersion, StoreTestFolder.Scalar(check, "PRAGMA user_version"));
        Assert.Equal((long)SqliteStore.ApplicationId, StoreTestFolder.Scalar(check, "PRAGMA application_id"));
        Assert.Empty(folder.CorruptCopies());
    }
}
