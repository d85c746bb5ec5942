using System.Numerics;
using DriveType = Trailbreaker.Platform.Vehicles.DriveType;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Vehicles;

/// <summary>What sits on top of the hull: a closed cab with windows, an open tub with a windscreen, or nothing.</summary>
public enum CabinKind { None, Closed, Open }

/// <summary>What fills the hull behind the cab.</summary>
public enum RearKind { None, Bed, CargoBox, CanvasCover }

/// <summary>
/// The cab: <see cref="Size"/> in metres (width, height, length), centred <see cref="Z"/> metres forward of the
/// vehicle's origin, standing on the hull. <see cref="Rake"/> is how far the windscreen leans back, in metres at the top.
/// </summary>
public sealed record CabinInfo(CabinKind Kind, Vector3 Size, float Z, float Rake = 0.2f);

/// <summary>
/// Wheels and suspension. Each axle has its own ride frequency in Hz (the spring rate follows from it and the load
/// the axle carries), bump and rebound damping as fractions of critical (the rear may have its own: on a softly
/// sprung vehicle a firmer rear settles the pitch a ramp's foot starts before the lip is reached), and the tyres a
/// rolling resistance as a share of their load. The origin of the vehicle sits at the hub height of a wheel at rest,
/// so the ground is <see cref="Radius"/> below it. <see cref="Track"/> is the sideways distance of a wheel centre from the middle,
/// <see cref="FrontZ"/> and <see cref="RearZ"/> the axle positions (front positive). <see cref="MiddleZ"/> adds a pair of
/// wheels that are only shown (the six-wheel look); physics always runs on four. <see cref="AntiRollFront"/> and
/// <see cref="AntiRollRear"/> are the axles' anti-roll bar rates in N/m (0: no bar): the axle with the stiffer bar takes
/// more of a bend's load transfer, and its inner wheel lifts first.
/// </summary>
public sealed record WheelInfo(
    float Radius,
    float TyreWidth,
    float Track,
    float FrontZ,
    float RearZ,
    float SpringLength = 0.5f,
    float Grip = 1f,
    float WheelMass = 20f,
    float? MiddleZ = null,
    float RideHzFront = 1.4f,
    float RideHzRear = 1.5f,
    float BumpDamping = 0.35f,
    float ReboundDamping = 0.6f,
    float RollingResistance = 0.015f,
    float? RearBumpDamping = null,
    float? RearReboundDamping = null,
    float AntiRollFront = 0f,
    float AntiRollRear = 0f)
{
    /// <summary>An axle's bump damping: <see cref="BumpDamping"/> on the front, and on the rear too unless
    /// <see cref="RearBumpDamping"/> gives the rear its own.</summary>
    public float Bump(bool front) => front ? BumpDamping : RearBumpDamping ?? BumpDamping;

    /// <summary>An axle's rebound damping, as <see cref="Bump"/>.</summary>
    public float Rebound(bool front) => front ? ReboundDamping : RearReboundDamping ?? ReboundDamping;

    /// <summary>How far a wheel's spring settles under its share of the weight at the stock travel
    /// (<see cref="SpringLength"/>), in metres: g / (2πf)² for the axle's ride frequency.</summary>
    public float Sag(bool front) => 9.81f / MathF.Pow(2 * MathF.PI * (front ? RideHzFront : RideHzRear), 2);

    /// <summary>
    /// The travel in metres a workshop spring setting gives this vehicle (the setting in tenths of a metre, 3 to 8):
    /// the setting itself on a vehicle with the stock 0.5 m, and in proportion on a longer-travel one, so the middle
    /// setting 5 is always the vehicle's own stock travel and the slider moves within its range (a monster truck on
    /// 0.75 m runs 0.45 to 1.2 m).
    /// </summary>
    public float TravelFor(float setting) => setting / 10f * SpringLength / 0.5f;
}

/// <summary>How the vehicle drives. Power is the engine's rated power in kW (the controller's power setting is a
/// per cent of it, 100 as built, and the speed upgrades add to that per cent); brake torque in the vehicle package's
/// units of 10 N·m per wheel (enough to take a front tyre, loaded by the stop, to the anti-lock limit on dirt; short
/// of that the front brakes waste the grip the stop puts on them), steering lock in degrees, top speed in m/s at rated power, centre of mass in the
/// vehicle's local frame (metres). The peak drive force is the low gears' pull in newtons at rated power (scaled
/// with the power per cent; none given: the rated power at 6 m/s). Keep it under what the traction aid lets the
/// driven tyres carry at a start, and the power low enough that above 50 km/h the engine, not the tyres' grip, sets
/// the pull: where the tyres set it, a speed upgrade is not felt. The air pitch is how fast, in °/s, the throttle
/// and brake may turn the vehicle's nose in the air (none given: its class's figure). The drag area is the body's
/// drag coefficient times its frontal area in m² (none given: its class's figure).</summary>
public sealed record HandlingInfo(
    float Mass,
    float EnginePower,
    float BrakeTorque,
    float MaxSteer,
    float TopSpeed,
    DriveType Drive,
    Vector3 CenterOfMass,
    float SteerRate = 160f,
    float? PeakDriveForce = null,
    float? AirPitch = null,
    float? DragArea = null)
{
    /// <summary>The body's drag area in m²: <see cref="DragArea"/>, or the class's figure.</summary>
    public float DragAreaFor(VehicleClass c) => DragArea ?? VehicleClasses.DragAreaOf(c);

    /// <summary>The air control's pitch rate in °/s (see the controller's air pitch rate): <see cref="AirPitch"/>, or the
    /// class's figure.</summary>
    public float AirPitchFor(VehicleClass c) => AirPitch ?? VehicleClasses.AirPitchOf(c);
}

/// <summary>Bolt-on parts that make one vehicle look unlike the next.</summary>
[Flags]
public enum Extras
{
    None = 0,
    BullBar = 1 << 0,
    RoofRack = 1 << 1,
    SpareWheel = 1 << 2,
    LightBar = 1 << 3,
    Snorkel = 1 << 4,
    RollCage = 1 << 5,
    Fenders = 1 << 6,
    Spoiler = 1 << 7,
    Stripes = 1 << 8,
    RoofBoxes = 1 << 9,
    Handlebars = 1 << 10,
    NoseSlope = 1 << 11,
    Exhausts = 1 << 12,
}

/// <summary>The balance a vehicle is bought from: money ("score") or gems ("gems").</summary>
public enum Currency { Money, Gems }

/// <summary>
/// Everything the game knows about one vehicle of the roster: what the garage shows and charges (name, blurb,
/// price and currency), its look (hull, cab, rear, bumpers, extras, colours), its wheels, how it drives, and
/// whether a driver sits in it. The hull is a rounded box <see cref="BodySize"/> metres across (width, height,
/// length) whose underside is <see cref="BodyBottom"/> metres above the vehicle's origin (negative: below the hubs).
/// Bumpers stick out <see cref="FrontBumper"/> and <see cref="RearBumper"/> metres, in chrome when
/// <see cref="ChromeBumpers"/>, dark otherwise. <see cref="HasDriver"/> builds the driver's body and hands into the
/// rig; <see cref="HandsInCabView"/> swaps the body for the hands in the in-cab view (a vehicle without a driver
/// has nothing to swap). Written with named arguments, and checked by <see cref="Validate"/> when the roster
/// registers it.
/// </summary>
public sealed record VehicleInfo(
    string Name,
    string Blurb,
    int Price,
    Currency Currency,
    Vector3 BodySize,
    float BodyBottom,
    float BodyRound,
    CabinInfo Cabin,
    RearKind Rear,
    float FrontBumper,
    float RearBumper,
    bool ChromeBumpers,
    Extras Extras,
    WheelInfo Wheels,
    Rgba Paint,
    Rgba Accent,
    Rgba RimColor,
    HandlingInfo Handling,
    VehicleClass Class,
    bool HasDriver = true,
    bool HandsInCabView = true)
{
    /// <summary>The stiffest anti-roll bar a record may give an axle, in N/m (several times a heavy truck's spring).</summary>
    public const float MaxAntiRoll = 400_000f;

    /// <summary>Height of the top of the suspension above the origin: 55 % of the travel, so that at full compression
    /// the hull still clears the ground. A wheel at rest hangs its travel less its axle's sag below the top, so a
    /// stiffly sprung vehicle stands a little higher than its origin and a soft one lower.</summary>
    public float WheelAnchorY(bool front) => 0.55f * Wheels.SpringLength;

    /// <summary>
    /// Height in metres of the centre of mass above flat ground with the vehicle standing on its stock springs: the
    /// origin stands a radius above the ground plus what the hanging wheel leaves of the travel (the suspension's top is
    /// <see cref="WheelAnchorY"/> above the origin, the hub hangs its travel less the sag below that).
    /// </summary>
    public float ComHeight =>
        Wheels.Radius - WheelAnchorY(true) + Wheels.SpringLength - (Wheels.Sag(true) + Wheels.Sag(false)) / 2 + Handling.CenterOfMass.Y;

    /// <summary>Static stability factor: half the track over the centre of mass's height. Past this many g sideways a
    /// rigid vehicle tips; its springs and bars bring the first wheel lift lower.</summary>
    public float StaticStability => Wheels.Track / ComHeight;

    /// <summary>Height of the hull's top above the origin.</summary>
    public float BodyTop => BodyBottom + BodySize.Y;

    /// <summary>
    /// Every problem with this vehicle's data, each naming the vehicle and the field; empty when it is usable.
    /// </summary>
    public IReadOnlyList<string> Validate(int index)
    {
        var errors = new List<string>();
        var who = $"Vehicle {index} \"{Name}\"";
        void Need(bool ok, string field, object value, string rule)
        {
            if (!ok) errors.Add($"{who}: {field} = {value} {rule}");
        }
        static bool Pos(float v) => float.IsFinite(v) && v > 0;
        static bool Pos3(Vector3 v) => Pos(v.X) && Pos(v.Y) && Pos(v.Z);

        Need(!string.IsNullOrWhiteSpace(Name), nameof(Name), $"\"{Name}\"", "must not be empty");
        Need(Blurb != null, nameof(Blurb), "null", "must be a text (empty for none)");
        Need(Price >= 0, nameof(Price), Price, "must be at least 0");
        Need(Enum.IsDefined(Currency), nameof(Currency), Currency, "must be Money or Gems");
        Need(Pos3(BodySize), nameof(BodySize), BodySize, "must be positive in every direction");
        Need(float.IsFinite(BodyBottom), nameof(BodyBottom), BodyBottom, "must be a number");
        Need(float.IsFinite(BodyRound) && BodyRound >= 0 && BodyRound * 2 < MathF.Min(BodySize.X, MathF.Min(BodySize.Y, BodySize.Z)),
            nameof(BodyRound), BodyRound, "must be at least 0 and under half the hull's smallest size");
        if (Cabin.Kind != CabinKind.None)
            Need(Pos3(Cabin.Size), "Cabin.Size", Cabin.Size, "must be positive in every direction");
        Need(float.IsFinite(FrontBumper) && FrontBumper >= 0, nameof(FrontBumper), FrontBumper, "must be at least 0");
        Need(float.IsFinite(RearBumper) && RearBumper >= 0, nameof(RearBumper), RearBumper, "must be at least 0");

        var w = Wheels;
        Need(Pos(w.Radius) && w.Radius <= 3, "Wheels.Radius", w.Radius, "must be above 0 and at most 3 m");
        Need(Pos(w.TyreWidth), "Wheels.TyreWidth", w.TyreWidth, "must be positive");
        Need(Pos(w.Track), "Wheels.Track", w.Track, "must be positive");
        Need(Pos(w.SpringLength) && w.SpringLength <= 3, "Wheels.SpringLength", w.SpringLength, "must be above 0 and at most 3 m");
        Need(Pos(w.Grip), "Wheels.Grip", w.Grip, "must be positive");
        Need(Pos(w.WheelMass), "Wheels.WheelMass", w.WheelMass, "must be positive");
        Need(float.IsFinite(w.FrontZ) && float.IsFinite(w.RearZ) && w.FrontZ > w.RearZ, "Wheels.FrontZ", w.FrontZ,
            $"must lie ahead of Wheels.RearZ ({w.RearZ})");
        if (w.MiddleZ is { } mid)
            Need(mid > w.RearZ && mid < w.FrontZ, "Wheels.MiddleZ", mid, "must lie between the axles");
        // The hull must clear the ground at rest, or the vehicle would start a level touching it.
        Need(BodyBottom + w.Radius >= 0.12f, nameof(BodyBottom), BodyBottom,
            $"leaves {BodyBottom + w.Radius:0.00} m of ground clearance with {w.Radius} m wheels (needs 0.12 m)");

        var h = Handling;
        Need(Pos(h.Mass), "Handling.Mass", h.Mass, "must be positive (kg)");
        Need(Pos(h.EnginePower), "Handling.EnginePower", h.EnginePower, "must be positive (kW)");
        Need(Pos(h.BrakeTorque), "Handling.BrakeTorque", h.BrakeTorque, "must be positive");
        Need(Pos(h.MaxSteer) && h.MaxSteer < 60, "Handling.MaxSteer", h.MaxSteer, "must be above 0 and under 60 degrees");
        Need(Pos(h.TopSpeed), "Handling.TopSpeed", h.TopSpeed, "must be positive (m/s)");
        Need(Pos(h.SteerRate), "Handling.SteerRate", h.SteerRate, "must be positive");
        if (h.PeakDriveForce is { } peak)
            Need(Pos(peak), "Handling.PeakDriveForce", peak, "must be positive (N)");
        Need(float.IsFinite(h.CenterOfMass.X) && float.IsFinite(h.CenterOfMass.Y) && float.IsFinite(h.CenterOfMass.Z)
             && MathF.Abs(h.CenterOfMass.X) <= BodySize.X / 2 && MathF.Abs(h.CenterOfMass.Z) <= BodySize.Z / 2,
            "Handling.CenterOfMass", h.CenterOfMass, "must lie within the hull's footprint");
        Need(float.IsFinite(w.RideHzFront) && w.RideHzFront >= 0.8f && w.RideHzFront <= 3f, "Wheels.RideHzFront", w.RideHzFront, "must be 0.8 to 3 Hz");
        Need(float.IsFinite(w.RideHzRear) && w.RideHzRear >= 0.8f && w.RideHzRear <= 3f, "Wheels.RideHzRear", w.RideHzRear, "must be 0.8 to 3 Hz");
        Need(float.IsFinite(w.BumpDamping) && w.BumpDamping > 0 && w.BumpDamping <= 1.5f, "Wheels.BumpDamping", w.BumpDamping, "must be above 0 and at most 1.5 of critical");
        Need(float.IsFinite(w.ReboundDamping) && w.ReboundDamping >= w.BumpDamping && w.ReboundDamping <= 1.5f, "Wheels.ReboundDamping", w.ReboundDamping,
            $"must be at least the bump damping ({w.BumpDamping}) and at most 1.5 of critical");
        var rearBump = w.Bump(front: false);
        var rearRebound = w.Rebound(front: false);
        Need(float.IsFinite(rearBump) && rearBump > 0 && rearBump <= 1.5f, "Wheels.RearBumpDamping", rearBump, "must be above 0 and at most 1.5 of critical");
        Need(float.IsFinite(rearRebound) && rearRebound >= rearBump && rearRebound <= 1.5f, "Wheels.RearReboundDamping", rearRebound,
            $"must be at least the rear bump damping ({rearBump}) and at most 1.5 of critical");
        var air = h.AirPitchFor(Class);
        Need(float.IsFinite(air) && air > 0 && air <= VehicleClasses.MostAirPitch, "Handling.AirPitch", air,
            $"must be above 0 and at most {VehicleClasses.MostAirPitch} °/s (enough to level a jump, not to loop)");
        var drag = h.DragAreaFor(Class);
        var dragRange = VehicleClasses.DragAreaRange(Class);
        Need(float.IsFinite(drag) && drag >= dragRange.Min && drag <= dragRange.Max, "Handling.DragArea", drag,
            $"must be {dragRange.Min}-{dragRange.Max} m² for a {Class}");
        Need(float.IsFinite(w.RollingResistance) && w.RollingResistance >= 0.005f && w.RollingResistance <= 0.05f, "Wheels.RollingResistance", w.RollingResistance, "must be 0.005 to 0.05");
        Need(w.Grip <= 1.2f, "Wheels.Grip", w.Grip, "must be at most 1.2 (a tyre compound's share of the ground's friction)");
        Need(float.IsFinite(w.AntiRollFront) && w.AntiRollFront >= 0 && w.AntiRollFront <= MaxAntiRoll, "Wheels.AntiRollFront", w.AntiRollFront, $"must be 0 to {MaxAntiRoll} N/m");
        Need(float.IsFinite(w.AntiRollRear) && w.AntiRollRear >= 0 && w.AntiRollRear <= MaxAntiRoll, "Wheels.AntiRollRear", w.AntiRollRear, $"must be 0 to {MaxAntiRoll} N/m");
        if (VehicleClasses.Of(Class) is { } range)
        {
            Need(h.Mass >= range.Mass.Min && h.Mass <= range.Mass.Max, "Handling.Mass", h.Mass, $"must be {range.Mass.Min}-{range.Mass.Max} kg for a {Class}");
            Need(w.RideHzFront >= range.RideHz.Min && w.RideHzFront <= range.RideHz.Max, "Wheels.RideHzFront", w.RideHzFront, $"must be {range.RideHz.Min}-{range.RideHz.Max} Hz for a {Class}");
            Need(w.RideHzRear >= range.RideHz.Min && w.RideHzRear <= range.RideHz.Max, "Wheels.RideHzRear", w.RideHzRear, $"must be {range.RideHz.Min}-{range.RideHz.Max} Hz for a {Class}");
            var com = ComHeight;
            Need(com >= range.ComHeight.Min && com <= range.ComHeight.Max, "Handling.CenterOfMass", h.CenterOfMass,
                $"stands {com:0.00} m above the ground at rest; a {Class} carries it {range.ComHeight.Min}-{range.ComHeight.Max} m up");
            var ssf = StaticStability;
            Need(ssf >= range.Ssf.Min && ssf <= range.Ssf.Max, "Wheels.Track", w.Track,
                $"over the centre of mass's {com:0.00} m gives a static stability factor of {ssf:0.00}; a {Class} has {range.Ssf.Min}-{range.Ssf.Max}");
            var kwPerTonne = h.EnginePower / h.Mass * 1000;
            Need(kwPerTonne >= range.KwPerTonne.Min && kwPerTonne <= range.KwPerTonne.Max, "Handling.EnginePower", h.EnginePower,
                $"gives {kwPerTonne:0} kW/t; a {Class} has {range.KwPerTonne.Min}-{range.KwPerTonne.Max}");
        }
        else errors.Add($"{who}: {nameof(Class)} = {Class} must be one of the vehicle classes");
        Need(HasDriver || !HandsInCabView, nameof(HandsInCabView), HandsInCabView, "must be false on a vehicle without a driver");
        return errors;
    }
}
