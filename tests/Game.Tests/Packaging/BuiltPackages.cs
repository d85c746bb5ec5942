using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Trailbreaker.Game.Tests.Packaging;

/// <summary>
/// Every package, built once for the tests that use them, by the script a release uses, into a folder of their
/// own. The four builds run side by side; on this project's machines that takes about a minute.
/// </summary>
public sealed class BuiltPackages : IDisposable
{
    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "trailbreaker-packages-" + Guid.NewGuid().ToString("N"));

    /// <summary>What the script printed: its size report.</summary>
    public string Report { get; }

    public BuiltPackages()
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(Repository.Root, "scripts", "package.sh"), "-o", Folder, .. Runtimes])
            info.ArgumentList.Add(a);
        // The test run's own build settings stay out of the builds the script starts.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(key);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(30)))
        {
            p.Kill(true);
            throw new TimeoutException("scripts/package.sh did not finish in 30 minutes");
        }
        Report = output.Result;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"scripts/package.sh failed with exit code {p.ExitCode}:\n{output.Result}\n{errors.Result}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A file still open somewhere; the system's temporary folder is cleared in time.
        }
    }

    /// <summary>The download for a runtime: the one archive whose name ends with it.</summary>
    public string Archive(string rid) =>
        Assert.Single(Directory.GetFiles(Folder, $"trailbreaker-*-{rid}.*"), f => f.EndsWith(".zip") || f.EndsWith(".tar.gz"));

    /// <summary>One file of an archive as a player gets it: its path, its bytes (null for a link), its Unix mode and link target.</summary>
    public sealed record Entry(string Path, byte[]? Bytes, UnixFileMode Mode, string? LinkTarget);

    /// <summary>Every file and link in a runtime's archive, by path (folders left out).</summary>
    public IReadOnlyDictionary<string, Entry> Entries(string rid)
    {
        var archive = Archive(rid);
        var entries = new Dictionary<string, Entry>();
        if (archive.EndsWith(".tar.gz"))
        {
            using var file = File.OpenRead(archive);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } e)
            {
                if (e.EntryType is TarEntryType.Directory) continue;
                byte[]? bytes = null;
                if (e.DataStream != null)
                {
                    using var copy = new MemoryStream();
                    e.DataStream.CopyTo(copy);
                    bytes = copy.ToArray();
                }
                entries[e.Name] = new Entry(e.Name, bytes, e.Mode, e.EntryType == TarEntryType.SymbolicLink ? e.LinkName : null);
            }
            return entries;
        }
        using var zip = ZipFile.OpenRead(archive);
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/')) continue;
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            entries[e.FullName] = new Entry(e.FullName, copy.ToArray(), (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF), null);
        }
        return entries;
    }
}
