using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>
/// Rewarded videos for the screens: they call the rewarded-video service directly through
/// <see cref="AdRewardedShow"/>, and their result handlers log with <see cref="LogResult"/>.
/// </summary>
public static class AdRewarded
{
    /// <summary>The one zone every screen of the game uses.</summary>
    public const string Zone = "rewardedVideo";

    /// <summary>
    /// Shows a video of the zone; <paramref name="handler"/> is called once, in a later frame on the main thread,
    /// with finished, skipped or failed (a video that is not ready fails).
    /// </summary>
    public static void AdRewardedShow(string zone, Action<VideoOutcome>? handler) => VideoAdService.Show(zone, handler);

    /// <summary>The log line every result handler writes.</summary>
    public static void LogResult(VideoOutcome result)
    {
        switch (result)
        {
            case VideoOutcome.Finished:
                Log.Info("Video completed - Offer a reward to the player");
                break;
            case VideoOutcome.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            default:
                Log.Error("Video failed to show");
                break;
        }
    }

    /// <summary>A paying handler: logs, and adds 300 to "score" only for a finished video.</summary>
    public static void PayOnFinish(VideoOutcome result)
    {
        LogResult(result);
        if (result == VideoOutcome.Finished)
            Progress.AddMoney(300);
    }
}
