using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Menus;

/// <summary>Buttons that leave for the store pages (settings in <see cref="GameSettings"/>), and one that shows an interstitial.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class links : Behaviour
{
    public void rate_us() => Shell.OpenAddress(GameSettings.RatingPage);
    public void more_games() => Shell.OpenAddress(GameSettings.DeveloperPage);
    public void ad1() => Shell.OpenAddress(GameSettings.PromotedGame1Page);
    public void ad2() => Shell.OpenAddress(GameSettings.PromotedGame2Page);

    /// <summary>An interstitial when one is ready, ad-free flag or not.</summary>
    public void ins() => AdsCallerManager.Instance?.ShowInterstitialAD();
}
