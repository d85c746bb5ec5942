using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Ads;

/// <summary>
/// The network's rewarded video (one per network, <see cref="AdNetwork.Video"/>). Shown as a countdown card:
/// opened and started at once; rewarded and closed when the countdown ends; only closed when skipped.
/// </summary>
public sealed class AdVideo : IAdvert
{
    int generation;
    bool loaded;
    bool forgotten;

    internal AdVideo() { }

    public bool IsLoaded => loaded && !forgotten;
    public string UnitId { get; private set; } = "";

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Started;
    public event Action<AdPayout>? Rewarded;
    public event Action? Closed;
    public event Action? LeftApplication;

    public void Load(AdLoadRequest request, string unitId)
    {
        if (forgotten) return;
        if (string.IsNullOrWhiteSpace(unitId))
            Log.Warning("A rewarded video was asked for without a unit id");
        UnitId = unitId ?? "";
        loaded = false;
        var mine = ++generation;
        AdNetwork.FinishLoadLater(() => !forgotten && mine == generation, () =>
        {
            loaded = true;
            Loaded?.Invoke();
        }, message => FailedToLoad?.Invoke(message));
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            Log.Warning("The rewarded video is not loaded; nothing shown");
            return;
        }
        loaded = false;
        AdNetwork.Overlay.Enqueue(new FullScreenShow(AdOverlay.NextCreative(), true)
        {
            Opened = () =>
            {
                Opened?.Invoke();
                Started?.Invoke();
            },
            Ended = finished =>
            {
                if (finished) Rewarded?.Invoke(AdSettings.VideoPayout);
                Closed?.Invoke();
            },
            Left = () => LeftApplication?.Invoke(),
        });
    }

    /// <summary>The world this video belonged to is gone: it reports nothing more.</summary>
    internal void Forget()
    {
        forgotten = true;
        generation++;
        Loaded = null;
        FailedToLoad = null;
        Opened = null;
        Started = null;
        Rewarded = null;
        Closed = null;
        LeftApplication = null;
    }
}
