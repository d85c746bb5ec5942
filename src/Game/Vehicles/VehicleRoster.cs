using System.Numerics;
using DriveType = Trailbreaker.Platform.Vehicles.DriveType;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;
using static Trailbreaker.Game.Vehicles.Extras;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The twelve vehicles, from the light buggy to the expedition truck, index = vehicle number: everything the
/// garage, the driving scene and the rig builder know about each. Registered once, the first time anything asks:
/// an entry with a problem is refused, each problem logged as an error naming the vehicle and the field.
///
/// Prices: money is the "score" balance, gems the "gems" balance. A level clear pays 300 money and the first run
/// starts with 5000, so vehicle 2 can be bought at once and the dearest money vehicle takes about 40 level clears;
/// gems come 10 at a time at milestones, so the gem vehicles cost one to three of those.
/// </summary>
public static class VehicleRoster
{
    public const int Count = GameSizes.Vehicles;

    /// <summary>
    /// The starter, the one vehicle with rules of its own: every player has it from the first run (its
    /// "unlockcar" key need not say so); its plate reads <see cref="StarterPlate"/> until the player types
    /// another; and it keeps the cosmetic parts its model carries: the default look never strips them, and on the
    /// road its stored rims, flag, glow and plate go on even where they are switched off or were never bought.
    /// </summary>
    public const int Starter = 0;

    /// <summary>What the starter's plate reads until the player types another.</summary>
    public const string StarterPlate = "4 X 4";

    /// <summary>
    /// Vehicle <paramref name="car"/> belongs to the player: it is the starter, or it was bought ("unlockcar"+i
    /// holds i).
    /// </summary>
    public static bool Owns(int car) => car == Starter || SaveKeys.Unlockcar[car].Get() == car;

    /// <summary>The vehicle keeps the cosmetic parts its model carries (the starter).</summary>
    public static bool KeepsCosmeticParts(int car) => car == Starter;

    /// <summary>The plate a vehicle comes with: the starter's, none for the others.</summary>
    public static string StartPlate(int car) => car == Starter ? StarterPlate : "";

    static readonly VehicleInfo[] builtIn =
    [
        // 0: light buggy — low, short, a roll hoop over an open tub; quick to turn, easy to flip.
        new(Name: "Pebble", Blurb: "Light buggy: nimble, rear drive",
            Price: 0, Currency: Currency.Money, // the starter, owned from the first run (see Starter)
            BodySize: new Vector3(1.45f, 0.42f, 2.7f), BodyBottom: -0.02f, BodyRound: 0.12f,
            Cabin: new CabinInfo(Kind: CabinKind.Open, Size: new Vector3(1.3f, 0.55f, 1.1f), Z: -0.25f, Rake: 0.25f),
            Rear: RearKind.None, FrontBumper: 0.12f, RearBumper: 0.10f, ChromeBumpers: false,
            Extras: RollCage | NoseSlope | Exhausts,
            Wheels: new WheelInfo(Radius: 0.38f, TyreWidth: 0.30f, Track: 0.82f, FrontZ: 1.0f, RearZ: -0.95f, WheelMass: 14,
                RideHzFront: 2.0f, RideHzRear: 2.1f, BumpDamping: 0.3f, ReboundDamping: 0.55f, RollingResistance: 0.015f),
            Paint: Rgba.FromHex("#E8833A"), Accent: Rgba.FromHex("#2B2B2B"), RimColor: Rgba.FromHex("#D8D8D8"),
            Handling: new HandlingInfo(Mass: 700, EnginePower: 52, BrakeTorque: 65, MaxSteer: 34, TopSpeed: 24,
                Drive: DriveType.RearWheels, CenterOfMass: new Vector3(0, 0.10f, -0.05f),
                PeakDriveForce: 2700),
            Class: VehicleClass.Buggy),

        // 1: farm pick-up — long cab-and-bed, chrome bumpers.
        new(Name: "Haybale", Blurb: "Farm pick-up with a load bed",
            Price: 3000, Currency: Currency.Money,
            BodySize: new Vector3(1.85f, 0.62f, 4.8f), BodyBottom: -0.08f, BodyRound: 0.12f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(1.75f, 0.72f, 1.55f), Z: 0.35f, Rake: 0.3f),
            Rear: RearKind.Bed, FrontBumper: 0.18f, RearBumper: 0.15f, ChromeBumpers: true,
            Extras: Fenders,
            Wheels: new WheelInfo(Radius: 0.42f, TyreWidth: 0.32f, Track: 0.88f, FrontZ: 1.55f, RearZ: -1.45f, WheelMass: 22,
                RearBumpDamping: 0.55f, RearReboundDamping: 1.0f,
                RideHzFront: 1.35f, RideHzRear: 1.45f, BumpDamping: 0.35f, ReboundDamping: 0.6f, RollingResistance: 0.015f, AntiRollRear: 240_000),
            Paint: Rgba.FromHex("#B0302A"), Accent: Rgba.FromHex("#E8E2D4"), RimColor: Rgba.FromHex("#CFCFCF"),
            Handling: new HandlingInfo(Mass: 1600, EnginePower: 110, BrakeTorque: 150, MaxSteer: 30, TopSpeed: 28,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.30f, 0.1f),
                PeakDriveForce: 6700),
            Class: VehicleClass.Utility),

        // 2: jeep — short, square, spare wheel on the tailgate, roof rack.
        new(Name: "Ridgeback", Blurb: "Short-wheelbase jeep, four-wheel drive",
            Price: 5000, Currency: Currency.Money, // exactly the starting money
            BodySize: new Vector3(1.7f, 0.7f, 3.6f), BodyBottom: -0.06f, BodyRound: 0.08f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(1.66f, 0.78f, 1.9f), Z: -0.45f, Rake: 0.12f),
            Rear: RearKind.None, FrontBumper: 0.16f, RearBumper: 0.12f, ChromeBumpers: false,
            Extras: RoofRack | SpareWheel | Fenders | BullBar,
            Wheels: new WheelInfo(Radius: 0.44f, TyreWidth: 0.36f, Track: 0.86f, FrontZ: 1.25f, RearZ: -1.2f, WheelMass: 22,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.4f, RideHzRear: 1.5f, BumpDamping: 0.35f, ReboundDamping: 0.6f, RollingResistance: 0.015f,
                AntiRollRear: 240_000),
            Paint: Rgba.FromHex("#2F5D3A"), Accent: Rgba.FromHex("#1F1F1F"), RimColor: Rgba.FromHex("#2A2A2A"),
            Handling: new HandlingInfo(Mass: 1400, EnginePower: 120, BrakeTorque: 140, MaxSteer: 32, TopSpeed: 27,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.27f, 0),
                PeakDriveForce: 6100),
            Class: VehicleClass.Utility),

        // 3: rally car — low and wide, raked screen, wing, stripes and lamp pod; fastest of the money cars.
        new(Name: "Dust Devil", Blurb: "Rally car: the fastest on money",
            Price: 8000, Currency: Currency.Money,
            BodySize: new Vector3(1.78f, 0.52f, 4.0f), BodyBottom: -0.02f, BodyRound: 0.2f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(1.52f, 0.52f, 1.9f), Z: -0.25f, Rake: 0.45f),
            Rear: RearKind.None, FrontBumper: 0.1f, RearBumper: 0.1f, ChromeBumpers: false,
            Extras: Spoiler | Stripes | LightBar | NoseSlope,
            Wheels: new WheelInfo(Radius: 0.35f, TyreWidth: 0.30f, Track: 0.84f, FrontZ: 1.3f, RearZ: -1.3f, Grip: 1.1f, WheelMass: 15,
                RideHzFront: 1.8f, RideHzRear: 1.9f, BumpDamping: 0.35f, ReboundDamping: 0.6f, RollingResistance: 0.013f,
                AntiRollFront: 10_000, AntiRollRear: 10_000),
            Paint: Rgba.FromHex("#1F5FAF"), Accent: Rgba.FromHex("#F2C230"), RimColor: Rgba.FromHex("#F2C230"),
            Handling: new HandlingInfo(Mass: 1150, EnginePower: 115, BrakeTorque: 105, MaxSteer: 30, TopSpeed: 38,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.04f, 0),
                PeakDriveForce: 8800),
            Class: VehicleClass.Rally),

        // 4: monster truck — a pick-up body high on huge tyres, long springs on show: 0.75 m of travel as it comes,
        // and the workshop's springs run 0.45 to 1.2 m on it.
        new(Name: "Boulder", Blurb: "Monster truck on giant tyres",
            Price: 10, Currency: Currency.Gems,
            BodySize: new Vector3(2.0f, 0.7f, 4.0f), BodyBottom: 0.35f, BodyRound: 0.14f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(1.8f, 0.75f, 1.6f), Z: 0.1f, Rake: 0.28f),
            Rear: RearKind.Bed, FrontBumper: 0.12f, RearBumper: 0.12f, ChromeBumpers: false,
            Extras: LightBar | Stripes | Exhausts,
            Wheels: new WheelInfo(Radius: 0.85f, TyreWidth: 0.62f, Track: 1.25f, FrontZ: 1.45f, RearZ: -1.45f, WheelMass: 60, SpringLength: 0.75f,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.2f, RideHzRear: 1.25f, BumpDamping: 0.42f, ReboundDamping: 0.6f, RollingResistance: 0.02f,
                AntiRollRear: 60_000),
            Paint: Rgba.FromHex("#7A2FA0"), Accent: Rgba.FromHex("#35C8E0"), RimColor: Rgba.FromHex("#1E1E1E"),
            Handling: new HandlingInfo(Mass: 2600, EnginePower: 225, BrakeTorque: 420, MaxSteer: 28, TopSpeed: 27,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.30f, 0),
                PeakDriveForce: 13000),
            Class: VehicleClass.Monster),

        // 5: heavy hauler — cab-over-engine, a tall box behind it and a third (shown) axle.
        new(Name: "Mule Six", Blurb: "Six-wheel heavy hauler",
            Price: 20, Currency: Currency.Gems,
            BodySize: new Vector3(2.3f, 0.75f, 6.2f), BodyBottom: 0.05f, BodyRound: 0.1f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(2.2f, 1.25f, 1.6f), Z: 2.05f, Rake: 0.1f),
            Rear: RearKind.CargoBox, FrontBumper: 0.15f, RearBumper: 0.12f, ChromeBumpers: false,
            Extras: Fenders | Exhausts | BullBar,
            Wheels: new WheelInfo(Radius: 0.56f, TyreWidth: 0.42f, Track: 1.02f, FrontZ: 2.25f, RearZ: -2.35f, WheelMass: 45, MiddleZ: -1.15f,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.45f, RideHzRear: 1.55f, BumpDamping: 0.35f, ReboundDamping: 0.65f, RollingResistance: 0.018f,
                AntiRollRear: 90_000),
            Paint: Rgba.FromHex("#D8C49A"), Accent: Rgba.FromHex("#C8453A"), RimColor: Rgba.FromHex("#BDBDBD"),
            Handling: new HandlingInfo(Mass: 3800, EnginePower: 120, BrakeTorque: 400, MaxSteer: 31, TopSpeed: 25,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.70f, 0.2f),
                PeakDriveForce: 9500),
            Class: VehicleClass.Truck),

        // 6: dune buggy — wedge nose, full tube cage, wide stance, fat tyres.
        new(Name: "Sand Hopper", Blurb: "Dune buggy with a full cage",
            Price: 6500, Currency: Currency.Money,
            BodySize: new Vector3(1.6f, 0.38f, 3.2f), BodyBottom: 0.04f, BodyRound: 0.1f,
            Cabin: new CabinInfo(Kind: CabinKind.Open, Size: new Vector3(1.45f, 0.85f, 1.5f), Z: -0.3f, Rake: 0.35f),
            Rear: RearKind.None, FrontBumper: 0.05f, RearBumper: 0.08f, ChromeBumpers: false,
            Extras: RollCage | NoseSlope | Exhausts,
            Wheels: new WheelInfo(Radius: 0.46f, TyreWidth: 0.40f, Track: 0.98f, FrontZ: 1.2f, RearZ: -1.1f, Grip: 1.05f, WheelMass: 18,
                RideHzFront: 1.9f, RideHzRear: 2.0f, BumpDamping: 0.3f, ReboundDamping: 0.55f, RollingResistance: 0.018f),
            Paint: Rgba.FromHex("#F2C230"), Accent: Rgba.FromHex("#2B2B2B"), RimColor: Rgba.FromHex("#E8833A"),
            Handling: new HandlingInfo(Mass: 820, EnginePower: 70, BrakeTorque: 95, MaxSteer: 35, TopSpeed: 31,
                Drive: DriveType.RearWheels, CenterOfMass: new Vector3(0, 0.14f, -0.1f),
                PeakDriveForce: 3650),
            Class: VehicleClass.Buggy),

        // 7: classic estate 4x4 — long boxy wagon, two-tone, bull bar and rack.
        new(Name: "Old Timber", Blurb: "Classic estate four-by-four",
            Price: 10000, Currency: Currency.Money,
            BodySize: new Vector3(1.76f, 0.74f, 4.4f), BodyBottom: -0.04f, BodyRound: 0.06f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(1.72f, 0.82f, 2.6f), Z: -0.55f, Rake: 0.1f),
            Rear: RearKind.None, FrontBumper: 0.18f, RearBumper: 0.16f, ChromeBumpers: true,
            Extras: BullBar | RoofRack | SpareWheel | Stripes,
            Wheels: new WheelInfo(Radius: 0.44f, TyreWidth: 0.34f, Track: 0.86f, FrontZ: 1.45f, RearZ: -1.45f, WheelMass: 22,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.3f, RideHzRear: 1.4f, BumpDamping: 0.35f, ReboundDamping: 0.6f, RollingResistance: 0.015f,
                AntiRollRear: 260_000),
            Paint: Rgba.FromHex("#F4F1EA"), Accent: Rgba.FromHex("#5B4636"), RimColor: Rgba.FromHex("#E8E2D4"),
            Handling: new HandlingInfo(Mass: 1750, EnginePower: 105, BrakeTorque: 170, MaxSteer: 30, TopSpeed: 25,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.29f, 0),
                PeakDriveForce: 6800),
            Class: VehicleClass.Utility),

        // 8: army truck — olive, flat-fronted cab, canvas over the load bed, snorkel.
        new(Name: "Sergeant", Blurb: "Army truck with a canvas top",
            Price: 12000, Currency: Currency.Money,
            BodySize: new Vector3(2.2f, 0.8f, 5.4f), BodyBottom: 0.12f, BodyRound: 0.05f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(2.1f, 1.0f, 1.5f), Z: 1.25f, Rake: 0.08f),
            Rear: RearKind.CanvasCover, FrontBumper: 0.2f, RearBumper: 0.15f, ChromeBumpers: false,
            Extras: Snorkel | SpareWheel | Fenders,
            Wheels: new WheelInfo(Radius: 0.56f, TyreWidth: 0.44f, Track: 1.0f, FrontZ: 1.95f, RearZ: -1.8f, WheelMass: 45,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.4f, RideHzRear: 1.5f, BumpDamping: 0.35f, ReboundDamping: 0.65f, RollingResistance: 0.018f,
                AntiRollRear: 100_000),
            Paint: Rgba.FromHex("#4E5B31"), Accent: Rgba.FromHex("#6B6A4A"), RimColor: Rgba.FromHex("#3A3F28"),
            Handling: new HandlingInfo(Mass: 3200, EnginePower: 110, BrakeTorque: 330, MaxSteer: 26, TopSpeed: 25,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.75f, 0.1f),
                PeakDriveForce: 8200),
            Class: VehicleClass.Truck,
            HandsInCabView: false), // the driver stays in view from the cab; the hands are never shown

        // 9: quad — a tiny seat-and-handlebar machine, lightest of all; rider and engine sit over the driven rear axle.
        new(Name: "Cricket", Blurb: "Quad: small, light and twitchy",
            Price: 2000, Currency: Currency.Money,
            BodySize: new Vector3(1.0f, 0.38f, 1.75f), BodyBottom: 0.02f, BodyRound: 0.12f,
            Cabin: new CabinInfo(Kind: CabinKind.None, Size: new Vector3(0.6f, 0.2f, 0.7f), Z: -0.2f),
            Rear: RearKind.None, FrontBumper: 0.12f, RearBumper: 0.1f, ChromeBumpers: false,
            Extras: Handlebars | Fenders,
            Wheels: new WheelInfo(Radius: 0.32f, TyreWidth: 0.28f, Track: 0.58f, FrontZ: 0.66f, RearZ: -0.62f, WheelMass: 10,
                RideHzFront: 2.2f, RideHzRear: 2.3f, BumpDamping: 0.3f, ReboundDamping: 0.55f, RollingResistance: 0.02f),
            Paint: Rgba.FromHex("#3A9E4A"), Accent: Rgba.FromHex("#1E1E1E"), RimColor: Rgba.FromHex("#C8C8C8"),
            Handling: new HandlingInfo(Mass: 450, EnginePower: 42, BrakeTorque: 45, MaxSteer: 38, TopSpeed: 20,
                Drive: DriveType.RearWheels, CenterOfMass: new Vector3(0, 0.00f, -0.08f),
                PeakDriveForce: 1850),
            Class: VehicleClass.Buggy),

        // 10: open-top roadster — windscreen and a hoop, nobody at the wheel until you are; the weight sits back over
        // the driven rear wheels, so it gets off the line on loose ground.
        new(Name: "Breeze", Blurb: "Open-top roadster",
            Price: 15, Currency: Currency.Gems,
            BodySize: new Vector3(1.8f, 0.55f, 4.2f), BodyBottom: -0.02f, BodyRound: 0.22f,
            Cabin: new CabinInfo(Kind: CabinKind.Open, Size: new Vector3(1.6f, 0.45f, 1.4f), Z: -0.35f, Rake: 0.3f),
            Rear: RearKind.None, FrontBumper: 0.1f, RearBumper: 0.1f, ChromeBumpers: false,
            Extras: Stripes | NoseSlope,
            Wheels: new WheelInfo(Radius: 0.38f, TyreWidth: 0.30f, Track: 0.84f, FrontZ: 1.4f, RearZ: -1.35f, Grip: 1.05f, WheelMass: 15,
                RideHzFront: 1.7f, RideHzRear: 1.8f, BumpDamping: 0.35f, ReboundDamping: 0.6f, RollingResistance: 0.013f,
                AntiRollFront: 8_000, AntiRollRear: 8_000),
            Paint: Rgba.FromHex("#35C8E0"), Accent: Rgba.FromHex("#F4F1EA"), RimColor: Rgba.FromHex("#E0E0E0"),
            Handling: new HandlingInfo(Mass: 1000, EnginePower: 71, BrakeTorque: 95, MaxSteer: 32, TopSpeed: 34,
                Drive: DriveType.RearWheels, CenterOfMass: new Vector3(0, 0.01f, -0.15f),
                PeakDriveForce: 3850),
            Class: VehicleClass.Rally,
            HasDriver: false, HandsInCabView: false),

        // 11: expedition truck — camper box, roof boxes, lamps, snorkel, a spare on the back.
        new(Name: "Nomad", Blurb: "Expedition truck with a camper",
            Price: 30, Currency: Currency.Gems,
            BodySize: new Vector3(2.3f, 0.85f, 5.6f), BodyBottom: 0.18f, BodyRound: 0.1f,
            Cabin: new CabinInfo(Kind: CabinKind.Closed, Size: new Vector3(2.2f, 1.1f, 1.6f), Z: 1.6f, Rake: 0.12f),
            Rear: RearKind.CargoBox, FrontBumper: 0.2f, RearBumper: 0.16f, ChromeBumpers: false,
            Extras: Snorkel | LightBar | RoofBoxes | SpareWheel | BullBar | Fenders,
            Wheels: new WheelInfo(Radius: 0.6f, TyreWidth: 0.46f, Track: 1.06f, FrontZ: 2.0f, RearZ: -1.9f, WheelMass: 45,
                RearBumpDamping: 0.5f, RearReboundDamping: 1.0f,
                RideHzFront: 1.4f, RideHzRear: 1.5f, BumpDamping: 0.35f, ReboundDamping: 0.65f, RollingResistance: 0.018f,
                AntiRollRear: 120_000),
            Paint: Rgba.FromHex("#5B4636"), Accent: Rgba.FromHex("#E8833A"), RimColor: Rgba.FromHex("#2A2A2A"),
            Handling: new HandlingInfo(Mass: 3500, EnginePower: 115, BrakeTorque: 390, MaxSteer: 26, TopSpeed: 26,
                Drive: DriveType.AllWheels, CenterOfMass: new Vector3(0, 0.80f, 0),
                PeakDriveForce: 9000),
            Class: VehicleClass.Truck),
    ];

    static (VehicleInfo[] Vehicles, string[] Problems)? registered;

    static (VehicleInfo[] Vehicles, string[] Problems) Registered => registered ??= Register(builtIn);

    /// <summary>The vehicles by index. A refused entry's slot holds the stand-in (see <see cref="Register"/>).</summary>
    public static IReadOnlyList<VehicleInfo> All => Registered.Vehicles;

    /// <summary>The problems that refused entries of the roster (also logged as errors); empty when all are good.</summary>
    public static IReadOnlyList<string> Problems => Registered.Problems;

    /// <summary>
    /// Checks every entry and logs each problem. A refused entry keeps its slot, because saved progress names
    /// vehicles by index, and the first good entry stands in for it, so the garage and the driving scene still
    /// have a whole, drivable vehicle there.
    /// </summary>
    public static (VehicleInfo[] Vehicles, string[] Problems) Register(IReadOnlyList<VehicleInfo> entries)
    {
        var problems = new List<string>();
        if (entries.Count != Count)
            problems.Add($"The roster holds {entries.Count} vehicles; the garage and the saved progress expect {Count}");
        var refused = new bool[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var errors = entries[i].Validate(i);
            refused[i] = errors.Count > 0;
            problems.AddRange(errors);
        }
        var standIn = entries.Where((_, i) => !refused[i]).FirstOrDefault();
        var vehicles = new VehicleInfo[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            vehicles[i] = refused[i] && standIn != null ? standIn : entries[i];
            if (refused[i] && standIn != null)
                problems.Add($"Vehicle {i} \"{entries[i].Name}\" is refused; \"{standIn.Name}\" stands in for it");
        }
        foreach (var p in problems) Log.Error(p);
        return (vehicles, problems.ToArray());
    }

    /// <summary>The vehicle at that index; an index outside the roster logs an error and gives vehicle 0.</summary>
    public static VehicleInfo Get(int index)
    {
        if (TryGet(index) is { } v) return v;
        Log.Error($"No vehicle {index} (the roster has {All.Count}); using vehicle 0");
        return All[0];
    }

    /// <summary>The vehicle at that index, or null outside the roster (for per-frame readers, which must not log).</summary>
    public static VehicleInfo? TryGet(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
