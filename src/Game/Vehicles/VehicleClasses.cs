namespace Trailbreaker.Game.Vehicles;

/// <summary>The kinds of vehicle in the roster; each has the ranges its real counterparts keep to.</summary>
public enum VehicleClass { Buggy, Rally, Utility, Monster, Truck }

/// <summary>
/// What a vehicle of each class weighs, how its springs ride, how much power it has per tonne and how high it carries
/// its weight over how wide a track (what decides whether it slides or tips in a bend), from published
/// figures for real vehicles of the class (light buggies and quads; rally cars and roadsters; pick-ups, jeeps and
/// estates; monster trucks; haulers, army trucks and campers). A roster entry outside its class is refused at
/// registration, so a vehicle keeps its character when someone retunes it.
/// </summary>
public static class VehicleClasses
{
    public readonly record struct Range(float Min, float Max);

    /// <summary>Mass in kg, ride frequency in Hz, power in kW per tonne, the centre of mass's height above the ground at
    /// rest in metres, and the static stability factor (half track over that height).</summary>
    public sealed record Ranges(Range Mass, Range RideHz, Range KwPerTonne, Range ComHeight, Range Ssf);

    static readonly Dictionary<VehicleClass, Ranges> table = new()
    {
        [VehicleClass.Buggy] = new(new(300, 1000), new(1.6f, 2.5f), new(50, 120), new(0.4f, 0.8f), new(1.0f, 1.4f)),
        [VehicleClass.Rally] = new(new(900, 1400), new(1.5f, 2.2f), new(60, 160), new(0.4f, 0.6f), new(1.4f, 1.7f)),
        [VehicleClass.Utility] = new(new(1200, 2400), new(1.2f, 1.6f), new(45, 100), new(0.65f, 0.9f), new(1.05f, 1.25f)),
        [VehicleClass.Monster] = new(new(2000, 5000), new(1.0f, 1.5f), new(50, 120), new(1.0f, 1.6f), new(0.9f, 1.2f)),
        [VehicleClass.Truck] = new(new(2500, 9000), new(1.2f, 1.8f), new(15, 40), new(1.0f, 1.6f), new(0.7f, 1.0f)),
    };

    public static Ranges? Of(VehicleClass c) => table.GetValueOrDefault(c);

    /// <summary>The most air pitch rate a vehicle may have, in °/s: a second of held throttle in the air must not loop it.</summary>
    public const float MostAirPitch = 90f;

    // How fast the throttle and brake turn the nose in the air, in °/s: the light buggies and the quad answer
    // quickest, the heavy trucks slowest. Enough to level a 15° ramp's nose-down in half a second of air and not to
    // spin the vehicle round.
    static readonly Dictionary<VehicleClass, float> airPitch = new()
    {
        [VehicleClass.Buggy] = 60,
        [VehicleClass.Rally] = 50,
        [VehicleClass.Utility] = 40,
        [VehicleClass.Monster] = 45,
        [VehicleClass.Truck] = 25,
    };

    // The body's drag area (drag coefficient times frontal area) in m², from published figures: an open buggy or a
    // quad with its rider is small but draggy, a rally car or roadster low and smooth, a pick-up, jeep or estate
    // tall and square, a monster truck taller still, and a hauler, army truck or camper a wall of a front.
    static readonly Dictionary<VehicleClass, (float Typical, Range Allowed)> dragArea = new()
    {
        [VehicleClass.Buggy] = (0.9f, new(0.5f, 1.2f)),
        [VehicleClass.Rally] = (0.65f, new(0.5f, 0.85f)),
        [VehicleClass.Utility] = (1.25f, new(0.9f, 1.6f)),
        [VehicleClass.Monster] = (2.2f, new(1.5f, 3.5f)),
        [VehicleClass.Truck] = (5f, new(3.5f, 7.5f)),
    };

    /// <summary>The class's typical drag area in m² (a class without one: 1).</summary>
    public static float DragAreaOf(VehicleClass c) => dragArea.TryGetValue(c, out var d) ? d.Typical : 1f;

    /// <summary>The drag areas a vehicle of the class may have, in m².</summary>
    public static Range DragAreaRange(VehicleClass c) => dragArea.TryGetValue(c, out var d) ? d.Allowed : new(0.3f, 8f);

    /// <summary>The class's air pitch rate in °/s (a class without one: the trucks' 25).</summary>
    public static float AirPitchOf(VehicleClass c) => airPitch.GetValueOrDefault(c, 25f);
}
