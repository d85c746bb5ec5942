using System.Diagnostics;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Picks, while the game runs, whether handing triangles to a software rasteriser's threads part-way through the
/// frame pays. On a quiet machine it did (×1.2 to ×1.4: the threads shade while the game goes on sending); on this
/// project's shared machine under heavy load, side by side in one drive, drawing without it came out ×1.1 to ×1.25
/// faster four times running, the hand-overs waking threads that had no core to run on. So both are tried in
/// turn, a few frames at a time, and the faster kept; the trial is repeated now and then, as the load changes.
/// </summary>
internal static class FlushChooser
{
    /// <summary>Frames per trial block, the first of which are left out (the switch), and blocks per choice.</summary>
    const int Block = 20, Settle = 3, BlocksEach = 4;

    /// <summary>Frames the chosen way is kept before trying both again.</summary>
    const int Keep = 1800;

    static readonly double[][] times = [new double[Block * BlocksEach], new double[Block * BlocksEach]];
    static readonly int[] counts = new int[2];
    static long last;
    static int frame;
    static int chosen = -1;
    static int kept;

    /// <summary>The hand-over interval for this frame: <paramref name="every"/> or 0.</summary>
    public static int For(int every)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = last == 0 ? 0 : (now - last) * 1000.0 / Stopwatch.Frequency;
        last = now;
        if (chosen >= 0)
        {
            if (++kept < Keep) return chosen == 0 ? every : 0;
            chosen = -1;
            frame = 0;
            counts[0] = counts[1] = 0;
        }
        // The frame just ended was drawn the way the previous frame's block said.
        var previous = (frame - 1) / Block % 2;
        if (frame > 0 && (frame - 1) % Block >= Settle && ms > 0 && ms < 1000 && counts[previous] < times[previous].Length)
            times[previous][counts[previous]++] = ms;
        frame++;
        if (frame > 2 * Block * BlocksEach)
        {
            chosen = Median(0) <= Median(1) ? 0 : 1;
            kept = 0;
            return chosen == 0 ? every : 0;
        }
        return (frame - 1) / Block % 2 == 0 ? every : 0;
    }

    static double Median(int way)
    {
        var n = counts[way];
        if (n == 0) return double.MaxValue;
        Array.Sort(times[way], 0, n);
        return times[way][n / 2];
    }

    /// <summary>Which way the last choice went (for the log and the benchmarks): null while trying.</summary>
    public static bool? Flushing => chosen < 0 ? null : chosen == 0;
}
