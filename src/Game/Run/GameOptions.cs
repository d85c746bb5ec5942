namespace Trailbreaker.Game.Run;

/// <summary>Game-side choices from the command line.</summary>
public sealed class GameOptions
{
    public bool NoAds { get; set; }
    public bool AdsFail { get; set; }

    /// <summary>The level that "--bench drive" drives, when asked.</summary>
    public int? BenchLevel { get; set; }

    /// <summary>The level "--bench compare" drives.</summary>
    public int? CompareLevel { get; set; }

    /// <summary>The vehicle that "--bench handling" measures.</summary>
    public int? BenchVehicle { get; set; }

    /// <summary>"--bench autopilot extremes": the workshop's extreme setups on levels 1, 7 and 15.</summary>
    public bool BenchExtremes { get; set; }

    /// <summary>The file "--bench garage-stats" writes the garage's stat figures to; null prints them.</summary>
    public string? BenchFile { get; set; }

    /// <summary>The replay file "--replay" plays.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Seconds of driving per level for "--bench render-all".</summary>
    public float? BenchSeconds { get; set; }

    /// <summary>The folder "--write-icons" writes the icon files into.</summary>
    public string? WriteIconsTo { get; set; }
}
