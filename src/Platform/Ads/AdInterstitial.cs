using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Ads;

/// <summary>
/// A full-screen promotion card with a close button. One load, one show: after a show it must be loaded again.
/// A card that is already on screen runs to its end (opened, closed) even when the interstitial is destroyed
/// meanwhile, as the game does when it asks for the next one right after a show.
/// </summary>
public sealed class AdInterstitial : IAdvert
{
    int generation;
    bool loaded;

    public AdInterstitial(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId))
            Log.Warning("An interstitial was made without a unit id");
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }
    public bool IsLoaded => loaded && !IsDestroyed;
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? LeftApplication;

    public void Load(AdLoadRequest request)
    {
        if (IsDestroyed)
        {
            Log.Warning($"Interstitial {UnitId} is destroyed; it cannot load");
            return;
        }
        loaded = false;
        var mine = ++generation;
        AdNetwork.FinishLoadLater(() => !IsDestroyed && mine == generation, () =>
        {
            loaded = true;
            Loaded?.Invoke();
        }, message => FailedToLoad?.Invoke(message));
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            Log.Warning($"Interstitial {UnitId} is not loaded; nothing shown");
            return;
        }
        loaded = false;
        AdNetwork.Overlay.Enqueue(new FullScreenShow(AdOverlay.NextCreative(), false)
        {
            Opened = () => Opened?.Invoke(),
            Ended = _ => Closed?.Invoke(),
            Left = () => LeftApplication?.Invoke(),
        });
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = false;
        generation++;
    }
}
