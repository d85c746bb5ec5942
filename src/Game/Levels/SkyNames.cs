namespace Trailbreaker.Game.Levels;

/// <summary>
/// The names of the skies a level file may choose from. Kept with the level files, which are checked against
/// them when read; the drive draws each name (its Skies).
/// </summary>
public static class SkyNames
{
    /// <summary>Every sky a level file may name, in the order its error message lists them.</summary>
    public static readonly string[] All = ["day", "sunset", "dusk", "morning", "overcast", "haze", "mist", "golden"];

    /// <summary>The pair a level of this mood starts under when its file names none.</summary>
    public static string[] PairFor(string mood) => mood == "dusk" ? ["sunset", "dusk"] : ["day", "sunset"];
}
