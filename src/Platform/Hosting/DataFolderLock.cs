using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// One copy of the game per data folder: exclusive OS locks held for the whole session on the save file itself and
/// on a lock file next to it ("NAME.lock"). A second copy must get both, so deleting the lock file while a copy
/// runs lets no second writer in: the save file is still locked, and removing that would take the progress with
/// it. The operating system drops the locks when the process ends in any way (kill -9 included), so a crash never
/// leaves a stale lock behind. The files themselves stay: removing the lock file on exit would let a copy that
/// opened it a moment earlier lock a file that no longer has a name.
/// </summary>
/// <remarks>
/// These are flock() locks, which SQLite does not use (it takes POSIX record locks), so they never get in the
/// store's way. POSIX locks have one trap: closing any descriptor of a file drops every such lock the process holds
/// on it, so the descriptor on the save file is closed only once the store has closed it, or when the save was
/// moved aside and the descriptor is on the old file.
/// </remarks>
internal sealed class DataFolderLock : IDisposable
{
    /// <summary>
    /// How .NET reports a file that another handle holds exclusively: ERROR_SHARING_VIOLATION as an HRESULT on
    /// Windows; on Unix the HResult is the raw errno of the refused flock(), EWOULDBLOCK (11 on Linux, 35 on macOS).
    /// </summary>
    static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult == unchecked((int)0x80070020)
        : OperatingSystem.IsLinux() ? e.HResult == 11
        : e.HResult == 35;

    FileStream? lockFile;
    FileStream? saveFile;
    readonly string savePath = "";

    DataFolderLock(FileStream? lockFile, FileStream? saveFile, string savePath)
    {
        this.lockFile = lockFile;
        this.saveFile = saveFile;
        this.savePath = savePath;
    }

    /// <summary>True when another copy of the game (another process or session) holds the folder.</summary>
    public bool HeldElsewhere { get; private init; }

    enum Outcome { Held, Elsewhere, Unavailable }

    /// <summary>
    /// Takes the folder's locks. A folder where neither file can be opened (read-only with no save in it, missing
    /// rights) is not refused: the game goes on unlocked and says so, as the store there will not be saved either.
    /// </summary>
    public static DataFolderLock Acquire(string folder, string lockName, string saveName)
    {
        var lockPath = Path.Combine(folder, lockName);
        var savePath = Path.Combine(folder, saveName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot lock the data folder {folder} ({e.Message}); another copy of the game started on it would not be stopped");
            return new DataFolderLock(null, null, savePath);
        }
        var (lockOutcome, lockStream, lockWhy) = TryLock(lockPath, create: true);
        if (lockOutcome == Outcome.Elsewhere)
            return new DataFolderLock(null, null, savePath) { HeldElsewhere = true };
        // The save file is made here when there is none yet (SQLite takes an empty file for a new database), so a
        // first start is locked as firmly as any later one.
        // On Windows a file held without sharing cannot be deleted, so the lock file is enough there; and a handle
        // on the save file that shares nothing would keep SQLite itself out of it.
        var (saveOutcome, saveStream, saveWhy) = OperatingSystem.IsWindows() ? (Outcome.Unavailable, null, "") : TryLock(savePath, create: true);
        if (saveOutcome == Outcome.Elsewhere)
        {
            lockStream?.Dispose();
            return new DataFolderLock(null, null, savePath) { HeldElsewhere = true };
        }
        if (lockStream == null && saveStream == null)
            Log.Warning($"Cannot lock the data folder {folder} ({lockWhy}; {saveWhy}); another copy of the game started on it would not be stopped");
        return new DataFolderLock(lockStream, saveStream, savePath);
    }

    /// <summary>
    /// An exclusive lock on one file, opened for writing where it can be and for reading where it cannot (a
    /// read-only folder still holds a save worth keeping to one copy).
    /// </summary>
    static (Outcome, FileStream?, string) TryLock(string path, bool create)
    {
        var why = "";
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // FileShare.None is an exclusive flock() on Unix and a share-mode lock on Windows.
                var mode = create && access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return (Outcome.Held, new FileStream(path, mode, access, FileShare.None, 1, FileOptions.None), "");
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return (Outcome.Elsewhere, null, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                why = e.Message;
            }
        }
        return (Outcome.Unavailable, null, why);
    }

    /// <summary>
    /// The store moved a damaged save aside at start and made a fresh one under the same name: the lock goes over to
    /// the fresh file (the one held so far is the damaged file under its new name).
    /// </summary>
    public void SaveMovedAside()
    {
        if (OperatingSystem.IsWindows())
            return;
        saveFile?.Dispose();
        saveFile = null;
        var (outcome, stream, why) = TryLock(savePath, create: false);
        saveFile = stream;
        if (outcome != Outcome.Held)
            Log.Warning($"Cannot lock the fresh save file {savePath} ({why}); the lock file alone keeps a second copy of the game out");
    }

    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
        saveFile?.Dispose();
        saveFile = null;
    }
}
