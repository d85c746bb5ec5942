using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Vehicles;

/// <summary>
/// Lays dark strips on the ground behind every tyre that slides (locked, spinning or sideways), piece by piece, on
/// the same object as a <see cref="VehicleController"/>. Pieces are ordinary scene objects at the scene's root, so
/// they stay where they were laid; whoever owns the scene decides when they go (<see cref="PieceCreated"/> is the
/// place to attach that).
/// </summary>
public sealed class SkidMarks : Component
{
    static Mesh? sharedMesh;
    static Material? sharedMaterial;

    /// <summary>Slip between tyre and ground, m/s, above which a tyre leaves a mark.</summary>
    public float MinSlip { get; set; } = 2.5f;

    /// <summary>Metres of trail each piece covers.</summary>
    public float PieceLength { get; set; } = 0.4f;

    /// <summary>Width of a mark in metres.</summary>
    public float Width { get; set; } = 0.28f;

    /// <summary>Metres above the ground's contact point a mark lies, clear of anything drawn on the ground (a road surface).</summary>
    public float Lift { get; set; } = 0.02f;

    public Material Material { get; set; } = sharedMaterial ??= new Material("SkidMark", new Rgba(0.1f, 0.08f, 0.07f, 0.65f)) { Transparent = true, Glossiness = 0 };

    /// <summary>Raised with each new piece.</summary>
    public event Action<SceneObject>? PieceCreated;

    /// <summary>Pieces laid since the vehicle started.</summary>
    public int PiecesLaid { get; private set; }

    VehicleController? controller;
    Vector3?[] last = [];

    protected internal override void OnFirstRun() => controller = GetComponent<VehicleController>();

    protected internal override void OnFrame()
    {
        if (controller == null || Clock.Delta <= 0) return;
        var wheels = controller.Wheels;
        if (last.Length != wheels.Count) last = new Vector3?[wheels.Count];
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var slip = MathF.Sqrt(w.ForwardSlip * w.ForwardSlip + w.SidewaysSlip * w.SidewaysSlip);
            if (!w.IsGrounded || slip < MinSlip)
            {
                last[i] = null;
                continue;
            }
            var at = w.ContactPoint + w.ContactNormal * Lift;
            if (last[i] is not { } from)
            {
                last[i] = at;
                continue;
            }
            var along = at - from;
            var length = along.Length();
            if (length < PieceLength) continue;
            if (length > PieceLength * 4)
            {
                // A jump or a reset: start a new trail rather than draw a streak across.
                last[i] = at;
                continue;
            }
            Lay((from + at) / 2, along / length, w.ContactNormal, length);
            last[i] = at;
        }
    }

    void Lay(Vector3 centre, Vector3 forward, Vector3 normal, float length)
    {
        var piece = new SceneObject("SkidMark");
        piece.Transform.Position = centre;
        piece.Transform.Rotation = Transform.LookRotation(forward, normal);
        piece.Transform.LocalScale = new Vector3(Width, 1, length);
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = sharedMesh ??= MeshBuilder.Box(new Vector3(1, 0.01f, 1));
            r.Material = Material;
        });
        PiecesLaid++;
        PieceCreated?.Invoke(piece);
    }
}
