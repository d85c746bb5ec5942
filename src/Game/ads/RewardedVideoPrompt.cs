using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Ads;

namespace Trailbreaker.Game;

/// <summary>A stand-alone rewarded-video button: shows a video of the game's zone and only logs how it ended.</summary>
public class RewardedVideoPrompt : Behaviour
{
    public void ShowRewardedVideo() => AdRewarded.AdRewardedShow(AdRewarded.Zone, HandleShowResult);

    public void HandleShowResult(VideoOutcome result) => AdRewarded.LogResult(result);
}
