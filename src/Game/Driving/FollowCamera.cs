using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The chase camera of the driving scene: behind the vehicle, its heading easing after the vehicle's, pitched down
/// so the road ahead fills the view; or sitting at one of the vehicle's fixed viewpoints. The scene builder fits
/// <see cref="distance"/> and <see cref="height"/> to the vehicle, so a long truck is seen whole and the road shows
/// above it. Terrain or scenery between the vehicle and the camera (the blocking layers) pulls the camera in to just
/// in front of it, so it never ends inside a hill or a tree.
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>Metres behind the vehicle along the camera's own backward axis, when nothing is in the way.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public float distance = 6.5f;

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public Transform? target;

    /// <summary>Seconds the heading takes to catch up with the vehicle's.</summary>
    public float Smooth = 0.3f;

    /// <summary>Metres above the vehicle's origin.</summary>
    public float Height = 1f;

    /// <summary>Fixed pitch, degrees downward.</summary>
    public float Angle = 20f;

    public List<Transform?> Viewpoints = new() { null };
    public int ViewIndex;

    /// <summary>Layers that block the view (bit n for layer n); set by the scene builder. Empty blocks nothing.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    internal int lineOfSightMask;

    /// <summary>Metres kept in front of a blocking surface.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public float closerRadius = 0.2f;

    /// <summary>Seconds the view takes to turn onto a fixed viewpoint after a switch; from then on it is held fast.</summary>
    public float Settle = 0.25f;

    Transform? shownview;
    Quaternion settlefrom;
    float settled;

    float headingvelocity;
    float heading;
    float current = -1;
    float distancevelocity;
    bool started;
    Camera? lens;
    CameraShake? shake;
    VehicleController? driven;
    WheelEffects? feel;
    float fov = -1, fovvelocity;

    /// <summary>Seconds the field of view takes to follow a change of speed.</summary>
    public float FovSmooth = 0.6f;

    /// <summary>Metres the camera stands from its pivot this frame (less than <see cref="distance"/> when something is in the way).</summary>
    public float CurrentDistance => current < 0 ? distance : current;

    /// <summary>
    /// Stands at a viewpoint of the vehicle as the vehicle is drawn this frame (between its last two physics poses),
    /// so the cab, the wheel and the hands keep still in the view; only just after a switch does the view turn onto it.
    /// </summary>
    void SitAt(Transform view, Rigidbody? body)
    {
        var root = target!;
        var position = view.Position;
        var rotation = view.Rotation;
        if (body != null && Within(view, root))
        {
            var toRoot = Quaternion.Inverse(root.Rotation);
            var drawn = body.InterpolatedRotation;
            position = body.InterpolatedPosition + Vector3.Transform(Vector3.Transform(view.Position - root.Position, toRoot), drawn);
            rotation = Quaternion.Normalize(drawn * (toRoot * view.Rotation));
        }
        if (shownview != view)
        {
            shownview = view;
            settlefrom = Transform.Rotation;
            settled = 0;
        }
        settled = Settle > 0 ? MathF.Min(1, settled + Clock.Delta / Settle) : 1;
        var ease = settled * settled * (3 - 2 * settled);
        Transform.Position = position;
        Transform.Rotation = ease >= 1 ? rotation : Quaternion.Slerp(settlefrom, rotation, ease);
    }

    static bool Within(Transform t, Transform root)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    public void SwitchView()
    {
        ViewIndex++;
        if (ViewIndex > Viewpoints.Count) ViewIndex = 0;
    }

    protected override void OnFirstRun()
    {
        lens = GetComponent<Camera>();
        shake = GetComponent<CameraShake>();
        target ??= SceneObject.FindWithTag("Vehicle")?.Transform;
        if (target != null && target.Owner.ChildCount > 1)
        {
            if (Viewpoints.Count == 0) Viewpoints.Add(null);
            Viewpoints[0] = target.Owner.GetChild(1).Transform;
        }
    }

    protected override void OnFrame()
    {
        if (target == null || target.Owner.IsDestroyed)
            target = SceneObject.FindWithTag("Player")?.Transform;
        if (target == null) return;
        // A body stepped at 100 Hz is drawn between its last two poses; follow that pose, not the last step's.
        var body = target.Owner.GetComponent<Rigidbody>();
        if (driven?.Owner != target.Owner)
        {
            driven = target.Owner.GetComponent<VehicleController>();
            feel = target.Owner.GetComponent<WheelEffects>();
        }
        var inCab = ViewIndex > 0 && ViewIndex - 1 < Viewpoints.Count && Viewpoints[ViewIndex - 1] != null;
        Widen(inCab);
        if (inCab)
        {
            SitAt(Viewpoints[ViewIndex - 1]!, body);
            return;
        }
        shownview = null;
        var at = body?.InterpolatedPosition ?? target.Position;
        var f = Vector3.Transform(Vector3.UnitZ, body?.InterpolatedRotation ?? target.Rotation);
        var wanted = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        if (!started)
        {
            heading = wanted;
            started = true;
        }
        else
        {
            heading = Damp.SmoothAngle(heading, wanted, ref headingvelocity, Smooth, Clock.Delta);
        }
        var rot = Transform.FromEuler(new Vector3(Angle, heading, 0));
        Transform.Rotation = rot;
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        var pivot = at + new Vector3(0, Height, 0);
        var clear = distance;
        if (lineOfSightMask != 0 && Physics.Raycast(pivot, back, distance, out var hit, lineOfSightMask, body))
            clear = MathF.Max(0.5f, hit.Distance - closerRadius);
        // In at once (never through the blocker), back out smoothly once the way is clear.
        if (current < 0 || clear <= current)
        {
            current = clear;
            distancevelocity = 0;
        }
        else current = Damp.Smooth(current, clear, ref distancevelocity, 0.4f, Clock.Delta);
        Transform.Position = pivot + current * back;
        if (shake != null)
        {
            shake.Step(Clock.Delta, feel?.Roughness ?? 0);
            if (shake.Offset != Vector3.Zero || shake.Roll != 0)
            {
                Transform.Position += Vector3.Transform(shake.Offset, rot);
                Transform.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shake.Roll * MathF.PI / 180f);
            }
        }
    }

    /// <summary>Opens the view with speed (half as much from the cab, where the frame moves with the head).</summary>
    void Widen(bool inCab)
    {
        if (lens == null) return;
        var wanted = SpeedFov.At(driven?.Speed ?? 0);
        if (inCab) wanted = SpeedFov.Rest + (wanted - SpeedFov.Rest) * 0.5f;
        fov = fov < 0 ? wanted : Math.Clamp(Damp.Smooth(fov, wanted, ref fovvelocity, FovSmooth, Clock.Delta), SpeedFov.Rest, SpeedFov.Widest);
        lens.FieldOfView = fov;
    }
}
