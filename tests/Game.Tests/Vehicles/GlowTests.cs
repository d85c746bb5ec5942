using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.Garage;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Vehicles;

/// <summary>The glow under the body shows only once it is bought and switched on: on the turntable and on the road, the starter too.</summary>
public class GlowTests : GarageFixture
{
    /// <summary>The chosen vehicle's glow, if it shows (the look-up by tag sees shown objects only).</summary>
    static bool GlowShows() => SceneObject.FindWithTag("carglow") != null;

    [Theory]
    // vehicle, glow bought ("led"), glow switched on ("carleddefault"), shows
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(2, 0, 0, false)]
    [InlineData(2, 0, 1, false)]
    [InlineData(2, 1, 1, true)]
    public void A_glow_shows_only_when_bought_and_switched_on(int car, int bought, int on, bool shows)
    {
        Store.SetInt("unlockcar" + car, car);
        if (bought != 0) Store.SetInt("led", bought);
        if (on != 0) Store.SetInt("carleddefault", on);
        OpenGarage(car);
        Assert.Equal(shows, GlowShows());

        // On to level 1 with the same store, as the level selection would take the player.
        Constants.ChosenLevel = 1;
        Constants.NextScene = SceneNumbers.Driving;
        Scenes.LoadNow(2);
        Frames(2);
        Assert.Equal(car, GameManager.Instance!.CurrentCar!.GetComponent<Trailbreaker.Platform.Vehicles.VehicleController>() is not null ? Constants.ChosenVehicle : -1);
        Assert.Equal(shows, GlowShows());
    }
}
