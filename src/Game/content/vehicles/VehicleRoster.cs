using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;
using DriveType = Trailbreaker.Platform.Vehicles.DriveType;
using static Trailbreaker.Game.Content.Extras;

namespace Trailbreaker.Game.Content;

/// <summary>
/// The twelve vehicles, from the light buggy to the expedition truck, index = vehicle number. Checked once, the
/// first time anything asks: every problem is logged as an error naming the vehicle and the field.
/// </summary>
public static class VehicleRoster
{
    public const int Count = 12;

    static readonly VehicleSpec[] specs =
    [
        // 0: light buggy — low, short, a roll hoop over an open tub; quick to turn, easy to flip.
        new("Pebble", new Vector3(1.45f, 0.42f, 2.7f), -0.02f, 0.12f,
            new CabinSpec(CabinKind.Open, new Vector3(1.3f, 0.55f, 1.1f), -0.25f, 0.25f), RearKind.None, 0.12f, 0.10f,
            RollCage | NoseSlope | Exhausts,
            new WheelSpec(0.38f, 0.30f, 0.82f, 1.0f, -0.95f, WheelMass: 14),
            Rgba.FromHex("#E8833A"), Rgba.FromHex("#2B2B2B"), Rgba.FromHex("#D8D8D8"),
            new HandlingSpec(700, 62, 50, 34, 24, DriveType.RearWheels, new Vector3(0, 0.05f, -0.05f))),

        // 1: farm pick-up — long cab-and-bed, chrome bumpers.
        new("Haybale", new Vector3(1.85f, 0.62f, 4.8f), -0.08f, 0.12f,
            new CabinSpec(CabinKind.Closed, new Vector3(1.75f, 0.72f, 1.55f), 0.35f, 0.3f), RearKind.Bed, 0.18f, 0.15f,
            Fenders,
            new WheelSpec(0.42f, 0.32f, 0.88f, 1.55f, -1.45f, WheelMass: 22),
            Rgba.FromHex("#B0302A"), Rgba.FromHex("#E8E2D4"), Rgba.FromHex("#CFCFCF"),
            new HandlingSpec(1600, 110, 110, 30, 28, DriveType.AllWheels, new Vector3(0, 0.0f, 0.1f))),

        // 2: jeep — short, square, spare wheel on the tailgate, roof rack.
        new("Ridgeback", new Vector3(1.7f, 0.7f, 3.6f), -0.06f, 0.08f,
            new CabinSpec(CabinKind.Closed, new Vector3(1.66f, 0.78f, 1.9f), -0.45f, 0.12f), RearKind.None, 0.16f, 0.12f,
            RoofRack | SpareWheel | Fenders | BullBar,
            new WheelSpec(0.44f, 0.36f, 0.86f, 1.25f, -1.2f, WheelMass: 22),
            Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#1F1F1F"), Rgba.FromHex("#2A2A2A"),
            new HandlingSpec(1400, 120, 95, 32, 27, DriveType.AllWheels, new Vector3(0, 0.0f, 0))),

        // 3: rally car — low and wide, raked screen, wing, stripes and lamp pod; fastest of the money cars.
        new("Dust Devil", new Vector3(1.78f, 0.52f, 4.0f), -0.02f, 0.2f,
            new CabinSpec(CabinKind.Closed, new Vector3(1.52f, 0.52f, 1.9f), -0.25f, 0.45f), RearKind.None, 0.1f, 0.1f,
            Spoiler | Stripes | LightBar | NoseSlope,
            new WheelSpec(0.35f, 0.30f, 0.84f, 1.3f, -1.3f, Grip: 1.1f, WheelMass: 15),
            Rgba.FromHex("#1F5FAF"), Rgba.FromHex("#F2C230"), Rgba.FromHex("#F2C230"),
            new HandlingSpec(1150, 185, 95, 30, 38, DriveType.AllWheels, new Vector3(0, 0.02f, 0))),

        // 4: monster truck — a pick-up body high on huge tyres, long springs on show.
        new("Boulder", new Vector3(2.0f, 0.7f, 4.0f), 0.35f, 0.14f,
            new CabinSpec(CabinKind.Closed, new Vector3(1.8f, 0.75f, 1.6f), 0.1f, 0.28f), RearKind.Bed, 0.12f, 0.12f,
            LightBar | Stripes | Exhausts,
            new WheelSpec(0.85f, 0.62f, 1.25f, 1.45f, -1.45f, WheelMass: 60),
            Rgba.FromHex("#7A2FA0"), Rgba.FromHex("#35C8E0"), Rgba.FromHex("#1E1E1E"),
            new HandlingSpec(2600, 300, 180, 28, 27, DriveType.AllWheels, new Vector3(0, 0.15f, 0))),

        // 5: heavy hauler — cab-over-engine, a tall box behind it and a third (shown) axle.
        new("Mule Six", new Vector3(2.3f, 0.75f, 6.2f), 0.05f, 0.1f,
            new CabinSpec(CabinKind.Closed, new Vector3(2.2f, 1.25f, 1.6f), 2.05f, 0.1f), RearKind.CargoBox, 0.15f, 0.12f,
            Fenders | Exhausts | BullBar,
            new WheelSpec(0.56f, 0.42f, 1.02f, 2.25f, -2.35f, WheelMass: 45, MiddleZ: -1.15f),
            Rgba.FromHex("#D8C49A"), Rgba.FromHex("#C8453A"), Rgba.FromHex("#BDBDBD"),
            new HandlingSpec(3800, 330, 260, 24, 25, DriveType.AllWheels, new Vector3(0, 0.0f, 0.2f))),

        // 6: dune buggy — wedge nose, full tube cage, wide stance, fat tyres.
        new("Sand Hopper", new Vector3(1.6f, 0.38f, 3.2f), 0.04f, 0.1f,
            new CabinSpec(CabinKind.Open, new Vector3(1.45f, 0.85f, 1.5f), -0.3f, 0.35f), RearKind.None, 0.05f, 0.08f,
            RollCage | NoseSlope | Exhausts,
            new WheelSpec(0.46f, 0.40f, 0.98f, 1.2f, -1.1f, Grip: 1.05f, WheelMass: 18),
            Rgba.FromHex("#F2C230"), Rgba.FromHex("#2B2B2B"), Rgba.FromHex("#E8833A"),
            new HandlingSpec(820, 115, 60, 35, 31, DriveType.RearWheels, new Vector3(0, 0.05f, -0.1f))),

        // 7: classic estate 4x4 — long boxy wagon, two-tone, bull bar and rack.
        new("Old Timber", new Vector3(1.76f, 0.74f, 4.4f), -0.04f, 0.06f,
            new CabinSpec(CabinKind.Closed, new Vector3(1.72f, 0.82f, 2.6f), -0.55f, 0.1f), RearKind.None, 0.18f, 0.16f,
            BullBar | RoofRack | SpareWheel | Stripes,
            new WheelSpec(0.44f, 0.34f, 0.86f, 1.45f, -1.45f, WheelMass: 22),
            Rgba.FromHex("#F4F1EA"), Rgba.FromHex("#5B4636"), Rgba.FromHex("#E8E2D4"),
            new HandlingSpec(1750, 105, 110, 30, 25, DriveType.AllWheels, new Vector3(0, 0.0f, 0))),

        // 8: army truck — olive, flat-fronted cab, canvas over the load bed, snorkel.
        new("Sergeant", new Vector3(2.2f, 0.8f, 5.4f), 0.12f, 0.05f,
            new CabinSpec(CabinKind.Closed, new Vector3(2.1f, 1.0f, 1.5f), 1.25f, 0.08f), RearKind.CanvasCover, 0.2f, 0.15f,
            Snorkel | SpareWheel | Fenders,
            new WheelSpec(0.56f, 0.44f, 1.0f, 1.95f, -1.8f, WheelMass: 45),
            Rgba.FromHex("#4E5B31"), Rgba.FromHex("#6B6A4A"), Rgba.FromHex("#3A3F28"),
            new HandlingSpec(3200, 260, 220, 26, 25, DriveType.AllWheels, new Vector3(0, 0.05f, 0.1f))),

        // 9: quad — a tiny seat-and-handlebar machine, lightest of all.
        new("Cricket", new Vector3(1.0f, 0.38f, 1.75f), 0.02f, 0.12f,
            new CabinSpec(CabinKind.None, new Vector3(0.6f, 0.2f, 0.7f), -0.2f), RearKind.None, 0.12f, 0.1f,
            Handlebars | Fenders,
            new WheelSpec(0.32f, 0.28f, 0.58f, 0.66f, -0.62f, WheelMass: 10),
            Rgba.FromHex("#3A9E4A"), Rgba.FromHex("#1E1E1E"), Rgba.FromHex("#C8C8C8"),
            new HandlingSpec(450, 42, 35, 38, 20, DriveType.RearWheels, new Vector3(0, 0.05f, 0))),

        // 10: open-top roadster — windscreen and a hoop, nobody at the wheel until you are.
        new("Breeze", new Vector3(1.8f, 0.55f, 4.2f), -0.02f, 0.22f,
            new CabinSpec(CabinKind.Open, new Vector3(1.6f, 0.45f, 1.4f), -0.35f, 0.3f), RearKind.None, 0.1f, 0.1f,
            Stripes | NoseSlope,
            new WheelSpec(0.38f, 0.30f, 0.84f, 1.4f, -1.35f, Grip: 1.05f, WheelMass: 15),
            Rgba.FromHex("#35C8E0"), Rgba.FromHex("#F4F1EA"), Rgba.FromHex("#E0E0E0"),
            new HandlingSpec(1000, 140, 75, 32, 34, DriveType.RearWheels, new Vector3(0, 0.02f, 0)), HasDriver: false),

        // 11: expedition truck — camper box, roof boxes, lamps, snorkel, a spare on the back.
        new("Nomad", new Vector3(2.3f, 0.85f, 5.6f), 0.18f, 0.1f,
            new CabinSpec(CabinKind.Closed, new Vector3(2.2f, 1.1f, 1.6f), 1.6f, 0.12f), RearKind.CargoBox, 0.2f, 0.16f,
            Snorkel | LightBar | RoofBoxes | SpareWheel | BullBar | Fenders,
            new WheelSpec(0.6f, 0.46f, 1.06f, 2.0f, -1.9f, WheelMass: 45),
            Rgba.FromHex("#5B4636"), Rgba.FromHex("#E8833A"), Rgba.FromHex("#2A2A2A"),
            new HandlingSpec(3500, 320, 240, 26, 26, DriveType.AllWheels, new Vector3(0, 0.08f, 0))),
    ];

    static bool checkedOnce;

    /// <summary>The problems found in the roster's data (logged the first time the roster is used).</summary>
    public static IReadOnlyList<string> Problems { get; } = specs.SelectMany((s, i) => s.Validate(i)).ToArray();

    public static IReadOnlyList<VehicleSpec> All
    {
        get
        {
            if (!checkedOnce)
            {
                checkedOnce = true;
                foreach (var p in Problems) Log.Error(p);
            }
            return specs;
        }
    }

    /// <summary>The vehicle at that index; an index outside the roster logs an error and gives vehicle 0.</summary>
    public static VehicleSpec Get(int index)
    {
        var all = All;
        if (index >= 0 && index < all.Count) return all[index];
        Log.Error($"No vehicle {index} (the roster has {all.Count}); using vehicle 0");
        return all[0];
    }
}
