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

        using (var before = folder.Raw())
            Assert.Null(StoreTestFolder.Scalar(before, "SELECT value FROM entries WHERE key = 'score'"));

        Engine.Frame(1f / 60f);

        using var after = folder.Raw();
        Assert.Equal(5300L, StoreTestFolder.Scalar(after, "SELECT value FROM entries WHERE key = 'score'"));
        Assert.Equal(0, Store.Current.DirtyCount);
    }
}
