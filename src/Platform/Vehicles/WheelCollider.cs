using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Vehicles;

/// <summary>
/// One ray-cast wheel of a vehicle. The object's position is the top of the suspension (the hub at full
/// compression); the wheel hangs down the body's down axis by up to <see cref="SpringLength"/>. The wheel takes no part
/// in collisions: it is a ray, so only the body's own colliders ever touch the ground.
/// Units: metres, kilograms, newtons, N·m, rad/s; angles in degrees.
/// </summary>
public sealed class WheelCollider : Component
{
    float rimOffset;
    Vector3? authored;
    Quaternion? visualBase;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Suspension travel in metres (also its length at full extension). Longer rides higher and softer.</summary>
    public float SpringLength { get; set; } = 0.5f;

    /// <summary>
    /// Tyre width factor (the game uses 0.40 to 0.49). Grip scales with (width / 0.4)^1.5, so 0.49 grips about 36 %
    /// more than 0.40.
    /// </summary>
    public float WheelWidth { get; set; } = 0.4f;

    /// <summary>Spring rate in N/m; 0 picks one so a quarter of the vehicle's weight uses 45 % of the travel.</summary>
    public float SpringStiffness { get; set; }

    /// <summary>Damping as a fraction of critical damping for a quarter of the vehicle's mass.</summary>
    public float DamperRatio { get; set; } = 0.5f;

    /// <summary>Friction coefficient of the tyre at the reference width 0.4 (dry dirt ~1).</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Mass of wheel and tyre in kg; with the radius it sets the spin inertia.</summary>
    public float WheelMass { get; set; } = 20f;

    /// <summary>The visible wheel model: it follows spin, steering, suspension and rim offset every frame.</summary>
    public Transform? VisualWheel { get; set; }

    /// <summary>
    /// Sideways shift of the wheel outward from where it was authored, in metres (a wider track resists rolling over).
    /// Reads back exactly the value set.
    /// </summary>
    public float RimOffset
    {
        get => rimOffset;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"WheelCollider on \"{Owner.Path}\": rim offset {value} ignored");
                return;
            }
            authored ??= Transform.LocalPosition;
            rimOffset = value;
            var a = authored.Value;
            var outward = a.X < 0 ? -1f : 1f;
            Transform.LocalPosition = a + new Vector3(outward * value, 0, 0);
        }
    }

    // ---- read-outs, updated every physics sub-step ----

    public bool IsGrounded { get; private set; }

    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float Compression { get; private set; }

    /// <summary>Distance in metres of the hub below the top of the suspension (SpringLength when in the air).</summary>
    public float SuspensionTravel { get; private set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Spin in rad/s, positive rolling forward.</summary>
    public float AngularVelocity { get; private set; }

    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Spring and damper force in newtons on the body.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>The spring rate (N/m) and the damper rate (N·s/m) the last grounded sub-step worked with.</summary>
    public float SpringRate { get; private set; }
    public float DamperRate { get; private set; }

    /// <summary>Slip speeds at the contact in m/s: tyre surface minus ground along the wheel, and across it.</summary>
    public float ForwardSlip { get; private set; }
    public float SidewaysSlip { get; private set; }

    /// <summary>Size in newtons of the sideways force the tyre put on the body in the last sub-step, and the most it
    /// could carry (grip × load).</summary>
    public float SidewaysForce { get; private set; }
    public float GripLimit { get; private set; }

    public SceneObject? GroundObject { get; private set; }
    public Vector3 ContactPoint { get; private set; }
    public Vector3 ContactNormal { get; private set; }

    /// <summary>Spin angle in radians (for the visual wheel).</summary>
    public float SpinAngle { get; private set; }

    // Set by the vehicle controller each fixed step.
    internal float DriveTorque;
    internal float BrakeTorque;
    internal Vector3 AnchorLocal;

    float lastCompression;
    bool warnedNotFinite;
    internal Vector3 PendingImpulse;
    internal Rigidbody? PendingGround;

    /// <summary>The radius the step works with: a radius that is not a number, or absurd, cannot stop the wheel.</summary>
    internal float UsableRadius => Math.Clamp(float.IsFinite(Radius) ? Radius : 0.4f, 0.05f, 3f);

    internal float Inertia => 0.5f * MathF.Max(1f, WheelMass) * UsableRadius * UsableRadius;

    internal float FrictionCoefficient
    {
        get
        {
            var w = Math.Clamp(float.IsFinite(WheelWidth) ? WheelWidth : 0.4f, 0.05f, 2f);
            return MathF.Max(0, Grip) * MathF.Pow(w / 0.4f, 1.5f);
        }
    }

    protected internal override void OnCreate() => authored ??= Transform.LocalPosition;

    /// <summary>Stops the wheel's spin and forgets the last compression (after a vehicle reset).</summary>
    public void ResetState()
    {
        AngularVelocity = 0;
        lastCompression = 0;
        IsGrounded = false;
    }

    /// <summary>One sub-step of suspension, tyre and spin for this wheel. <paramref name="quarterMass"/> in kg.</summary>
    internal void Simulate(PhysicsWorld world, Rigidbody rb, Vector3 objPos, Quaternion rot, float quarterMass, int groundedWheels, Matrix4x4 invInertia, float dt)
    {
        var radius = UsableRadius;
        var travel = Math.Clamp(float.IsFinite(SpringLength) ? SpringLength : 0.5f, 0.02f, 3f);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var anchor = objPos + Vector3.Transform(AnchorLocal, rot);
        var reach = travel + radius;
        var inertia = 0.5f * MathF.Max(1f, WheelMass) * radius * radius;
        // A value that is not a number (a broken setting upstream) would poison the spin and, through MathF.Sign,
        // throw on every sub-step from then on: it counts as nothing, and is reported once.
        if (!float.IsFinite(DriveTorque) || !float.IsFinite(BrakeTorque) || !float.IsFinite(AngularVelocity) || !float.IsFinite(lastCompression))
        {
            NotFinite($"drive {DriveTorque}, brake {BrakeTorque}, spin {AngularVelocity}");
            if (!float.IsFinite(DriveTorque)) DriveTorque = 0;
            if (!float.IsFinite(BrakeTorque)) BrakeTorque = 0;
            if (!float.IsFinite(AngularVelocity)) AngularVelocity = 0;
            if (!float.IsFinite(lastCompression)) lastCompression = 0;
        }

        // Drive and brake change the spin first; the tyre's friction then pulls it toward the ground speed.
        var w = AngularVelocity + DriveTorque * dt / inertia;
        var brakeDw = MathF.Max(0, BrakeTorque) * dt / inertia;

        if (!world.Raycast(anchor, -up, reach, out var hit, ignore: rb))
        {
            IsGrounded = false;
            PendingImpulse = Vector3.Zero;
            PendingGround = null;
            GroundObject = null;
            Compression = 0;
            SuspensionTravel = travel;
            SuspensionForce = 0;
            SidewaysForce = GripLimit = 0;
            ForwardSlip = SidewaysSlip = 0;
            lastCompression = 0;
            w = MathF.Abs(w) <= brakeDw ? 0 : w - MathF.Sign(w) * brakeDw;
            w *= 1f - 0.2f * dt; // bearing drag in the air
            AngularVelocity = w;
            SpinAngle = WrapAngle(SpinAngle + w * dt);
            return;
        }

        var compressionM = reach - hit.Distance;
        var x = MathF.Min(compressionM, travel);
        var k = SpringStiffness > 0 ? SpringStiffness : quarterMass * PhysicsWorld.StandardGravity / (0.45f * travel);
        var c = MathF.Max(0, DamperRatio) * 2f * MathF.Sqrt(k * quarterMass);
        SpringRate = k;
        DamperRate = c;
        var force = k * x + c * (x - lastCompression) / dt;
        // Past full compression a stiff bump stop takes over, so a hard landing does not drop the body on the ground.
        if (compressionM > travel)
            force += 10f * k * (compressionM - travel);
        force = MathF.Max(0, force);
        lastCompression = x;

        var p = hit.Point;
        var n = hit.Normal;
        // Tyre frame on the ground: along the steered wheel and across it.
        var steer = SteerAngle * MathF.PI / 180f;
        var wheelFwd = Vector3.Transform(new Vector3(MathF.Sin(steer), 0, MathF.Cos(steer)), rot);
        var fwd = wheelFwd - n * Vector3.Dot(n, wheelFwd);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), n);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        var v = rb.GetPointVelocity(p);
        if (hit.Rigidbody is { } groundBody && groundBody != rb)
            v -= groundBody.GetPointVelocity(p);
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);

        // Rolling resistance and brakes oppose the spin and never reverse it within a step.
        brakeDw += 0.015f * force * radius * dt / inertia;
        w = MathF.Abs(w) <= brakeDw ? 0 : w - MathF.Sign(w) * brakeDw;

        // Forces that would cancel the slip within this sub-step. Each grounded wheel takes its share, and the mass
        // the contact point feels includes the body's turning (a push at the ground also rolls and yaws the body);
        // with the plain quarter mass the four wheels over-correct and the parked vehicle creeps.
        var share = 1f / MathF.Max(1, groundedWheels);
        var slipLong = w * radius - vLong;
        var bodyLong = share * EffectiveMass(rb, p, fwd, invInertia);
        var longMass = 1f / (1f / bodyLong + radius * radius / inertia);
        var fLong = 0.8f * slipLong * longMass / dt;
        var fLat = -0.8f * vLat * share * EffectiveMass(rb, p, side, invInertia) / dt;
        var mu = FrictionCoefficient;
        var limit = mu * force;
        var demand = MathF.Sqrt(fLong * fLong + fLat * fLat);
        if (demand > limit && demand > 0)
        {
            // A tyre that breaks away slides with less grip; below walking pace it never counts as sliding,
            // so a parked vehicle does not chatter between sticking and slipping.
            var slipSpeed = MathF.Sqrt(slipLong * slipLong + vLat * vLat);
            var slide = Math.Clamp((slipSpeed - 0.5f) / 1.5f, 0, 1);
            var scale = limit * (1f - 0.25f * slide) / demand;
            fLong *= scale;
            fLat *= scale;
        }
        w -= fLong * radius * dt / inertia;
        if (!float.IsFinite(w)) { NotFinite($"spin {w}"); w = 0; }

        // Applied by the controller once every wheel has looked at the same velocities: wheel by wheel, each one's
        // correction would show up at the next as slip to undo, and the vehicle would settle into a slow creep.
        PendingImpulse = (up * force + fwd * fLong + side * fLat) * dt;
        if (!float.IsFinite(PendingImpulse.X) || !float.IsFinite(PendingImpulse.Y) || !float.IsFinite(PendingImpulse.Z))
        {
            // One bad push would leave the body itself not a number, past any repair.
            NotFinite($"impulse {PendingImpulse}");
            PendingImpulse = Vector3.Zero;
        }
        PendingGround = hit.Rigidbody is { } other && other != rb && other.Kind == BodyKind.Dynamic ? other : null;

        IsGrounded = true;
        GroundObject = hit.Object;
        ContactPoint = p;
        ContactNormal = n;
        Compression = x / travel;
        SuspensionTravel = MathF.Max(0, hit.Distance - radius);
        SuspensionForce = force;
        SidewaysForce = MathF.Abs(fLat);
        GripLimit = limit;
        ForwardSlip = slipLong;
        SidewaysSlip = vLat;
        AngularVelocity = w;
        SpinAngle = WrapAngle(SpinAngle + w * dt);
    }

    void NotFinite(string what)
    {
        if (warnedNotFinite) return;
        warnedNotFinite = true;
        Log.Warning($"WheelCollider on \"{Owner.Path}\": {what} is not a number; treated as 0");
    }

    /// <summary>Mass in kg that a push along <paramref name="dir"/> at a world point of the body meets.</summary>
    static float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 dir, Matrix4x4 invInertia)
    {
        var r = point - rb.WorldCenterOfMass;
        var rxd = Vector3.Cross(r, dir);
        var inv = 1f / rb.Mass + Vector3.Dot(rxd, Vector3.Transform(rxd, invInertia));
        return 1f / inv;
    }

    static float WrapAngle(float a) => a % (2f * MathF.PI);

    protected internal override void OnFrame()
    {
        if (VisualWheel == null) return;
        var rb = Owner.GetComponentInParent<Rigidbody>();
        var bodyRot = rb?.Transform.Rotation ?? Transform.Rotation;
        // The model's own turn relative to the body, taken the first time (left wheels are often mirrored).
        visualBase ??= Quaternion.Normalize(Quaternion.Concatenate(VisualWheel.Rotation, Quaternion.Inverse(bodyRot)));
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        VisualWheel.Position = Transform.Position - up * SuspensionTravel;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        VisualWheel.Rotation = Quaternion.Concatenate(visualBase.Value, Quaternion.Concatenate(spin, Quaternion.Concatenate(steer, bodyRot)));
    }
}
