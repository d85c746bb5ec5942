namespace Trailbreaker.Platform.Ads;

/// <summary>What every kind of advert has: whether it has loaded, and a show.</summary>
public interface IAdvert
{
    bool IsLoaded { get; }

    void Show();
}
