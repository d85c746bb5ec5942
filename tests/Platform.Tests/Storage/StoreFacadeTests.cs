/*
 * Checks the static Store facade: its calls reach whichever store is current, replacing a store
 * saves and closes the old one, Engine.Frame ends in a flush, and a store still being opened by a
 * task is waited for. The current store and the recent log lines are shared statics, so the
 * constructor resets session and log before each test and Dispose puts a memory store back. Tests
 * that care about durability read the database through a separate raw connection, which sees only
 * what was committed.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Platform.Tests.Storage;

/// <summary>The static facade the game calls, and its end-of-frame flush.</summary>
public class StoreFacadeTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public StoreFacadeTests()
    {
        GameSession.Reset();
        Log.ClearRecent();
    }

    public void Dispose()
    {
        // Goes first because it closes whichever file store the test left current; only then is
        // the folder holding that file disposed.
        Store.ResetToMemory();
        folder.Dispose();
    }

    [Fact]
    public void The_default_store_lives_in_memory_and_forwards_every_call()
    {
        Assert.Null(Store.Current.FilePath);
        Store.SetInt("score", 5000);
        Store.SetFloat("music", 0.5f);
        Store.SetString("textcar0", "4 X 4");
        Store.Flush();
        Assert.Equal(5000, Store.GetInt("score"));
        Assert.Equal(0.5f, Store.GetFloat("music"));
        Assert.Equal("4 X 4", Store.GetString("textcar0"));
        // The keys come out sorted, although score was set before music.
        Assert.Equal("{\"music\":0.5,\"score\":5000,\"textcar0\":\"4 X 4\"}", Store.ToJson());

        Store.ResetToMemory();
        Assert.Equal(0, Store.GetInt("score"));
    }

    [Fact]
    public void Use_saves_and_closes_the_previous_store()
    {
        var first = SqliteStore.Open(folder.Path, "first.db");
        Store.Use(first);
        Store.SetInt("unlocklevels", 4);

        Store.Use(SqliteStore.Open(folder.Path, "second.db"));

        // Checked before the raw connection opens, because a connection to a WAL database can
        // create this file again.
        Assert.False(File.Exists(folder.File("first.db") + "-wal"), "the first store should be closed");
        using var raw = folder.Raw("first.db");
        Assert.Equal(4L, StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'unlocklevels'"));
        Assert.Equal(0, Store.GetInt("unlocklevels"));
    }

    [Fact]
    public void Every_frame_ends_with_a_flush()
    {
        Store.Use(SqliteStore.Open(folder.Path));
        Store.SetInt("score", 5300);

        // Null here shows that SetInt alone changes only memory, so the value found later must
        // come from the frame.
        using (var before = folder.Raw())
            Assert.Null(StoreTestFolder.Scalar(before, "SELECT value FROM entries WHERE key = 'score'"));

        Engine.Frame(1f / 60f);

        using var after = folder.Raw();
        Assert.Equal(5300L, StoreTestFolder.Scalar(after, "SELECT value FROM entries WHERE key = 'score'"));
        Assert.Equal(0, Store.Current.DirtyCount);
    }

    // The session opens the save file on a worker while the game's content is set up. Whatever touches the store
    // first has to get the file: a write that went to the in-memory store meanwhile would be lost when it closes.
    [Fact]
    public async Task A_store_still_opening_is_waited_for_by_the_first_write_and_closed_when_replaced()
    {
        // The gate keeps the open unfinished until UseOnceOpen has taken the task. It is released
        // from another thread because SetInt blocks this one; releasing it after SetInt would
        // deadlock.
        var gate = new TaskCompletionSource();
        var opening = Task.Run(async () =>
        {
            await gate.Task;
            return SqliteStore.Open(folder.Path);
        });
        Store.UseOnceOpen(opening);
        var release = Task.Run(gate.SetResult);

        Store.SetInt("unlocklevels", 6);

        Assert.Equal(folder.File(), Store.Current.FilePath);
        Store.ResetToMemory();
        await release;
        Assert.False(File.Exists(folder.File() + "-wal"), "the opened store should be closed when it is replaced");
        using var raw = folder.Raw();
        Assert.Equal(6L, StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'unlocklevels'"));
    }

    [Fact]
    public void An_open_that_fails_unforeseen_leaves_a_working_store_in_memory_and_says_so()
    {
        // The task has already failed, yet the calls below must work without throwing.
        Store.UseOnceOpen(Task.FromException<SqliteStore>(new InvalidOperationException("native library missing")));

        Store.SetInt("score", 120);

        Assert.Null(Store.Current.FilePath);
        Assert.Equal(120, Store.GetInt("score"));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("native library missing") && l.Text.Contains("will not be saved"));
    }
}
