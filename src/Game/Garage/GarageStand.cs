using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// A vehicle standing on the garage turntable. Its body is kinematic, so the physics world leaves it alone; this
/// stand moves it instead. The height and pitch it rests at come from its own wheel components: each wheel
/// hangs below its top by its travel less the sag of its spring (as on the road) with the tyre on the deck. When the garage lifts the vehicle to show it, it drops under gravity; when a spring or a wheel changes,
/// it rises or sinks onto the new rest on a damped spring, bobbing briefly, while the turntable turns. The
/// visible wheels stay on the deck whenever they reach it and hang at full travel when they do not.
/// </summary>
public class GarageStand : Behaviour
{
    /// <summary>Local height of the vehicle's origin when it stands on the turntable with its authored springs, metres.</summary>
    public float StandHeight;

    /// <summary>Fraction of the suspension travel a wheel hangs below its top at rest (a parked vehicle's 55 %).</summary>
    public float RestTravel = 0.55f;

    /// <summary>How quickly the body settles on its springs: natural frequency in rad/s and damping ratio.</summary>
    public float SettleFrequency = 12f, SettleDamping = 0.7f;

    /// <summary>This garage visit has put the stored wheel gap on this rig (it adds to the suspension's scale once).</summary>
    internal bool GapApplied { get; set; }

    /// <summary>This garage visit has widened this rig's visible tyres for the stored tyre radius (once, as the gap).</summary>
    internal bool RadiusApplied { get; set; }

    float vy, pitch, pitchRate;
    Quaternion? baseRotation;
    VehicleController? vehicle;

    protected override void OnCreate()
    {
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.Kind = BodyKind.Kinematic;
            rb.UseGravity = false;
        }
        vehicle = GetComponent<VehicleController>();
    }

    /// <summary>
    /// Where the body rests on its wheels as they are set now: the origin's height above the deck and the nose-up
    /// pitch in radians (front springs longer than the rear lift the nose).
    /// </summary>
    public (float Height, float Pitch) Rest()
    {
        if (vehicle is not { Wheels.Count: >= 4 } v) return (StandHeight, 0);
        // Per axle: the wheel centre's height in the body's frame as it hangs at rest (its top less the travel
        // less the spring's sag, as on the road), its distance along the body, and the tyre's radius.
        float yf = 0, yr = 0, zf = 0, zr = 0, rf = 0, rr = 0;
        int nf = 0, nr = 0;
        for (var i = 0; i < v.Wheels.Count; i++)
        {
            var w = v.Wheels[i];
            var p = w.Transform.LocalPosition;
            var centre = p.Y + w.MountHeight - (w.RideFrequency > 0 ? w.RestHang : Length(w) * RestTravel);
            if (p.Z >= 0) { yf += centre; zf += p.Z; rf += Radius(w); nf++; }
            else { yr += centre; zr += p.Z; rr += Radius(w); nr++; }
        }
        if (nf == 0 || nr == 0) return (StandHeight, 0);
        (yf, yr, zf, zr, rf, rr) = (yf / nf, yr / nr, zf / nf, zr / nr, rf / nf, rr / nr);
        return VehicleController.RestPose(yf, zf, rf, yr, zr, rr);
    }

    static float Radius(WheelCollider w) => Math.Clamp(float.IsFinite(w.Radius) ? w.Radius : 0.4f, 0.05f, 3f);

    static float Length(WheelCollider w) => Math.Clamp(float.IsFinite(w.SpringLength) ? w.SpringLength : 0.5f, 0.02f, 3f);

    void Settle(float dt, float height, float restPitch)
    {
        // The springs push only while the tyres touch: from the rest height plus the sag of the weight upward.
        // Above that the body falls freely, below it they hold it up; at rest both balance exactly.
        var k = SettleFrequency * SettleFrequency;
        var c = 2 * SettleDamping * SettleFrequency;
        var p = Transform.LocalPosition;
        var touch = height + PhysicsWorld.StandardGravity / k;
        var push = MathF.Max(0, k * (touch - p.Y) - c * vy);
        vy += (push - PhysicsWorld.StandardGravity) * dt;
        p.Y += vy * dt;
        if (MathF.Abs(p.Y - height) < 1e-5f && MathF.Abs(vy) < 1e-4f)
        {
            p.Y = height;
            vy = 0;
        }
        Transform.LocalPosition = p;
        pitchRate += (-k * (pitch - restPitch) - c * pitchRate) * dt;
        pitch += pitchRate * dt;
        // Nose up is a turn about the vehicle's own x axis that lifts +z: a negative angle.
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch), baseRotation!.Value);
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.Delta;
        baseRotation ??= Transform.LocalRotation;
        var (height, restPitch) = Rest();
        // In steps of at most 1/120 s, so a slow window frame cannot make the stiff settle spring blow up.
        var steps = (int)MathF.Ceiling(dt * 120);
        for (var n = 0; n < steps; n++)
            Settle(dt / steps, height, restPitch);
        if (vehicle == null) return;
        var up = Transform.Up;
        var localUp = Vector3.Transform(Vector3.UnitY, Transform.LocalRotation).Y;
        var local = Matrix4x4.CreateFromQuaternion(Transform.LocalRotation) * Matrix4x4.CreateTranslation(Transform.LocalPosition);
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var wheels = vehicle.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] is not { VisualWheel: { } visual } w) continue;
            // The wheel's top above the deck, in the turntable's frame: the tyre sits on the deck when it reaches it.
            // The top of its suspension is where the springs are mounted, which may sit above or below the wheel's
            // place when the two pairs differ in length.
            var top = Vector3.Transform(w.Transform.LocalPosition + Vector3.UnitY * w.MountHeight, local).Y;
            // The wheel slides along the body's tilted down axis: it covers more than the height it drops.
            var travel = Math.Clamp((top - Radius(w)) / MathF.Max(0.2f, localUp), 0, Length(w));
            visual.Position = w.Transform.Position + up * (w.MountHeight - travel);
        }
    }
}
