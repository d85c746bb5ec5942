using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Vehicles;

/// <summary>One catalogue item: its asset name (what its unlock record is keyed by), the title the garage shows, and its art.</summary>
public sealed record CosmeticItem(string Id, string Title, Texture Art, string AssetType)
{
    /// <summary>The item's text form, as its unlock record names it: the asset and its type ("Woodland (Texture)").</summary>
    public string TextForm => $"{Id} ({AssetType})";
}

/// <summary>A colour swatch: its object name (what a body colour is stored as) and the colour of its image.</summary>
public readonly record struct Swatch(string Name, UiColor Color);

/// <summary>
/// What the garage sells as cosmetics and the driving scene puts on the road: 13 body skins, 13 flags and 13
/// rim decals, all drawn in code once, on a worker from game start, and shared by every
/// scene; the one price list of the three catalogues; the colour swatches.
/// </summary>
public static class CosmeticCatalogue
{
    /// <summary>Items in each catalogue, and the highest browse position.</summary>
    public const int ItemCount = GameSizes.CosmeticItems;

    /// <summary>The price of one tyre paint, glow, tint or plate unlock.</summary>
    public const int SingleUnlockPrice = 1000;

    // Drawn once for the run, each catalogue on its own worker; a reader that comes before its worker is done
    // waits for it. The start-up waits for the flags only (every vehicle's flag shows the first),
    // so the skins, a good 140 ms of pixels, no longer hold up the first frame.
    static readonly Lazy<IReadOnlyList<CosmeticItem>> skins = new(() => Items(SkinArt.Make(), "Texture"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<IReadOnlyList<CosmeticItem>> flags = new(() => Items(FlagArt.Make(), "Texture"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<IReadOnlyList<CosmeticItem>> rims = new(() => Items(RimArt.Make(), "Sprite"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<CosmeticItem> Skins => skins.Value;
    public static IReadOnlyList<CosmeticItem> Flags => flags.Value;
    public static IReadOnlyList<CosmeticItem> Rims => rims.Value;

    /// <summary>
    /// Price by item index, the same for the n-th skin, flag and rim decal: item 0 is free and owned from the
    /// start, and the dearest costs 30 level clears' reward.
    /// </summary>
    public static readonly IReadOnlyList<int> Prices = [0, 500, 750, 1000, 1250, 1500, 2000, 2500, 3000, 4000, 5000, 7000, 9000];

    /// <summary>
    /// The body colours: exactly the six names a body colour is restored from at the next garage start, each
    /// drawn in the colour it restores to, so what the player picks is what comes back.
    /// </summary>
    public static readonly IReadOnlyList<Swatch> BodySwatches =
    [
        new("red", new UiColor(255, 0, 0)),
        new("white", new UiColor(255, 255, 255)),
        new("black", new UiColor(0, 0, 0)),
        new("yellow", new UiColor(255, 235, 4)),
        new("green", new UiColor(0, 255, 0)),
        new("blue", new UiColor(0, 0, 255)),
    ];

    /// <summary>More colours for the kinds stored as hex (rim decals, glow, plate text), in the game's palette.</summary>
    public static readonly IReadOnlyList<Swatch> ExtraSwatches =
    [
        new("orange", new UiColor(0xE8, 0x83, 0x3A)),
        new("sand", new UiColor(0xD8, 0xC4, 0x9A)),
        new("sky", new UiColor(0x7F, 0xB3, 0xD5)),
        new("cyan", new UiColor(0x35, 0xC8, 0xE0)),
        new("violet", UiColor.FromFloats(0.5f, 0.25f, 1f)),
        new("pink", new UiColor(0xE8, 0x6F, 0xA8)),
    ];

    /// <summary>
    /// Starts drawing catalogues on workers (the skins are most of the pixels), so they are ready by the time the
    /// splash gives way to the garage; the textures are plain pixels until the renderer first draws them, so
    /// nothing of the engine is touched off the main thread. At game start only the flags are wanted (every
    /// vehicle shows the first); the skins and rim decals follow once the first frame is up, so that their
    /// workers do not share the processor with the window opening.
    /// </summary>
    public static void Warm(bool flagsOnly = false)
    {
        foreach (var catalogue in flagsOnly ? new[] { flags } : new[] { skins, flags, rims })
            if (!catalogue.IsValueCreated)
                Task.Run(() => catalogue.Value);
    }

    static CosmeticItem[] Items(IReadOnlyList<(string Id, string Title, Texture Art)> made, string type)
    {
        if (made.Count != ItemCount)
            throw new InvalidOperationException($"A cosmetic catalogue needs {ItemCount} items; {made.Count} were drawn");
        if (made.Select(m => m.Id).Distinct().Count() != made.Count)
            throw new InvalidOperationException("Two cosmetic items of one catalogue share an asset name");
        return made.Select(m => new CosmeticItem(m.Id, m.Title, m.Art, type)).ToArray();
    }
}
