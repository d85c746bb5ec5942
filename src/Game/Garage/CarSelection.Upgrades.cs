using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// Speed and brake upgrades of the shown vehicle: levels 0.1 to 0.5 in tenths, each step up 300 money on an
/// owned vehicle, a step down free and without refund. In a level the engine power and the brake torque grow by
/// level × 33.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>Money for one step up of either level.</summary>
    public const int UpgradePrice = 300;

    public SceneObject? upgradationpanel, upgradationopener;
    public Slider? speedslider, brakeslider;

    /// <summary>
    /// Writes the first level of a vehicle never upgraded, shows both levels on their gauges and puts them on the
    /// shown vehicle's engine and brakes, as the road will.
    /// </summary>
    public void checkupgradation()
    {
        var i = ShownCar;
        if (SaveKeys.Speedbike[i].Get() == 0) SaveKeys.Speedbike[i].Set(SetupRanges.UpgradeMin);
        if (SaveKeys.Brakebike[i].Get() == 0) SaveKeys.Brakebike[i].Set(SetupRanges.UpgradeMin);
        speedslider?.SetValueWithoutNotify(SetupPositions.Upgrade[SetupPositions.Read(SaveKeys.Speedbike[i], SetupPositions.Upgrade)]);
        brakeslider?.SetValueWithoutNotify(SetupPositions.Upgrade[SetupPositions.Read(SaveKeys.Brakebike[i], SetupPositions.Upgrade)]);
        Dressing?.Upgrades();
    }

    public void Openupgradation()
    {
        SetShown(upgradationpanel, true);
        SetShown(mainmenupanel, false);
        PanelRules();
    }

    /// <summary>The upgrade screen's page that says what the levels do; Back returns to the gauges.</summary>
    public void upgradationinfo()
    {
        SetShown(upgradationopener, true);
        SetShown(upgradationpanel, false);
    }

    public void SpeedUpgradation() => StepUp(speedslider, SaveKeys.Speedbike[ShownCar]);

    public void BrakeUpgradation() => StepUp(brakeslider, SaveKeys.Brakebike[ShownCar]);

    public void Speeddowngradation() => StepDown(speedslider, SaveKeys.Speedbike[ShownCar]);

    public void Brakeowngradation() => StepDown(brakeslider, SaveKeys.Brakebike[ShownCar]);

    void StepUp(Slider? slider, FloatKey key)
    {
        if (Progress.Money < UpgradePrice) return;
        if (!Owned(ShownCar)) return;
        if (slider == null || slider.Value >= SetupRanges.UpgradeMax) return;
        slider.Value = Neighbour(slider.Value, +1);
        key.Set(slider.Value);
        Dressing?.Upgrades();
        Progress.AddMoney(-UpgradePrice);
        scoretext();
    }

    /// <summary>A level once raised never returns to 0.1: step-downs stop at 0.2.</summary>
    void StepDown(Slider? slider, FloatKey key)
    {
        if (slider == null || slider.Value <= 0.2f) return;
        slider.Value = Neighbour(slider.Value, -1);
        key.Set(slider.Value);
        Dressing?.Upgrades();
    }

    static float Neighbour(float level, int step)
    {
        var levels = SetupPositions.Upgrade;
        return levels[Math.Clamp(SetupPositions.Nearest(levels, level) + step, 0, levels.Length - 1)];
    }
}
