using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>What the drive needs to know about the level it is on: where it starts, its route and its goal.</summary>
public class LevelInfo : Behaviour
{
    public static LevelInfo? Current { get; private set; }

    /// <summary>A new run has no level yet.</summary>
    internal static void ResetRun() => Current = null;

    public LevelDef Def { get; private set; } = null!;
    public LevelGround Ground { get; private set; } = null!;

    /// <summary>Names the ground under a wheel: what its tyre grips with, what it throws up and how it sounds.</summary>
    public GroundKinds Kinds { get; private set; } = null!;

    /// <summary>The route's waypoints in world metres, on the road surface.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; private set; } = Array.Empty<Vector3>();

    public Vector3 StartPosition { get; private set; }
    public Quaternion StartRotation { get; private set; }
    public Vector3 ParkingCentre { get; private set; }

    internal void Init(LevelDef def, LevelGround ground)
    {
        Def = def;
        Ground = ground;
        Kinds = ground.Kinds;
        Waypoints = def.Route.Select(p => new Vector3(p.X, ground.RoadHeightAt(p), p.Y)).ToArray();
        (StartPosition, StartRotation) = StartPose(def, ground);
        ParkingCentre = new Vector3(def.Parking.At.X, ground.HeightAt(def.Parking.At), def.Parking.At.Y);
    }

    /// <summary>How high above the road the vehicles are built at the start, metres (the shown one is then set down on its wheels).</summary>
    public const float StartLift = 0.9f;

    /// <summary>Where a vehicle is put at the start: just above the road, facing the start heading.</summary>
    public static (Vector3, Quaternion) StartPose(LevelDef def, LevelGround ground) =>
        (new Vector3(def.Start.X, ground.RoadHeightAt(def.Start) + StartLift, def.Start.Y),
         Quaternion.CreateFromAxisAngle(Vector3.UnitY, def.StartHeading * MathF.PI / 180f));

    protected override void OnCreate() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }
}
