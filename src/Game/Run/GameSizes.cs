namespace Trailbreaker.Game.Run;

/// <summary>
/// How many of each thing the saved progress keeps keys for: the roster's vehicles and each cosmetic catalogue's
/// items. Written here, below the rooms that build them, so the store's keys can name their ranges without using
/// those rooms; the roster and the catalogues take their counts from here and check them when they register.
/// </summary>
public static class GameSizes
{
    public const int Vehicles = 12;
    public const int CosmeticItems = 13;

    /// <summary>The most levels a per-level key is made for (the level list is made for up to this many).</summary>
    public const int Levels = 99;
}
