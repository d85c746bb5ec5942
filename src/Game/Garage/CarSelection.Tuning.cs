using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// Wheel and suspension tuning of the shown vehicle: wheel gap, tyre radius, front and rear springs, the
/// tuning menu's lock and its four sub-panels. Every value is stored per vehicle at once and put on the shown
/// vehicle's rig, which is the rig the vehicle drives on; the level applies the same stored values.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The garage keeps the names its screens, saves and scripts use.")]
public partial class CarSelection
{
    /// <summary>Money that unlocks the tuning of one vehicle.</summary>
    public const int TuningPrice = 25000;

    public Slider? tyreslider, springsliderfront, springsliderrear, tyreradiusslider;
    public SceneObject? Tunningpanel, frontsuspension, rearsuspension, tyresoffset, tyresradius, tuninglockimage;

    // The shown vehicle's rig parts, found by tag (only the shown vehicle is active).
    public SceneObject? wheelcolliders, rearright, frontright, rearleft, frontleft;

    static int ShownCar => Constants.ChosenVehicle;

    static WheelCollider? Wheel(SceneObject? o) => o?.GetComponent<WheelCollider>();

    IEnumerable<WheelCollider> FourWheels()
    {
        foreach (var o in new[] { rearright, frontright, rearleft, frontleft })
            if (Wheel(o) is { } w) yield return w;
    }

    /// <summary>The stand of the shown vehicle's rig: it remembers what this garage visit already put on the rig.</summary>
    GarageStand? Stand => wheelcolliders?.Parent?.GetComponent<GarageStand>();

    static float Spring(FloatKey key) =>
        SetupPositions.Clamped(key, SetupRanges.SpringMin, SetupRanges.SpringMax, SetupRanges.SpringDefault);

    VehicleDressing? dressing;

    /// <summary>
    /// The shown vehicle's dressing, the one the road uses too (<see cref="VehicleDressing"/>); a new one when
    /// another vehicle has become the shown one. Null when there is no vehicle to show.
    /// </summary>
    VehicleDressing? Dressing
    {
        get
        {
            var shown = ShownCar >= 0 && ShownCar < cars.Length ? cars[ShownCar] : null;
            if (shown == null) return dressing = null;
            if (dressing == null || dressing.Vehicle != shown) dressing = new VehicleDressing(shown, ShownCar, DressingPlace.Garage);
            return dressing;
        }
    }

    /// <summary>
    /// Finds the parts of the vehicle that has just become the shown one, and puts the stored gap and tyre
    /// positions on the two tyre sliders (the nearest position when the stored value is not one).
    /// </summary>
    public void getwheels()
    {
        wheelcolliders = SceneObject.FindWithTag("wheelcolliders");
        flag = SceneObject.FindWithTag("flag");
        if (wheelcolliders is { ChildCount: >= 4 } w)
        {
            rearright = w.GetChild(0);
            frontright = w.GetChild(1);
            rearleft = w.GetChild(2);
            frontleft = w.GetChild(3);
        }
        else
        {
            rearright = frontright = rearleft = frontleft = null;
        }
        textmesh = SceneObject.FindWithTag("3dtext");
        rim = SceneObject.FindAllWithTag("rim");
        Dressing?.BindWheels();
        Dressing?.BindLook();
        ShowGapPosition();
        ShowRadiusPosition();
    }

    // The gap slider shows the position of the stored gap. The stored slider position says the same for every
    // value the garage wrote, and nothing when an edited save makes the two disagree: the gap is what the wheels get.
    void ShowGapPosition() => tyreslider?.SetValueWithoutNotify(SetupPositions.Read(SaveKeys.Tyredis[ShownCar], SetupPositions.Gap) + 1);

    void ShowRadiusPosition()
    {
        if (SaveKeys.Tyreradius[ShownCar].Get() == 0) return;
        tyreradiusslider?.SetValueWithoutNotify(SetupPositions.Read(SaveKeys.Tyreradius[ShownCar], SetupPositions.Radius) + 1);
    }

    /// <summary>
    /// Puts the stored tyre radius on the four wheels (their width) and widens the visible tyres as far as the steps
    /// from 0.4 to that radius would (<see cref="SetupRanges.TyreWidening"/>) — once per rig in a garage visit, as
    /// the gap is, so browsing back to a vehicle does not grow its tyres again.
    /// </summary>
    public void checktyreradius()
    {
        var stand = Stand;
        var widen = stand is not { RadiusApplied: true };
        if (stand != null) stand.RadiusApplied = true;
        Dressing?.TyreRadius(widen);
    }

    /// <summary>Puts the stored spring values on the wheels: length = value / 10, front pair and rear pair.</summary>
    public void ChangeSpringval() => Dressing?.Springs();

    /// <summary>Puts the stored wheel gap on the rig once per garage visit ("carchecked"+i records it).</summary>
    public void checktyresgap()
    {
        ShowGapPosition();
        if (SaveKeys.Carchecked[ShownCar].Get() != 0) return;
        SaveKeys.Carchecked[ShownCar].Set(1);
        if (Stand is { } stand) stand.GapApplied = true;
        Dressing?.Gap();
    }

    /// <summary>
    /// Garage start: the flag of every vehicle whose rig has not had its gap in this garage scene is cleared, the
    /// others keep theirs. A fresh garage scene builds fresh rigs, so a flag left at 1 by an earlier run or visit
    /// would leave that vehicle without its gap; a garage screen opened again over the same rigs must not add the
    /// gap to their suspension a second time.
    /// </summary>
    void ClearGapFlags()
    {
        for (var i = 0; i < cars.Length; i++)
        {
            var applied = cars[i]?.GetComponent<GarageStand>() is { GapApplied: true };
            var flag = SaveKeys.Carchecked[i];
            if (!applied && flag.Get() != 0) flag.Set(0);
        }
    }

    /// <summary>The starter vehicle's tuning is open from the start, whatever its record holds, as the vehicle itself is owned.</summary>
    static bool TuningOpen(int i) => i == 0 || SaveKeys.Unlocktuning[i].Get() == i;

    /// <summary>The lock mark on the tuning entry shows while the shown vehicle's tuning is locked.</summary>
    public void checktunining() => SetShown(tuninglockimage, !TuningOpen(ShownCar));

    /// <summary>Opens the tuning menu; a locked vehicle's tuning is bought first for 25000, or the money card shows.</summary>
    public void Tunning()
    {
        var i = ShownCar;
        if (!TuningOpen(i))
        {
            if (Progress.Money < TuningPrice)
            {
                NotEnough(TuningPrice, gems: false, VehicleRoster.Get(i).Name + "'s tuning");
                return;
            }
            SaveKeys.Unlocktuning[i].Set(i);
            Progress.AddMoney(-TuningPrice);
            scoretext();
        }
        SetShown(mainmenupanel, false);
        SetShown(Tunningpanel, true);
        PanelRules();
        checktunining();
    }

    /// <summary>Unlocks the tuning of every vehicle; nothing is charged.</summary>
    public void tuninginapp()
    {
        for (var i = 0; i < VehicleRoster.Count; i++)
            SaveKeys.Unlocktuning[i].Set(i);
        checktunining();
    }

    void OpenSubPanel(SceneObject? panel)
    {
        SetShown(panel, true);
        SetShown(Tunningpanel, false);
    }

    public void Frontsuspensionopener()
    {
        OpenSubPanel(frontsuspension);
        if (SaveKeys.Spring[ShownCar].Get() == 0) SaveKeys.Spring[ShownCar].Set(SetupRanges.SpringDefault);
        springsliderfront?.SetValueWithoutNotify(Spring(SaveKeys.Spring[ShownCar]));
    }

    public void Rearsuspensionopener()
    {
        OpenSubPanel(rearsuspension);
        if (SaveKeys.Springrear[ShownCar].Get() == 0) SaveKeys.Springrear[ShownCar].Set(SetupRanges.SpringDefault);
        springsliderrear?.SetValueWithoutNotify(Spring(SaveKeys.Springrear[ShownCar]));
    }

    public void tyresoffsetopener()
    {
        OpenSubPanel(tyresoffset);
        ShowGapPosition();
    }

    public void tyresradiusopener()
    {
        OpenSubPanel(tyresradius);
        ShowRadiusPosition();
    }

    // ---- wheel gap: five positions, 0 to 0.2 m, read and stepped on the rear-right wheel

    public void IncreaseGap() => GapStep(+1);

    public void DecreaseGap() => GapStep(-1);

    void GapStep(int step)
    {
        if (Wheel(rearright) is not { } guide) return;
        var from = guide.RimOffset;
        if (step > 0 ? from >= SetupRanges.GapMax : from <= SetupRanges.GapMin) return;
        var to = SetupPositions.Gap[Math.Clamp(SetupPositions.Nearest(SetupPositions.Gap, from) + step, 0, SetupPositions.Gap.Length - 1)];
        foreach (var w in FourWheels())
            w.RimOffset = to;
        Dressing?.WidenSuspension(2 * (to - from));
        Constants.tyredistance += step * 0.05f;
        SaveKeys.Tyredis[ShownCar].Set(guide.RimOffset);
        if (tyreslider != null)
        {
            tyreslider.SetValueWithoutNotify(tyreslider.Value + step);
            SaveKeys.Tyredisslider[ShownCar].Set(tyreslider.Value);
        }
    }

    // ---- tyre radius: four positions, 0.40 to 0.49, read on the rear-right wheel

    public void tyreradiusincrease() => RadiusStep(+1);

    public void Tyreradiusdecrease() => RadiusStep(-1);

    void RadiusStep(int step)
    {
        if (Wheel(rearright) is not { } guide) return;
        var from = guide.WheelWidth;
        if (step > 0 ? from >= SetupRanges.RadiusMax : from <= 0.42f) return;
        var to = SetupPositions.Radius[Math.Clamp(SetupPositions.Nearest(SetupPositions.Radius, from) + step, 0, SetupPositions.Radius.Length - 1)];
        tyreradiusslider?.SetValueWithoutNotify(tyreradiusslider.Value + step);
        foreach (var w in FourWheels())
            w.WheelWidth = to;
        Dressing?.WidenTyres(step * SetupRanges.TyreStepWidening);
        SaveKeys.Tyreradius[ShownCar].Set(to);
    }

    // ---- springs: the sliders' values are the stored values, a tenth of each is the spring length in metres

    public void changespringvaluefront()
    {
        if (springsliderfront == null) return;
        var v = springsliderfront.Value;
        Dressing?.SetSprings(rear: false, v / 10);
        SaveKeys.Spring[ShownCar].Set(v);
    }

    public void changespringvaluerear()
    {
        if (springsliderrear == null) return;
        var v = springsliderrear.Value;
        Dressing?.SetSprings(rear: true, v / 10);
        SaveKeys.Springrear[ShownCar].Set(v);
    }
}
