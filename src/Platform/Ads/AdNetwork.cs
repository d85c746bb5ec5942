using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Ads;

/// <summary>
/// The local ad network: it serves the game's own promotions from this machine and never reaches the network.
/// Loads complete after a short real-time delay; every event and result arrives in the input phase of a frame,
/// on the main thread, never inside the call that caused it. Shows run on real time, so they work while the
/// game is frozen (time scale 0).
/// </summary>
public static class AdNetwork
{
    /// <summary>The message of every failed load while <see cref="AdSettings.FailAll"/> is on.</summary>
    public const string NoFillMessage = "No fill: the ad network is set to fail every load";

    /// <summary>Sort order of the ad canvas: above every screen of the game, below the loading screen (100).</summary>
    public const int CanvasOrder = 90;

    static readonly List<(double At, long Order, Action Act)> queue = new();
    static long order;
    static Random random = new(0x5EED);
    static AdOverlay? overlay;
    static AdVideo? video;
    static long keyFrame = -1;

    static bool initialised;
    static string appId = "";

    public static bool IsInitialised
    {
        get { ForgetIfReset(); return initialised; }
        private set => initialised = value;
    }

    public static string AppId
    {
        get { ForgetIfReset(); return appId; }
        private set => appId = value;
    }

    /// <summary>Starts the network client with the game's application id. Loads work before it too.</summary>
    public static void Initialise(string appId)
    {
        EnsureWorld();
        if (string.IsNullOrWhiteSpace(appId))
            Log.Warning("The ad network was started without an application id");
        AppId = appId ?? "";
        IsInitialised = true;
        Log.Info($"Ad network started (local promotions only, application \"{AppId}\")");
    }

    /// <summary>The network's one rewarded-video object.</summary>
    public static AdVideo Video
    {
        get
        {
            EnsureWorld();
            return video ??= new AdVideo();
        }
    }

    /// <summary>A full-screen card (promotion or video) is up or waiting to open: it takes the clicks and Esc.</summary>
    public static bool IsShowingFullScreen => overlay is { Gone: false, Busy: true };

    /// <summary>True while a full-screen card is up and in the frame one closed: Esc belongs to the advert then.</summary>
    public static bool HoldsKeyboard => IsShowingFullScreen || keyFrame == Clock.Frame;

    /// <summary>Forgets every load, show and pending event (a fresh engine does this by itself).</summary>
    public static void Reset()
    {
        if (overlay is { Gone: false }) overlay.Remove();
        overlay = null;
        ClearState();
    }

    static void ClearState()
    {
        queue.Clear();
        order = 0;
        random = new Random(0x5EED);
        video?.Forget();
        video = null;
        IsInitialised = false;
        AppId = "";
        keyFrame = -1;
        VideoAdService.Forget();
    }

    /// <summary>
    /// Makes sure the ad canvas exists in this engine. After an engine reset the canvas of the old world is gone;
    /// whatever the old world had asked for goes with it.
    /// </summary>
    internal static void EnsureWorld()
    {
        ForgetIfReset();
        overlay ??= new AdOverlay();
    }

    /// <summary>Drops the old world's state when the engine was reset since the last use.</summary>
    internal static void ForgetIfReset()
    {
        if (overlay is not { Gone: true }) return;
        overlay = null;
        ClearState();
    }

    internal static AdOverlay Overlay
    {
        get
        {
            EnsureWorld();
            return overlay!;
        }
    }

    /// <summary>Runs the action in the input phase once that many real seconds have passed (0: the next frame).</summary>
    /// <summary>
    /// Ends a load after the network's delay: failed when every load is set to fail, nothing at all when the
    /// request has gone stale meanwhile (a newer load, a destroyed unit), loaded otherwise.
    /// </summary>
    internal static void FinishLoadLater(Func<bool> stillCurrent, Action loaded, Action<string>? failed)
    {
        After(LoadDelay(), () =>
        {
            if (!stillCurrent()) return;
            if (AdSettings.FailAll)
            {
                failed?.Invoke(NoFillMessage);
                return;
            }
            loaded();
        });
    }

    internal static void After(double seconds, Action act)
    {
        EnsureWorld();
        queue.Add((Clock.RealTime + Math.Max(0, seconds), order++, act));
    }

    /// <summary>A load's delay, real seconds, between the two settings.</summary>
    internal static double LoadDelay()
    {
        var lo = Math.Max(0, AdSettings.MinLoadSeconds);
        var hi = Math.Max(lo, AdSettings.MaxLoadSeconds);
        return lo + random.NextDouble() * (hi - lo);
    }

    internal static void NoteKeyTaken() => keyFrame = Clock.Frame;

    /// <summary>The input phase's pump: events that are due, then the cards (a frame hook; nothing to do before the first ad).</summary>
    internal static void Tick()
    {
        if (overlay is null or { Gone: true }) return;
        var now = Clock.RealTime;
        // Most frames nothing is due: look first with a plain loop, so the pump allocates nothing then.
        var anyDue = false;
        for (var i = 0; i < queue.Count && !anyDue; i++)
            anyDue = queue[i].At <= now + 1e-9;
        if (anyDue)
            DeliverDue(now);
        overlay.Update();
    }

    // Apart from Tick: the lambdas capture the time, and their closure is made on entry to the method that holds them.
    static void DeliverDue(double now)
    {
        var due = queue.Where(q => q.At <= now + 1e-9).OrderBy(q => q.At).ThenBy(q => q.Order).ToList();
        if (due.Count > 0)
        {
            queue.RemoveAll(q => q.At <= now + 1e-9);
            foreach (var (_, _, act) in due)
                Deliver(act);
        }
    }

    /// <summary>Runs one event; a handler that throws is logged and the others still run.</summary>
    internal static void Deliver(Action act)
    {
        try { act(); }
        catch (Exception e) { Log.Error($"An advert event handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal static UiIcon DefaultIcon => UiIcon.Play;
}
