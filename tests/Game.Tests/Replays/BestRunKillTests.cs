using System.Diagnostics;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Replays;

/// <summary>
/// The real program killed (SIGKILL) while a level-clear screen keeps a new best run: the file then holds the
/// old best with the old money, or the new best with the new money, never one without the other or half a record.
/// </summary>
public class BestRunKillTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "trailbreaker-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        GC.SuppressFinalize(this);
    }

    const string Start = "waitfor Play 10\nwait 0.1\nclick Play\nwait 0.1\nlevel 1\n";

    static Process Launch(string dir, string script)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trailbreaker.dll"));
        // No videos: a finished one pays at the next garage visit, which would move the money on its own.
        foreach (var a in new[] { "--headless", "--no-ads", "--ads-fail", "--seed", "2", "--data-dir", dir, "--script", "-" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.StandardInput.Write(script);
        p.StandardInput.Close();
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    static (double? Seconds, int Score, int Medal) Read(string dir)
    {
        using var s = SqliteStore.Open(dir);
        var row = s.GetRun(1, 0);
        if (row != null)
        {
            // The record in the row is whole and is the run of the row's time.
            var record = RunRecord.Decode(row.Data);
            Assert.Equal(row.Seconds, record.Seconds);
        }
        return (row?.Seconds, s.GetInt("score"), s.GetInt("medalpaid1"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(200)]
    public void A_kill_during_the_clear_leaves_the_old_best_or_the_new_one_with_its_money(int delayMs)
    {
        // A slow first clear (the autopilot lets go and brakes for a few seconds): bronze. Run to the end.
        using (var first = Launch(dataDir, Start + "autopilot 2\nautopilot off\nkey DOWN 0.8\nwait 4\nautopilot 90\nwait 2\nquit\n"))
        {
            first.StandardOutput.ReadToEnd();
            Assert.True(first.WaitForExit(120_000));
            Assert.Equal(0, first.ExitCode);
        }
        var (oldBest, oldScore, oldMedal) = Read(dataDir);
        Assert.NotNull(oldBest);
        Assert.Equal((int)Medal.Bronze, oldMedal);

        // A faster one (silver), killed just as it reaches the parking zone's clear.
        using var second = Launch(dataDir, Start + "autopilot 90\nwait 5\nquit\n");
        string? line;
        while ((line = second.StandardOutput.ReadLine()) != null && line != "cleared") { }
        Assert.Equal("cleared", line);
        Thread.Sleep(delayMs);
        second.Kill();
        Assert.True(second.WaitForExit(30_000));

        var (best, score, medal) = Read(dataDir);
        if (best == oldBest)
            Assert.Equal((oldScore, oldMedal), (score, medal));
        else
        {
            Assert.True(best < oldBest, $"the new best {best} is faster than {oldBest}");
            Assert.Equal((oldScore + Constants.reward + Medals.SilverMoney, (int)Medal.Silver), (score, medal));
        }
    }
}
