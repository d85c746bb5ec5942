using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Ads;

/// <summary>A promotion the local network shows: the game fills these with its own levels and vehicles.</summary>
public sealed record AdCreative(string Headline, string Body, UiIcon Icon, UiColor Accent);

/// <summary>How the local ad network behaves. Set once at start-up (the command line) or by tests.</summary>
public static class AdSettings
{
    /// <summary>Every load fails and every show reports failed, so the failure paths of the game can be seen.</summary>
    public static bool FailAll { get; set; }

    /// <summary>Shortest and longest time a load takes, real seconds.</summary>
    public static float MinLoadSeconds { get; set; } = 0.5f;
    public static float MaxLoadSeconds { get; set; } = 1.5f;

    /// <summary>How long a rewarded video runs before it counts as finished, real seconds.</summary>
    public static float VideoSeconds { get; set; } = 5f;

    /// <summary>What a finished video of the network pays, as reported to the game; nothing until the game says.</summary>
    public static AdPayout VideoPayout { get; set; } = AdPayout.None;

    /// <summary>The page the "Learn more" button of a promotion opens; none when empty (the button is left out).</summary>
    public static string VisitAddress { get; set; } = "";

    /// <summary>The promotions, shown in turn. An empty list falls back to one plain card.</summary>
    public static IReadOnlyList<AdCreative> Creatives { get; set; } = [];

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        FailAll = false;
        MinLoadSeconds = 0.5f;
        MaxLoadSeconds = 1.5f;
        VideoSeconds = 5f;
        VideoPayout = AdPayout.None;
        VisitAddress = "";
        Creatives = [];
    }
}
