using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The chase camera of the driving scene: behind the vehicle at a fixed distance, its heading easing after the
/// vehicle's, pitched down so the road ahead fills the view; or sitting at one of the vehicle's fixed viewpoints.
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>Metres behind the vehicle along the camera's own backward axis.</summary>
    public const float Distance = 6.5f;

    public Transform? target;

    /// <summary>Seconds the heading takes to catch up with the vehicle's.</summary>
    public float smooth = 0.3f;

    /// <summary>Metres above the vehicle's origin.</summary>
    public float height = 1f;

    /// <summary>Fixed pitch, degrees downward.</summary>
    public float Angle = 20f;

    public List<Transform?> viewpoints = new() { null };
    public int viewindex;
    float headingvelocity;
    float heading;
    bool started;

    public void SwitchView()
    {
        viewindex++;
        if (viewindex > viewpoints.Count) viewindex = 0;
    }

    protected internal override void OnFirstRun()
    {
        target ??= SceneObject.FindWithTag("Vehicle")?.Transform;
        if (target != null && target.Owner.ChildCount > 1)
        {
            if (viewpoints.Count == 0) viewpoints.Add(null);
            viewpoints[0] = target.Owner.GetChild(1).Transform;
        }
    }

    protected internal override void OnFrame()
    {
        if (target == null || target.Owner.IsDestroyed)
            target = SceneObject.FindWithTag("Player")?.Transform;
        if (target == null) return;
        if (viewindex > 0 && viewindex - 1 < viewpoints.Count && viewpoints[viewindex - 1] is { } view)
        {
            Transform.Position = view.Position;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, view.Rotation, Math.Clamp(Clock.Delta * 5, 0, 1));
            return;
        }
        // A body stepped at 100 Hz is drawn between its last two poses; follow that pose, not the last step's.
        var body = target.Owner.GetComponent<Rigidbody>();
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
            heading = Damp.SmoothAngle(heading, wanted, ref headingvelocity, smooth, Clock.Delta);
        }
        var rot = Transform.FromEuler(new Vector3(Angle, heading, 0));
        Transform.Rotation = rot;
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        Transform.Position = at + new Vector3(0, height, 0) + Distance * back;
    }
}
