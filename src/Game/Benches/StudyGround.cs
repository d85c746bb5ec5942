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

    /// <summary>Dry packed dirt, the ground the studies drive on unless they say otherwise.</summary>
    public const float Dirt = 0.65f;

    /// <summary>
    /// Resets the engine, lays a 600 m wide box of ground <paramref name="length"/> long centred on the origin and
    /// puts vehicle <paramref name="index"/> at <paramref name="startZ"/>, its wheels <paramref name="drop"/> above it.
    /// The ground grips with <paramref name="friction"/>.
    /// </summary>
    public static (SceneObject Car, VehicleController Controller) Place(int index, float length, float startZ, float drop, float friction = Dirt)
    {
        Fresh();
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(600, 1, length);
        box.Friction = friction;
        var car = DrivingRig.Build(index);
        car.Transform.Position = new Vector3(0, VehicleRoster.Get(index).Wheels.Radius + drop, startZ);
        return (car, car.GetComponent<VehicleController>()!);
    }

    /// <summary>
    /// A plane of ground tilted <paramref name="degrees"/> (rising toward +Z), the vehicle at its middle standing on it,
    /// facing up the slope or down it.
    /// </summary>
    public static (SceneObject Car, VehicleController Controller) PlaceOnSlope(int index, float degrees, bool facingUp, float friction = Dirt)
    {
        Fresh();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Rotation = tilt;
        ground.Transform.Position = -0.5f * normal;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 1, 400);
        box.Friction = friction;
        var car = DrivingRig.Build(index);
        var facing = facingUp ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        car.Transform.Rotation = Quaternion.Concatenate(facing, tilt);
        car.Transform.Position = normal * (VehicleRoster.Get(index).Wheels.Radius + 0.05f);
        return (car, car.GetComponent<VehicleController>()!);
    }

    /// <summary>
    /// The slope of <see cref="PlaceOnSlope"/> (rising toward +Z), the vehicle standing across it at its middle, facing
    /// +X: its left side uphill, its right side down.
    /// </summary>
    public static (SceneObject Car, VehicleController Controller) PlaceAcrossSlope(int index, float degrees, float friction)
    {
        var (car, vc) = PlaceOnSlope(index, degrees, facingUp: true, friction);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        car.Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), tilt);
        return (car, vc);
    }

    /// <summary>Unit vector up the slope of <see cref="PlaceOnSlope"/>.</summary>
    public static Vector3 UpSlope(float degrees) =>
        Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f));

    static void Fresh()
    {
        Engine.Reset();
        InputState.Reset();
        Autopilot.Disable();
        Clock.Scale = 1;
    }

    /// <summary>
    /// After 1.5 s to settle, seconds under full throttle from <paramref name="fromKmh"/> to <paramref name="toKmh"/>;
    /// NaN when the vehicle does not get there within a minute.
    /// </summary>
    public static float SprintSeconds(VehicleController vc, float fromKmh, float toKmh)
    {
        Run(1.5f);
        vc.Input.Vertical = 1;
        var t = 0f;
        for (; t < 60f && vc.Speed < fromKmh / 3.6f; t += Frame) Engine.Frame(Frame);
        var start = t;
        for (; t < 60f; t += Frame)
        {
            if (vc.Speed >= toKmh / 3.6f) return t - start;
            Engine.Frame(Frame);
        }
        return float.NaN;
    }

    public static void Run(float seconds)
    {
        for (var n = (int)MathF.Round(seconds / Frame); n > 0; n--) Engine.Frame(Frame);
    }
}
