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
    public CarSelection? Selection;
    public Text? NameLabel, BlurbLabel, PriceLabel;
    public Slider? SpeedBar, PowerBar, GripBar, WeightBar;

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
        if (NameLabel != null) NameLabel.Value = v.Name;
        if (BlurbLabel != null) BlurbLabel.Value = v.Blurb;
        if (PriceLabel != null)
        {
            var gem = CarSelection.IsGemPriced(i);
            var price = Selection != null && i < Selection.carsprice.Length ? Selection.carsprice[i] : 0;
            PriceLabel.Value = owned ? "<color=#7FD08A>Owned</color>"
                : gem ? $"<color=#35C8E0>{price} gems</color>" : $"<color=#F2C230>${price}</color>";
        }
        float Max(Func<VehicleInfo, float> f) => all.Max(f);
        Set(SpeedBar, v.Handling.TopSpeed / Max(s => s.Handling.TopSpeed));
        Set(PowerBar, v.Handling.EnginePower / v.Handling.Mass / Max(s => s.Handling.EnginePower / s.Handling.Mass));
        Set(GripBar, v.Wheels.Grip * v.Wheels.TyreWidth / Max(s => s.Wheels.Grip * s.Wheels.TyreWidth));
        Set(WeightBar, v.Handling.Mass / Max(s => s.Handling.Mass));
    }

    static void Set(Slider? bar, float fraction) => bar?.SetValueWithoutNotify(Math.Clamp(fraction, 0.05f, 1f));
}
