using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Run;

/// <summary>
/// Values that live for one run of the game and outlive every scene: the chosen vehicle, the level to play,
/// the scene the next loading screen loads, and a few flags of the driving scene. Never saved.
/// </summary>
public class Constants : Behaviour
{
    public static int currentcar;
    public static int scenetoload;
    public static int currentlevel;
    public static int reward = 300;
    public static int cameracounter;
    public static float laodingprogress;
    public static bool left;
    public static bool right;
    public static int controlchange;
    public static int myspringvalue;
    public static float tyredistance;
    public static float angel;
    public static bool oncefall;
    public static string? videoadname;

    /// <summary>Back to the values a fresh run starts with (tests start many runs in one process).</summary>
    public static void ResetRun()
    {
        currentcar = 0;
        scenetoload = 0;
        currentlevel = 0;
        reward = 300;
        cameracounter = 0;
        laodingprogress = 0;
        left = false;
        right = false;
        controlchange = 0;
        myspringvalue = 0;
        tyredistance = 0;
        angel = 0;
        oncefall = false;
        videoadname = null;
    }
}
