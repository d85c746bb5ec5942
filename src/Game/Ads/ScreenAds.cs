using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>
/// The adverts the end-of-level screens ask for, in one place, and the rewarded-video result shared by their
/// handlers: failed 0, skipped 1, finished 2, in the rewarded-video service's numbering.
/// </summary>
public static class ScreenAds
{
    public const int Failed = 0, Skipped = 1, Finished = 2;

    /// <summary>Money a finished paying video adds to "score".</summary>
    public const int VideoPay = 300;

    public static void IntestritialAdCall() => AdsCallerManager.Instance?.IntestritialAdCall();

    public static void HideBanner() => AdsCallerManager.Instance?.HideBanner();

    /// <summary>What a player reads when a video button is pressed before the network has a video for it.</summary>
    public const string NoVideoYet = "No video ready yet, try again in a moment";

    /// <summary>
    /// Shows a video of the zone "rewardedVideo"; the handler gets the result once, later, on the main thread. A
    /// press before a video is ready says so on screen (it still fails and logs as before): a button that does
    /// nothing at all reads as broken, and the button stays ready for another try.
    /// </summary>
    public static void AdRewardedShow(Action<int> handler)
    {
        if (!VideoAdService.IsReady(AdRewarded.Zone)) Toast.Show(NoVideoYet);
        AdRewarded.AdRewardedShow(AdRewarded.Zone, result => handler((int)result));
    }

    /// <summary>Logs a video's result; a paying handler adds the money on finished only.</summary>
    public static void HandleResult(int result, bool paying)
    {
        switch (result)
        {
            case Finished:
                if (paying) Progress.AddMoney(VideoPay);
                Log.Info("Video completed - Offer a reward to the player");
                break;
            case Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case Failed:
                Log.Error("Video failed to show");
                break;
            default:
                Log.Warning($"Rewarded video ended with an unknown result {result}; nothing paid");
                break;
        }
    }
}
