using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// The promotion shown with some level clears: one vehicle of the roster, with a way to look at it in the
/// garage, or a close button back to the level-clear screen beneath.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>Index of the promoted vehicle (0 to 11).</summary>
    public int PromotedCar = 4;

    /// <summary>
    /// To the garage, which opens on the vehicle in <see cref="Constants.ChosenVehicle"/>. The level's banner goes,
    /// as with every other way back to the garage: it would sit over the garage's balances.
    /// </summary>
    public void Showcar()
    {
        Constants.ChosenVehicle = PromotedCar;
        Constants.NextScene = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        ScreenAds.HideBanner();
        SaveKeys.Skip.Set(0);
        SceneObject.Destroy(Owner);
    }

    public void Close() => SceneObject.Destroy(Owner);
}
