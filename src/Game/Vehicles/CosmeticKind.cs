using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The seven kinds of cosmetic a vehicle takes. Three are catalogues browsed and bought item by item (skins,
/// flags, rim decals); four are bought once and then take colours or a setting (tyre paint, glow, window tint,
/// the text plate).
/// </summary>
public enum CosmeticKind { None, Skins, Flags, Rims, Tires, Led, Tint, Text }

/// <summary>
/// The kinds by the names the customisation controls carry ("Opencustomizationbutton_skins", "opentint_tint")
/// and the garage remembers as its current kind: this table is the only place those texts are written.
/// </summary>
public static class CosmeticKinds
{
    static readonly (CosmeticKind Kind, string Name)[] names =
    [
        (CosmeticKind.Skins, "skins"),
        (CosmeticKind.Flags, "Flags"),
        (CosmeticKind.Rims, "rims"),
        (CosmeticKind.Tires, "tires"),
        (CosmeticKind.Led, "led"),
        (CosmeticKind.Tint, "tint"),
        (CosmeticKind.Text, "text"),
    ];

    /// <summary>The kind a name stands for, exactly as written (the names are case-sensitive); <see cref="CosmeticKind.None"/> for any other.</summary>
    public static CosmeticKind Parse(string? name)
    {
        foreach (var (kind, text) in names)
            if (text == name) return kind;
        return CosmeticKind.None;
    }

    /// <summary>The name of a kind; empty for <see cref="CosmeticKind.None"/>.</summary>
    public static string Name(this CosmeticKind kind)
    {
        foreach (var (k, text) in names)
            if (k == kind) return text;
        return "";
    }

    /// <summary>A catalogue of items browsed and bought one by one.</summary>
    public static bool IsCatalogue(this CosmeticKind kind) => kind is CosmeticKind.Skins or CosmeticKind.Flags or CosmeticKind.Rims;

    /// <summary>A kind bought once, for <see cref="CosmeticCatalogue.SingleUnlockPrice"/>.</summary>
    public static bool IsSingleUnlock(this CosmeticKind kind) => kind is CosmeticKind.Tires or CosmeticKind.Led or CosmeticKind.Tint or CosmeticKind.Text;

    /// <summary>The catalogue of a catalogue kind; null for the others.</summary>
    public static IReadOnlyList<CosmeticItem>? Catalogue(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => CosmeticCatalogue.Skins,
        CosmeticKind.Flags => CosmeticCatalogue.Flags,
        CosmeticKind.Rims => CosmeticCatalogue.Rims,
        _ => null,
    };

    /// <summary>
    /// A catalogue's unlock records: the prefix that, with an item's text form (<see cref="TextForm"/>), keys
    /// the record holding the item's index once it is unlocked.
    /// </summary>
    public static ItemKeys? UnlockRecords(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => SaveKeys.Skinunlock,
        CosmeticKind.Flags => SaveKeys.Flagunlock,
        CosmeticKind.Rims => SaveKeys.Rimunlock,
        _ => null,
    };

    /// <summary>An item's text form, as its unlock record is keyed: its name and its asset type, "Skin Woodland (Texture)".</summary>
    public static string TextForm(this CosmeticKind kind, Texture item) => $"{item.Name} ({(kind == CosmeticKind.Rims ? "Sprite" : "Texture")})";

    /// <summary>The key of a catalogue's chosen item (the last one bought), which the vehicle wears.</summary>
    public static IntKey? ChosenItem(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => SaveKeys.Lastskinunlocked,
        CosmeticKind.Flags => SaveKeys.Lastflagunlocked,
        CosmeticKind.Rims => SaveKeys.Lastrimunlocked,
        _ => null,
    };

    /// <summary>A catalogue's free-unlock flag: set, every item of it unlocks for nothing.</summary>
    public static IntKey? FreeUnlocks(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => SaveKeys.Skininapp,
        CosmeticKind.Flags => SaveKeys.Flaginapp,
        CosmeticKind.Rims => SaveKeys.Rimsinapp,
        _ => null,
    };

    /// <summary>The flag a single-unlock kind's purchase sets to 1 ("tirespaint", "led", "tint", "text").</summary>
    public static IntKey? Purchase(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Tires => SaveKeys.Tirespaint,
        CosmeticKind.Led => SaveKeys.Led,
        CosmeticKind.Tint => SaveKeys.Tint,
        CosmeticKind.Text => SaveKeys.Text,
        _ => null,
    };

    /// <summary>
    /// The run-wide on/off switch of a kind the vehicle wears from the store ("carskindefault", "carflagdefault",
    /// "carrimdefault", "carleddefault", "cartextdefault"); null for tyre paint and tint, which are not stored.
    /// </summary>
    public static IntKey? Switch(this CosmeticKind kind) => kind switch
    {
        CosmeticKind.Skins => SaveKeys.Carskindefault,
        CosmeticKind.Flags => SaveKeys.Carflagdefault,
        CosmeticKind.Rims => SaveKeys.Carrimdefault,
        CosmeticKind.Led => SaveKeys.Carleddefault,
        CosmeticKind.Text => SaveKeys.Cartextdefault,
        _ => null,
    };
}
