using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>The advertising manager's object as the scenes author it: the identifiers of every platform set.</summary>
public static class AdsContent
{
    public static AdsCallerManager Manager() =>
        new SceneObject("AdsCallerManager").AddComponent<AdsCallerManager>(m =>
        {
            var desktop = GameSettings.DesktopAds;
            m.AppId = desktop.AppId;
            m.BannerId = desktop.BannerId;
            m.InterstitialId = desktop.InterstitialId;
            m.RewardedVideoId = desktop.RewardedVideoId;
            m.GameId = desktop.VideoGameId;
            m.AndroidIds = GameSettings.AndroidAds;
            m.IosIds = GameSettings.IosAds;
        });
}
