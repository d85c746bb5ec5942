using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Run;

/// <summary>The driving camera's views, in the order its button cycles them; <see cref="Constants.cameracounter"/> holds the number.</summary>
public enum CameraView { Follow = 0, Orbit = 1, InCab = 2 }

/// <summary>
/// Values that live for one run of the game and outlive every scene: the chosen vehicle, the level to play,
/// the scene the next loading screen loads, and a few flags of the driving scene. Never saved.
/// </summary>
public class Constants : Behaviour
{
    /// <summary>The fields keep the names every screen of the game knows them by (see the properties below for what they mean).</summary>
    const string KeptName = "Named as the scenes, controls, saves and scripts know it.";

    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int currentcar;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int scenetoload;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int currentlevel;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int reward = 300;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int cameracounter;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static bool left;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static bool right;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static int controlchange;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static float tyredistance;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static float angel;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static bool oncefall;
    [SuppressMessage("Style", "IDE1006", Justification = KeptName)]
    public static string? videoadname;

    // ---- The same values by what they mean: the game's code reads and writes them through these.

    /// <summary>Index of the chosen vehicle: the one on show in the garage and the one driven (<see cref="currentcar"/>).</summary>
    public static int ChosenVehicle
    {
        get => currentcar;
        set => currentcar = value;
    }

    /// <summary>Number of the level to play, from 1 (<see cref="currentlevel"/>).</summary>
    public static int ChosenLevel
    {
        get => currentlevel;
        set => currentlevel = value;
    }

    /// <summary>The scene the next loading screen loads (<see cref="scenetoload"/>).</summary>
    public static int NextScene
    {
        get => scenetoload;
        set => scenetoload = value;
    }

    /// <summary>Money a cleared level pays (<see cref="reward"/>).</summary>
    public static int LevelReward => reward;

    /// <summary>The steer-left and steer-right touch buttons are held (<see cref="left"/>, <see cref="right"/>).</summary>
    public static bool SteerLeftHeld => left;

    public static bool SteerRightHeld => right;

    /// <summary>Degrees the vehicle's steering last turned the visual steering wheel (<see cref="angel"/>).</summary>
    public static float SteeringWheelAngle
    {
        get => angel;
        set => angel = value;
    }

    /// <summary>The fail screen is already on its way after the body touched the ground (<see cref="oncefall"/>).</summary>
    public static bool FallScheduled
    {
        get => oncefall;
        set => oncefall = value;
    }

    /// <summary>The view the driving camera shows (<see cref="cameracounter"/> as a view).</summary>
    public static CameraView CameraView
    {
        get => (CameraView)cameracounter;
        set => cameracounter = (int)value;
    }

    /// <summary>Back to the values a fresh run starts with (tests start many runs in one process).</summary>
    public static void ResetRun()
    {
        currentcar = 0;
        scenetoload = 0;
        currentlevel = 0;
        reward = 300;
        cameracounter = 0;
        left = false;
        right = false;
        controlchange = 0;
        tyredistance = 0;
        angel = 0;
        oncefall = false;
        videoadname = null;
    }
}
