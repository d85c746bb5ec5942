/*
 * Runs several DataFolderLock instances on one temporary folder, each standing for a copy of the
 * game. A refused copy still gets a lock object back and learns of the refusal from HeldElsewhere.
 * The lock must hold until the first instance is disposed, even when the lock file is deleted or
 * the save is replaced in the meantime.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.Tests.Storage;

namespace Trailbreaker.Platform.Tests.Hosting;

/// <summary>One copy of the game per data folder, whatever happens to the files in it while it runs.</summary>
public class DataFolderLockTests : IDisposable
{
    readonly StoreTestFolder folder = new();

    public DataFolderLockTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_copy_is_refused_while_the_first_holds_the_folder_and_let_in_once_it_ends()
    {
        using (var first = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db"))
        {
            Assert.False(first.HeldElsewhere);
            using var second = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
            Assert.True(second.HeldElsewhere);
        }
        // Both earlier locks were disposed when the block above ended, so the folder is free
        // again.
        using var third = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
        Assert.False(third.HeldElsewhere);
    }

    [Fact]
    public void Deleting_the_lock_file_while_a_copy_runs_lets_no_second_copy_in()
    {
        using var first = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
        using (var store = SqliteStore.Open(folder.Path))
            store.SetInt("score", 5000);
        // A later copy finds no lock file in the folder, so its refusal cannot rest on that file
        // alone.
        File.Delete(folder.File("game.lock"));

        using var second = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
        Assert.True(second.HeldElsewhere);
    }

    [Fact]
    public void A_save_moved_aside_at_start_leaves_the_fresh_save_locked()
    {
        File.WriteAllText(folder.File(), "not a save");
        using var first = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
        // The store is opened over a file that is no save, and the lock is told while the fresh
        // store is still open.
        using (SqliteStore.Open(folder.Path))
            first.SaveMovedAside();
        File.Delete(folder.File("game.lock"));

        using var second = DataFolderLock.Acquire(folder.Path, "game.lock", "progress.db");
        Assert.True(second.HeldElsewhere);
    }
}
