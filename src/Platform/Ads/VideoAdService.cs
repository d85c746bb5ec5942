using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Ads;

/// <summary>
/// The rewarded-video service: videos by zone name, one result per show (failed 0, skipped 1, finished 2).
/// After <see cref="Initialise"/> a zone becomes ready once its first video has been fetched (a load delay);
/// after a show it fetches the next one. A show of a zone that is not ready reports failed.
/// </summary>
public static class VideoAdService
{
    static readonly Dictionary<string, bool> ready = new(StringComparer.Ordinal);
    static readonly HashSet<string> fetching = new(StringComparer.Ordinal);
    static double readyFrom = double.PositiveInfinity;

    static bool initialised;

    public static bool IsInitialised
    {
        get { AdNetwork.ForgetIfReset(); return initialised; }
        private set => initialised = value;
    }

    public static string GameId { get; private set; } = "";
    public static bool TestMode { get; private set; }

    public static void Initialise(string gameId, bool testMode)
    {
        AdNetwork.EnsureWorld();
        if (string.IsNullOrWhiteSpace(gameId))
            Log.Warning("The rewarded-video service was started without a game id");
        GameId = gameId ?? "";
        TestMode = testMode;
        if (initialised) return;
        initialised = true;
        var delay = AdNetwork.LoadDelay();
        readyFrom = Clock.RealTime + delay;
        Log.Info($"Rewarded-video service started (game \"{GameId}\"{(testMode ? ", test mode" : "")})");
    }

    /// <summary>Whether a show of the zone would play a video now.</summary>
    public static bool IsReady(string zone = "rewardedVideo")
    {
        AdNetwork.EnsureWorld();
        if (!initialised || AdSettings.FailAll || string.IsNullOrEmpty(zone)) return false;
        if (ready.TryGetValue(zone, out var r)) return r;
        return Clock.RealTime >= readyFrom - 1e-9;
    }

    /// <summary>
    /// Shows a video of the zone and calls <paramref name="result"/> exactly once, in a later frame, on the main
    /// thread: finished when it ran to the end, skipped when the player skipped it, failed when it could not play.
    /// </summary>
    public static void Show(string zone, Action<VideoOutcome>? result = null)
    {
        AdNetwork.EnsureWorld();
        var answered = false;
        void Answer(VideoOutcome outcome)
        {
            if (answered) return;
            answered = true;
            if (result != null) AdNetwork.Deliver(() => result(outcome));
        }
        if (!IsReady(zone))
        {
            Log.Warning($"Rewarded video of zone \"{zone}\" is not ready; the show failed");
            AdNetwork.After(0, () => Answer(VideoOutcome.Failed));
            return;
        }
        ready[zone] = false;
        AdNetwork.Overlay.Enqueue(new FullScreenShow(AdOverlay.NextCreative(), true)
        {
            Ended = finished =>
            {
                Answer(finished ? VideoOutcome.Finished : VideoOutcome.Skipped);
                Refetch(zone);
            },
            Dropped = () => Answer(VideoOutcome.Failed),
        });
    }

    static void Refetch(string zone)
    {
        if (!fetching.Add(zone)) return;
        AdNetwork.After(AdNetwork.LoadDelay(), () =>
        {
            fetching.Remove(zone);
            ready[zone] = true;
        });
    }

    internal static void Forget()
    {
        ready.Clear();
        fetching.Clear();
        readyFrom = double.PositiveInfinity;
        IsInitialised = false;
        GameId = "";
        TestMode = false;
    }
}
