using System.Globalization;
using Trailbreaker.Game.Run;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// What a vehicle drives with on top of its roster entry: spring travel front and rear (tenths of a metre), the
/// wheel gap and tyre radius (metres), and the speed and brake upgrade levels (0 for none, else 0.1 to 0.5). The
/// level start applies it to the rig; a run's record carries it, so a replay drives the same vehicle.
/// </summary>
public readonly record struct VehicleSetup(float SpringFront, float SpringRear, float Gap, float Radius, float SpeedUpgrade, float BrakeUpgrade)
{
    /// <summary>A vehicle never tuned or upgraded.</summary>
    public static VehicleSetup FirstRun => new(SetupRanges.SpringDefault, SetupRanges.SpringDefault, SetupRanges.GapMin, SetupRanges.RadiusDefault, 0, 0);

    /// <summary>
    /// The stored setup of vehicle <paramref name="car"/>, each value read inside its range. Springs and the tyre
    /// radius that read 0 (never stored) get their first-run values written, as the level start always did.
    /// </summary>
    public static VehicleSetup Stored(int car)
    {
        if (SaveKeys.Springrear[car].Get() == 0) SaveKeys.Springrear[car].Set(SetupRanges.SpringDefault);
        if (SaveKeys.Spring[car].Get() == 0) SaveKeys.Spring[car].Set(SetupRanges.SpringDefault);
        if (SaveKeys.Tyreradius[car].Get() == 0) SaveKeys.Tyreradius[car].Set(SetupRanges.RadiusDefault);
        // Read as the road's dressing reads it, so a run's record holds what the vehicle drove with.
        return VehicleDressing.StoredSetup(car);
    }

    /// <summary>The first value outside its range, as: field "setup.NAME": VALUE is outside MIN to MAX; null when all are inside.</summary>
    public string? Problem()
    {
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        static string? Check(string name, float v, float min, float max) =>
            v >= min && v <= max ? null : $"field \"setup.{name}\": {F(v)} is outside {F(min)} to {F(max)}";
        static string? Upgrade(string name, float v) =>
            v == 0 ? null : Check(name, v, SetupRanges.UpgradeMin, SetupRanges.UpgradeMax);
        return Check("springFront", SpringFront, SetupRanges.SpringMin, SetupRanges.SpringMax)
            ?? Check("springRear", SpringRear, SetupRanges.SpringMin, SetupRanges.SpringMax)
            ?? Check("gap", Gap, SetupRanges.GapMin, SetupRanges.GapMax)
            ?? Check("radius", Radius, SetupRanges.RadiusMin, SetupRanges.RadiusMax)
            ?? Upgrade("speedUpgrade", SpeedUpgrade)
            ?? Upgrade("brakeUpgrade", BrakeUpgrade);
    }
}
