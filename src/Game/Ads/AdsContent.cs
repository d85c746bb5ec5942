using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>The advertising manager's object as the scenes author it: the identifiers of every platform set.</summary>
public static class AdsContent
{
    public static AdsCallerManager Manager() =>
        new SceneObject("AdsCallerManager").AddComponent<AdsCallerManager>(m =>
        {
            var desktop = GameSettings.DesktopAds;
            m.appID = desktop.appId;
            m.bannerID = desktop.bannerId;
            m.interstitialID = desktop.interstitialId;
            m.rewardedVideoID = desktop.rewardedVideoId;
            m.gameID = desktop.videoGameId;
            m.androidIds = GameSettings.AndroidAds;
            m.iosIds = GameSettings.IosAds;
        });
}
