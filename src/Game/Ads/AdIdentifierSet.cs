namespace Trailbreaker.Game.Ads;

/// <summary>The five advert identifiers of one platform: the network client's application and unit ids and the video service's game id.</summary>
public sealed class AdIdentifierSet
{
    public string AppId = "";
    public string BannerId = "";
    public string InterstitialId = "";
    public string RewardedVideoId = "";
    public string VideoGameId = "";
}
