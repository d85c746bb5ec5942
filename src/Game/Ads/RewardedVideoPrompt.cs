using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>A stand-alone rewarded-video button: shows a video of the game's zone and only logs how it ended.</summary>
public class RewardedVideoPrompt : Behaviour
{
    public void ShowRewardedVideo() => AdRewarded.AdRewardedShow(AdRewarded.Zone, HandleShowResult);

    public void HandleShowResult(VideoOutcome result) => AdRewarded.LogResult(result);
}
