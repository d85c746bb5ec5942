using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Tests.Garage;

/// <summary>A new run of the game that goes to the garage as a player does: the main menu, Play, the garage's first frames.</summary>
public abstract class GarageFixture : GameFixture
{
    protected static CarSelection Garage => CarSelection.instance ?? throw new Xunit.Sdk.XunitException("no garage screen");

    /// <summary>
    /// Loads the menu scene, goes from the main menu to the garage and lets it start, with vehicle <paramref name="car"/>
    /// on the turntable where one is given; accepts the privacy notice when it shows, unless <paramref name="accept"/> is false.
    /// </summary>
    protected static void OpenGarage(int? car = null, bool accept = true)
    {
        if (car is { } c) Constants.currentcar = c;
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        if (accept && Garage.privacypolicy!.ActiveSelf) Click("Accept");
    }
}
