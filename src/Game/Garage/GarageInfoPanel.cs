using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage's side card: the shown vehicle's name, a line about it, its price (or "Owned") and bars for top
/// speed, power, grip and weight, relative to the best of the roster. Refreshes when the shown vehicle or its
/// ownership changes.
/// </summary>
public class GarageInfoPanel : Behaviour
{
    public CarSelection? selection;
    public Text? nameLabel, blurbLabel, priceLabel;
    public Slider? speedBar, powerBar, gripBar, weightBar;

    int shown = -1;
    bool shownOwned;

    protected override void OnFrame()
    {
        var i = Constants.ChosenVehicle;
        // Per-vehicle key names are built once and kept, so this per-frame read allocates nothing.
        var owned = VehicleRoster.Owns(i);
        if (i == shown && owned == shownOwned) return;
        shown = i;
        shownOwned = owned;
        var all = VehicleRoster.All;
        if (i < 0 || i >= all.Count) return;
        var v = all[i];
        if (nameLabel != null) nameLabel.Value = v.Name;
        if (blurbLabel != null) blurbLabel.Value = v.Blurb;
        if (priceLabel != null)
        {
            var gem = CarSelection.IsGemPriced(i);
            var price = selection != null && i < selection.carsprice.Length ? selection.carsprice[i] : 0;
            priceLabel.Value = owned ? "<color=#7FD08A>Owned</color>"
                : gem ? $"<color=#35C8E0>{price} gems</color>" : $"<color=#F2C230>${price}</color>";
        }
        float Max(Func<VehicleInfo, float> f) => all.Max(f);
        Set(speedBar, v.Handling.TopSpeed / Max(s => s.Handling.TopSpeed));
        Set(powerBar, v.Handling.EnginePower / v.Handling.Mass / Max(s => s.Handling.EnginePower / s.Handling.Mass));
        Set(gripBar, v.Wheels.Grip * v.Wheels.TyreWidth / Max(s => s.Wheels.Grip * s.Wheels.TyreWidth));
        Set(weightBar, v.Handling.Mass / Max(s => s.Handling.Mass));
    }

    static void Set(Slider? bar, float fraction) => bar?.SetValueWithoutNotify(Math.Clamp(fraction, 0.05f, 1f));
}
