using System.Diagnostics;

namespace Trailbreaker.Platform.Tests;

/// <summary>
/// A tiny file system of its own (a tmpfs) that a test can fill to the last byte and free again. Mounting
/// needs root on Linux; where that is not possible, tests using it are skipped with the reason.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trailbreaker-disk-" + Guid.NewGuid().ToString("N"));

    string Filler => System.IO.Path.Combine(Path, "filler");

    public SmallDisk(int kilobytes = 1024)
    {
        Directory.CreateDirectory(Path);
        var error = Mount(Path, kilobytes);
        if (error != null)
            throw new InvalidOperationException("cannot mount a tmpfs: " + error);
    }

    /// <summary>Why no tmpfs can be mounted here, or null when it can. Found out once, by trying.</summary>
    public static string? Unavailable => unavailable.Value;

    static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux())
            return "mounts a tmpfs, which needs Linux";
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trailbreaker-disk-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        try
        {
            var error = Mount(probe, 64);
            if (error == null)
                Run("umount", probe);
            return error == null ? null : "cannot mount a tmpfs here (needs root with mount rights): " + error;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true)
                f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // Whatever is left of the last page goes too.
        try
        {
            while (true)
                f.Write(block, 0, 1);
        }
        catch (IOException) { }
    }

    /// <summary>Mounts the disk again read-only ("ro") or writable ("rw"), its files as they are.</summary>
    public void Remount(string mode)
    {
        if (Run("mount", "-o", "remount," + mode, Path) is { } error)
            throw new InvalidOperationException(error);
    }

    /// <summary>Removes the filler: the space comes back.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    static string? Mount(string path, int kilobytes) =>
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);

    /// <summary>Runs a command; null when it succeeded, else what it said.</summary>
    static string? Run(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{command} exited with {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{command}: {e.Message}";
        }
    }
}

/// <summary>A test that fills a small disk of its own: skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
            Skip = reason;
    }
}

/// <summary>The table form of <see cref="SmallDiskFactAttribute"/>.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
            Skip = reason;
    }
}

/// <summary>
/// A data folder that can be made read-only and writable again, for real: the system refuses every write into
/// it, the game's included. Changing permissions does not stop root, so where a tmpfs can be mounted (root) the
/// folder is one, remounted read-only; elsewhere (an ordinary user) its write permissions are taken away.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    readonly SmallDisk? disk;
    readonly string path;

    public ReadOnlyFolder()
    {
        if (SmallDisk.Unavailable == null)
        {
            disk = new SmallDisk(4096);
            path = disk.Path;
        }
        else
        {
            path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trailbreaker-ro-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
        }
    }

    public string Path => path;

    /// <summary>From now on nothing in the folder can be created, changed or removed.</summary>
    public void MakeReadOnly()
    {
        if (disk != null)
            disk.Remount("ro");
        else
        {
            foreach (var f in Directory.GetFiles(path))
                SetMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        }
        // Proof that it holds for this process, whoever runs it.
        var probe = System.IO.Path.Combine(path, "probe");
        try
        {
            File.WriteAllText(probe, "x");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        File.Delete(probe);
        throw new InvalidOperationException("the folder could not be made read-only");
    }

    public void MakeWritable()
    {
        if (disk != null)
            disk.Remount("rw");
        else
        {
            SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var f in Directory.GetFiles(path))
                SetMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    static void SetMode(string file, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(file, mode);
    }

    public void Dispose()
    {
        MakeWritable();
        if (disk != null)
            disk.Dispose();
        else
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        }
    }
}
