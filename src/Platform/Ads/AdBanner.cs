using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Ads;

/// <summary>
/// A banner strip. <see cref="Load"/> fetches a promotion; the strip is on screen while it is loaded and shown.
/// Clicking it opens the promotion full screen (opened, then closed when the player closes it).
/// </summary>
public sealed class AdBanner : IAdvert
{
    int generation;
    bool loaded, shown;
    AdStrip? strip;

    public AdBanner(string unitId, AdStripSize size, AdPlacement placement)
    {
        if (string.IsNullOrWhiteSpace(unitId))
            Log.Warning("A banner was made without a unit id");
        UnitId = unitId ?? "";
        Size = size;
        Placement = placement;
    }

    public string UnitId { get; }
    public AdStripSize Size { get; }
    public AdPlacement Placement { get; }
    public bool IsLoaded => loaded;
    public bool IsShown => shown;
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the strip is on screen now.</summary>
    public bool IsVisible => strip is { Visible: true };

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? LeftApplication;

    public void Load(AdLoadRequest request)
    {
        if (IsDestroyed)
        {
            Log.Warning($"Banner {UnitId} is destroyed; it cannot load");
            return;
        }
        var mine = ++generation;
        AdNetwork.FinishLoadLater(() => !IsDestroyed && mine == generation, () =>
        {
            loaded = true;
            strip ??= AdNetwork.Overlay.AddStrip(this);
            strip.Visible = shown;
            Loaded?.Invoke();
        }, message => FailedToLoad?.Invoke(message));
    }

    public void Show()
    {
        if (IsDestroyed) return;
        shown = true;
        if (strip != null) strip.Visible = true;
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        shown = false;
        if (strip != null) strip.Visible = false;
    }

    /// <summary>Takes the strip off the screen for good; pending loads report nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = shown = false;
        generation++;
        strip?.Remove();
        strip = null;
    }

    internal void StripClicked(AdCreative creative)
    {
        if (IsDestroyed) return;
        AdNetwork.Overlay.Enqueue(new FullScreenShow(creative, false)
        {
            Opened = () => Opened?.Invoke(),
            Ended = _ => Closed?.Invoke(),
            Left = () => LeftApplication?.Invoke(),
        });
    }
}
