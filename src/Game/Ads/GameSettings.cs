using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ads;

/// <summary>
/// Settings an editor would set once for the whole game: the store pages the link buttons open, the advert
/// identifiers for each platform, and the promotions the local ad network shows.
/// </summary>
public static class GameSettings
{
    /// <summary>This game's page, where a player can rate it.</summary>
    public static string RatingPage { get; set; } = "https://trailbreaker.example/rate";

    /// <summary>What a finished rewarded video of the local network reports as its reward.</summary>
    public static AdPayout VideoPayout { get; } = new(1, "coins");

    /// <summary>The page listing the studio's games.</summary>
    public static string DeveloperPage { get; set; } = "https://trailbreaker.example/games";

    public static string PromotedGame1Page { get; set; } = "https://trailbreaker.example/games/ridge-runner";
    public static string PromotedGame2Page { get; set; } = "https://trailbreaker.example/games/harbour-haul";

    /// <summary>The identifiers the desktop build runs with (the authored ones: the manager keeps them on the desktop).</summary>
    public static AdIdentifierSet DesktopAds => new()
    {
        AppId = "trailbreaker-desktop",
        BannerId = "desktop-banner-top",
        InterstitialId = "desktop-interstitial",
        RewardedVideoId = "desktop-rewarded",
        VideoGameId = "1000001",
    };

    public static AdIdentifierSet AndroidAds => new()
    {
        AppId = "trailbreaker-android",
        BannerId = "android-banner-top",
        InterstitialId = "android-interstitial",
        RewardedVideoId = "android-rewarded",
        VideoGameId = "2000001",
    };

    public static AdIdentifierSet IosAds => new()
    {
        AppId = "trailbreaker-ios",
        BannerId = "ios-banner-top",
        InterstitialId = "ios-interstitial",
        RewardedVideoId = "ios-rewarded",
        VideoGameId = "3000001",
    };

    /// <summary>
    /// The game's own levels and vehicles, as the local ad network advertises them. A headline is also the
    /// banner's one line (about twenty characters of a 320-pixel strip), so it stays short.
    /// </summary>
    public static IReadOnlyList<AdCreative> Promotions { get; } =
    [
        new("Level 9: the canyon", "Loose rock, a rope bridge and one narrow way down. Can your suspension take it?", UiIcon.Play, UiStyle.Sunset),
        new("Twelve rigs to drive", "Twelve machines wait in the garage. From the little buggy to the six-wheel hauler: earn money on the trail and drive them all.", UiIcon.Coin, UiStyle.Gold),
        new("Gems for the bold", "Clear levels without a scratch and buy the rarest rigs with gems.", UiIcon.Gem, UiStyle.Gem),
        new("Make it yours", "Paint, rims and flags: dress your truck in the workshop.", UiIcon.Gear, UiStyle.Forest.Lighten(0.15f)),
    ];
}
