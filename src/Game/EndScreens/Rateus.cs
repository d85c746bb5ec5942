using Trailbreaker.Game.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.EndScreens;

/// <summary>The rating prompt: opens the rating page. It stays open; its close button or the next scene load removes it.</summary>
public class Rateus : Behaviour
{
    public void RateUS() => Shell.OpenAddress(GameSettings.RatingPage);
}
