using System.Numerics;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>A fresh engine with the game's content and the driving scene of a level loaded.</summary>
internal static class DrivingFixture
{
    public const float Frame = 1 / 60f;

    public static void Fresh()
    {
        GameSession.Reset();
        Autopilot.Disable();
        RenderSettings.Reset();
        Rng.Seed(5);
        GameContent.Register(new GameOptions());
    }

    public static GameManager LoadLevel(int level, int car = 0)
    {
        Fresh();
        Constants.currentlevel = level;
        Constants.currentcar = car;
        Constants.scenetoload = SceneNumbers.Driving;
        Scenes.LoadNow(2);
        Engine.Frame(Frame);
        return GameManager.Instance!;
    }

    public static VehicleController Vehicle(GameManager g) => g.CurrentCar!.GetComponent<VehicleController>()!;

    /// <summary>
    /// Where a part of the vehicle is drawn this frame: the vehicle's body is shown between its last two physics
    /// poses, and its parts with it.
    /// </summary>
    public static Vector3 Drawn(Transform part, SceneObject vehicle)
    {
        var body = vehicle.GetComponent<Trailbreaker.Platform.Physics.Rigidbody>()!;
        var local = Vector3.Transform(part.Position - vehicle.Transform.Position, Quaternion.Inverse(vehicle.Transform.Rotation));
        return body.InterpolatedPosition + Vector3.Transform(local, body.InterpolatedRotation);
    }

    public static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) Engine.Frame(Frame);
    }
}

/// <summary>Records what the vehicle body touched: trigger entries by tag, and whether it ever touched "Ground".</summary>
public class ContactProbe : Behaviour
{
    public readonly List<string> entered = new();
    public int groundsteps;
    public string? firstground;

    protected override void OnTriggerEntry(SceneObject other) => entered.Add(other.Tag + ":" + other.Name);

    protected override void OnContactStay(SceneObject other)
    {
        if (other.Tag != LevelBuilder.GroundTag) return;
        groundsteps++;
        firstground ??= $"{Clock.Time:0.00}s";
    }
}
