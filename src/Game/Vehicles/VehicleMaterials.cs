using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The vehicles' materials, made once for the run and shared by reference: the garage recolours them in place
/// (body paint and skins, tyre paint, window tint) and the driving scene shows the same objects, so a change
/// lasts for the rest of the run. One body, flag and text material per vehicle; tyres, windows, rims, trim and
/// the driver are shared by all twelve (vertex colours tell the vehicles apart where they differ).
/// </summary>
public static class VehicleMaterials
{
    static readonly Material[] bodies = new Material[VehicleRoster.Count];
    static readonly Material[] flags = new Material[VehicleRoster.Count];
    static readonly Material[] texts = new Material[VehicleRoster.Count];

    /// <summary>Tyres: the rubber is in the texture and the colour starts white, so tyre paint tints it.</summary>
    public static readonly Material Tyre = new("Tyre", Rgba.White, TyreTexture()) { Glossiness = 0.05f };

    /// <summary>Windows: black at 10 % opacity until the player tints them.</summary>
    public static readonly Material Glass = new("Glass", new Rgba(0, 0, 0, 0.1f)) { Transparent = true, Glossiness = 0.9f, DoubleSided = true };

    /// <summary>Bumpers, cages, racks, lamps, seats: colours come from the vertices.</summary>
    public static readonly Material Trim = new("Trim", Rgba.White) { Glossiness = 0.35f };

    public static readonly Material Rim = new("Rim", Rgba.White) { Glossiness = 0.7f };

    public static readonly Material Figure = new("Driver", Rgba.White) { Glossiness = 0.15f };

    /// <summary>The plate behind the text (dark, so any text colour reads on it).</summary>
    public static readonly Material Plate = new("Plate", new Rgba(0.12f, 0.12f, 0.12f)) { Glossiness = 0.3f };

    /// <summary>The decal shown on the rims before the player picks one: the rim catalogue's first, a five-spoke star.</summary>
    public static Texture RimDecal => CosmeticCatalogue.Rims[0].Art;

    /// <summary>The flag before the player picks one: the flag catalogue's first, the game's orange and sand halves.</summary>
    public static Texture DefaultFlag => CosmeticCatalogue.Flags[0].Art;

    static VehicleMaterials() => Restore();

    /// <summary>The body material of vehicle <paramref name="index"/> (paint colour, skins as its main texture).</summary>
    public static Material Body(int index) => bodies[Index(index)];

    /// <summary>The flag cloth's material of vehicle <paramref name="index"/>.</summary>
    public static Material Flag(int index) => flags[Index(index)];

    /// <summary>Slot 0 of the text plate of vehicle <paramref name="index"/>: its colour is the text colour.</summary>
    public static Material Text(int index) => texts[Index(index)];

    static int Index(int index) => Math.Clamp(index, 0, VehicleRoster.Count - 1);

    /// <summary>
    /// Puts every shared material back to its authored look (a fresh run of the game; tests that start many runs
    /// in one process). Objects keep their references, so what is on screen changes at once.
    /// </summary>
    public static void Restore()
    {
        var all = VehicleRoster.All;
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            bodies[i] ??= new Material($"Body {i}");
            bodies[i].MainColor = all[i].Paint;
            bodies[i].MainTexture = null;
            bodies[i].Glossiness = 0.55f;
            flags[i] ??= new Material($"Flag {i}") { DoubleSided = true };
            flags[i].MainColor = Rgba.White;
            flags[i].MainTexture = DefaultFlag;
            texts[i] ??= new Material($"Text {i}");
            texts[i].MainColor = Rgba.White;
        }
        Tyre.MainColor = Rgba.White;
        Glass.MainColor = new Rgba(0, 0, 0, 0.1f);
    }

    static Texture TyreTexture()
    {
        // Tread blocks across the running surface (v from 0.1 to 0.6 on the tube), plain rubber on the walls.
        var t = new Texture(64, 64, "Tyre tread");
        var dark = new Rgba(0.16f, 0.15f, 0.14f);
        var mid = new Rgba(0.26f, 0.25f, 0.23f);
        return t.Fill((x, y) =>
        {
            var v = y / 64f;
            if (v < 0.1f || v > 0.6f) return mid;
            var block = ((x / 4) + (v < 0.35f ? 0 : 1)) % 2 == 0;
            return block ? mid : dark;
        });
    }
}
