using Trailbreaker.Game.Menus;
namespace Trailbreaker.Game.Tests;

/// <summary>The opening most test scripts share, written once.</summary>
public static class ScriptOpening
{
    /// <summary>The main menu after the splash, and one more frame for its screens' start (the level buttons are enabled there).</summary>
    public const string MainMenu = "waitfor Play 10\nwait 0.1\n";

    /// <summary>The main menu, then Play, and the garage's first frame, where its start-up runs.</summary>
    public const string Garage = MainMenu + "click Play\nwait 0.1\n";
}
