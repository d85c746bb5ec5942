namespace Trailbreaker.Game.Run;

/// <summary>
/// The game's three scenes, registered and loaded by number: screens set <see cref="Constants.NextScene"/> to
/// one of these before they create the loading screen.
/// </summary>
public static class SceneNumbers
{
    /// <summary>The splash; after a few seconds it loads the garage.</summary>
    public const int Splash = 0;

    /// <summary>The garage scene: main menu, garage and level selection.</summary>
    public const int Garage = 1;

    /// <summary>The driving scene: one level with the chosen vehicle.</summary>
    public const int Driving = 2;
}
