namespace Trailbreaker.Platform.Ads;

/// <summary>The size of a banner strip in canvas units (1280×720 reference).</summary>
public readonly record struct AdStripSize(int Width, int Height)
{
    /// <summary>The standard strip: 320 wide, 50 high.</summary>
    public static readonly AdStripSize Standard = new(320, 50);
}

/// <summary>Where a banner strip sits: centred at the top or the bottom edge of the screen.</summary>
public enum AdPlacement { Top, Bottom }

/// <summary>What a finished rewarded video pays, as the network reports it.</summary>
public readonly record struct AdPayout(double Amount, string Kind)
{
    /// <summary>No reward named: what the network reports until a game sets its own.</summary>
    public static readonly AdPayout None = new(0, "");
}

/// <summary>How a video of the rewarded-video service ended, in that service's numbering.</summary>
public enum VideoOutcome { Failed = 0, Skipped = 1, Finished = 2 }
