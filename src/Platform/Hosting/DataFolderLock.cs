using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// One copy of the game per data folder: an exclusive OS lock on a lock file in the folder ("NAME.lock"), held
/// for the whole session. The operating system drops the lock when the process ends in any way (kill -9
/// included), so a crash never leaves a stale lock behind. The file itself stays: removing it on exit would
/// let a copy that opened it a moment earlier lock a file that no longer has a name.
/// </summary>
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

    FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when another copy of the game (another process or session) holds the folder.</summary>
    public bool HeldElsewhere { get; private init; }

    /// <summary>
    /// Takes the folder's lock. A folder where the lock file cannot be made (read-only, missing rights) is
    /// not refused: the game goes on unlocked and says so, as the store there will not be saved either.
    /// </summary>
    public static DataFolderLock Acquire(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock() on Unix and a share-mode lock on Windows.
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(s);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(null) { HeldElsewhere = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot lock the data folder {folder} ({e.Message}); another copy of the game started on it would not be stopped");
            return new DataFolderLock(null);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
