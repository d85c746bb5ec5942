using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// What the handling and steering studies share: a fresh engine with flat ground, one vehicle rig on it facing
/// north, and running it in fixed frames of game time, so every run of a study repeats exactly.
/// </summary>
static class StudyGround
{
    public const float Frame = 1 / 60f;

    /// <summary>
    /// Resets the engine, lays a 600 m wide box of ground <paramref name="length"/> long centred on the origin and
    /// puts vehicle <paramref name="index"/> at <paramref name="startZ"/>, its wheels <paramref name="drop"/> above it.
    /// </summary>
    public static (SceneObject Car, VehicleController Controller) Place(int index, float length, float startZ, float drop)
    {
        Engine.Reset();
        InputState.Reset();
        Autopilot.Disable();
        Clock.Scale = 1;
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, length);
        var car = DrivingRig.Build(index);
        car.Transform.Position = new Vector3(0, VehicleRoster.Get(index).Wheels.Radius + drop, startZ);
        return (car, car.GetComponent<VehicleController>()!);
    }

    public static void Run(float seconds)
    {
        for (var n = (int)MathF.Round(seconds / Frame); n > 0; n--) Engine.Frame(Frame);
    }
}
