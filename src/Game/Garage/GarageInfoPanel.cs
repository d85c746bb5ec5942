using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage's side card: the shown vehicle's name, a line about it, its price (or "Owned") and bars for top
/// speed, acceleration (0–50 km/h), grip, braking (from 50 km/h) and weight, each with its figure. The figures are
/// the ones the datasheet measures on the road (<see cref="GarageStats"/>), at the vehicle's stored speed and brake
/// levels, so an upgrade shows as what it gains. Refreshes when the shown vehicle, its ownership or its levels change.
/// </summary>
public class GarageInfoPanel : Behaviour
{
    public CarSelection? Selection;
    public Text? NameLabel, BlurbLabel, PriceLabel;

    /// <summary>The bars and their figures, in the order of <see cref="GarageStats.Stat"/>.</summary>
    public readonly Slider?[] Bars = new Slider?[5];
    public readonly Text?[] Figures = new Text?[5];

    /// <summary>The stats the bars read; the game's own file unless a scene gives others.</summary>
    public GarageStats? Stats;

    int shown = -1, shownSpeed = -1, shownBrake = -1;
    bool shownOwned;

    protected override void OnFirstRun() => Stats ??= GarageStats.Shipped;

    protected override void OnFrame()
    {
        var i = Constants.ChosenVehicle;
        var all = VehicleRoster.All;
        if (i < 0 || i >= all.Count) return;
        // Per-vehicle key names are built once and kept, so this per-frame read allocates nothing.
        var owned = VehicleRoster.Owns(i);
        var speed = Stats?.LevelIndex(SaveKeys.Speedbike[i].Get()) ?? 0;
        var brake = Stats?.LevelIndex(SaveKeys.Brakebike[i].Get()) ?? 0;
        if (i == shown && owned == shownOwned && speed == shownSpeed && brake == shownBrake) return;
        (shown, shownOwned, shownSpeed, shownBrake) = (i, owned, speed, brake);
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
        for (var k = 0; k < Bars.Length; k++)
        {
            // Without a usable file (logged when it was read) the bars stand empty rather than show a guess.
            var bar = Stats is { } s ? s.BarFor((GarageStats.Stat)k, i, speed, brake) : new GarageStats.Bar(0, "–");
            Bars[k]?.SetValueWithoutNotify(bar.Fill);
            if (Figures[k] is { } t) t.Value = bar.Text;
        }
    }
}
