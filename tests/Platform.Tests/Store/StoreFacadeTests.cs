/*
 * Checks that the static Platform.Store passes calls to its current store, that Use swaps stores
 * without losing data, and that Engine.Frame flushes. The current store is shared static state, so
 * the tests put a fresh in-memory one back when they end. Results on disk are read through a
 * separate raw connection, which sees just what has been committed.
 */
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Platform.Tests.Store;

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
        // The static store lets go of the folder before it is deleted; otherwise later tests could
        // still be using a store whose file is gone.
        Platform.Store.ResetToMemory();
        folder.Dispose();
    }

    [Fact]
    public void The_default_store_lives_in_memory_and_forwards_every_call()
    {
        Assert.Null(Platform.Store.Current.FilePath);
        Platform.Store.SetInt("score", 5000);
        Platform.Store.SetFloat("music", 0.5f);
        Platform.Store.SetString("textcar0", "4 X 4");
        Platform.Store.Flush();
        Assert.Equal(5000, Platform.Store.GetInt("score"));
        Assert.Equal(0.5f, Platform.Store.GetFloat("music"));
        Assert.Equal("4 X 4", Platform.Store.GetString("textcar0"));
        Assert.Equal("{\"music\":0.5,\"score\":5000,\"textcar0\":\"4 X 4\"}", Platform.Store.ToJson());

        Platform.Store.ResetToMemory();
        Assert.Equal(0, Platform.Store.GetInt("score"));
    }

    [Fact]
    public void Use_saves_and_closes_the_previous_store()
    {
        var first = SqliteStore.Open(folder.Path, "first.db");
        Platform.Store.Use(first);
        Platform.Store.SetInt("unlocklevels", 4);

        // No flush was called, so the 4 found in first.db below can have been saved only by this
        // switch.
        Platform.Store.Use(SqliteStore.Open(folder.Path, "second.db"));

        // SQLite removes the -wal file when the last connection closes, so its absence shows that
        // the store was closed and not just saved.
        Assert.False(File.Exists(folder.File("first.db") + "-wal"), "the first store should be closed");
        using var raw = folder.Raw("first.db");
        Assert.Equal(4L, StoreTestFolder.Scalar(raw, "SELECT value FROM entries WHERE key = 'unlocklevels'"));
        Assert.Equal(0, Platform.Store.GetInt("unlocklevels"));
    }

    [Fact]
    public void Every_frame_ends_with_a_flush()
    {
        Platform.Store.Use(SqliteStore.Open(folder.Path));
        Platform.Store.SetInt("score", 5300);

        // The score is still pending in memory. Null means that the query found no row.
        using (var before = folder.Raw())
            Assert.Null(StoreTestFolder.Scalar(before, "SELECT value FROM entries WHERE key = 'score'"));

        Engine.Frame(1f / 60f);

        using var after = folder.Raw();
        Assert.Equal(5300L, StoreTestFolder.Scalar(after, "SELECT value FROM entries WHERE key = 'score'"));
        Assert.Equal(0, Platform.Store.Current.DirtyCount);
    }
}
