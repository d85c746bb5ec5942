using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

public enum BodyKind
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved by code through its transform; pushes dynamic bodies, is pushed by nothing.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>
/// A rigid body on a scene object. The colliders on this object and its children make up its shape. After each
/// physics step the object's transform follows the body; when code moves the transform (or calls
/// <see cref="MoveTo"/>), the body jumps there before the next step. Units: kg, metres, seconds, radians.
/// </summary>
public sealed class Rigidbody : Component
{
    BodyKind kind = BodyKind.Dynamic;
    float mass = 1f;
    Vector3 centerOfMass;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool canSleep = true;
    Vector3 pendingVelocity, pendingAngular;
    Vector3 forceSum, torqueSum;

    internal RigidBody? Body { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal readonly List<Collider> Colliders = new();

    // The pose the transform had right after the last sync; anything else means code moved the object.
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;

    /// <summary>
    /// Draw the body between its last two physics poses (by <see cref="Engine.FixedStepFraction"/>) instead of at the
    /// last one, so a vehicle stepped at 100 Hz moves evenly in a 60 Hz picture. Physics and code see the real pose.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>Where the body is drawn this frame: the in-between pose when <see cref="Interpolate"/> is on.</summary>
    public Vector3 InterpolatedPosition =>
        Interpolate && Body != null ? Vector3.Lerp(PreviousPosition, SyncedPosition, Engine.FixedStepFraction) : Transform.Position;

    public Quaternion InterpolatedRotation =>
        Interpolate && Body != null ? Quaternion.Slerp(PreviousRotation, SyncedRotation, Engine.FixedStepFraction) : Transform.Rotation;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            if (Body == null) return;
            // The library keeps the velocity of a body switched to kinematic; a frozen body must stand still. It
            // refuses a velocity on a static body, so the body is stopped before it becomes one.
            if (value != BodyKind.Dynamic)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            Body.MotionType = ToMotion(value);
            if (value == BodyKind.Static)
                Body.SetActivationState(false);
            if (value == BodyKind.Dynamic)
                ApplyMass();
        }
    }

    public bool IsKinematic { get => kind == BodyKind.Kinematic; set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic; }

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on \"{Owner?.Path}\": mass {value} kg is not usable; keeping {mass} kg");
                return;
            }
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Centre of mass in the object's local frame (metres). A low centre makes a vehicle harder to roll.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            World?.RebuildBody(this);
        }
    }

    /// <summary>Linear drag in 1/s: the fraction of velocity lost per second (small values).</summary>
    public float Drag { get => drag; set { drag = Math.Max(0, value); ApplyDamping(); } }

    /// <summary>Angular drag in 1/s.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0, value); ApplyDamping(); } }

    public bool UseGravity { get => useGravity; set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; } }

    /// <summary>When false the body never falls asleep.</summary>
    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (Body != null) Body.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        }
    }

    /// <summary>Velocity of the centre of mass in m/s, world frame.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.N() ?? pendingVelocity;
        set
        {
            if (!JitterMath.Finite(value)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": velocity {value} ignored"); return; }
            pendingVelocity = value;
            if (Body != null && kind != BodyKind.Static) { Body.Velocity = value.J(); Body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in rad/s, world frame.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.N() ?? pendingAngular;
        set
        {
            if (!JitterMath.Finite(value)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": angular velocity {value} ignored"); return; }
            pendingAngular = value;
            if (Body != null && kind != BodyKind.Static) { Body.AngularVelocity = value.J(); Body.SetActivationState(true); }
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>World position of the centre of mass (the body's own position).</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.N() ?? Transform.TransformPoint(centerOfMass);

    /// <summary>Orientation of the body (the object's world rotation), current inside physics sub-steps too.</summary>
    public Quaternion Rotation => Body?.Orientation.N() ?? Transform.Rotation;

    /// <summary>Velocity in m/s of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.Velocity.N() + Vector3.Cross(Body.AngularVelocity.N(), worldPoint - Body.Position.N());
    }

    /// <summary>A force in newtons through the centre of mass, for the coming physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!JitterMath.Finite(force)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": force {force} ignored"); return; }
        forceSum += force;
    }

    /// <summary>A force in newtons at a world point, for the coming physics step (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!JitterMath.Finite(force) || !JitterMath.Finite(worldPoint)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": force {force} at {worldPoint} ignored"); return; }
        forceSum += force;
        torqueSum += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>An impulse in N·s at a world point, applied at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!JitterMath.Finite(impulse) || !JitterMath.Finite(worldPoint)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": impulse {impulse} at {worldPoint} ignored"); return; }
        if (Body == null || kind != BodyKind.Dynamic) return;
        Body.ApplyImpulse(impulse.J(), worldPoint.J());
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (!JitterMath.Finite(impulse)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": impulse {impulse} ignored"); return; }
        if (Body == null || kind != BodyKind.Dynamic) return;
        Body.ApplyImpulse(impulse.J());
    }

    public void Sleep() { if (Body != null && canSleep) Body.SetActivationState(false); }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Puts the body and its object at a world pose at once and stops it (velocities and pending forces cleared):
    /// the clean way to reset a vehicle.
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.Finite(position)) { Log.Warning($"Rigidbody on \"{Owner.Path}\": cannot move to {position}"); return; }
        Transform.Position = position;
        Transform.Rotation = rotation;
        StopMotion();
        World?.Teleport(this);
    }

    /// <summary>Zeroes both velocities and forgets forces added for the coming step.</summary>
    public void StopMotion()
    {
        pendingVelocity = pendingAngular = Vector3.Zero;
        forceSum = torqueSum = Vector3.Zero;
        if (Body != null)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Owner.Scene).AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    // ---- called by the world ----

    internal static MotionType ToMotion(BodyKind k) => k switch
    {
        BodyKind.Kinematic => MotionType.Kinematic,
        BodyKind.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    internal void Configure()
    {
        if (Body == null) return;
        Body.MotionType = ToMotion(kind);
        Body.AffectedByGravity = useGravity;
        Body.DeactivationTime = canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        ApplyMass();
        ApplyDamping();
        if (kind == BodyKind.Dynamic)
        {
            Body.Velocity = pendingVelocity.J();
            Body.AngularVelocity = pendingAngular.J();
        }
        // A static body sleeps from the start, as the bodyless scenery does (see the world's colliders).
        else if (kind == BodyKind.Static)
            Body.SetActivationState(false);
    }

    internal void ApplyMass()
    {
        if (Body == null || kind != BodyKind.Dynamic) return;
        if (Body.Shapes.Count == 0)
            Body.SetMassInertia(new JSymmetricMatrix(mass, 0, 0, mass, 0, mass), mass);
        else
            Body.SetMassInertia(mass);
    }

    void ApplyDamping()
    {
        if (Body == null || World == null) return;
        // The library damps once per sub-step by a fraction; convert from 1/s.
        var h = World.SubstepDelta;
        Body.Damping = (Math.Clamp(drag * h, 0, 1), Math.Clamp(angularDrag * h, 0, 1));
    }

    /// <summary>Turns the forces summed since the last step into impulses for this step (they act in this step).</summary>
    internal void FlushForces(float dt)
    {
        if (Body == null) { forceSum = torqueSum = Vector3.Zero; return; }
        if (kind == BodyKind.Dynamic && (forceSum != Vector3.Zero || torqueSum != Vector3.Zero))
        {
            Body.ApplyImpulse((forceSum * dt).J());
            // Angular impulse through the world inverse inertia.
            var dw = Vector3.Transform(torqueSum * dt, InverseInertiaWorld());
            Body.AngularVelocity = (Body.AngularVelocity.N() + dw).J();
            Body.SetActivationState(true);
        }
        forceSum = torqueSum = Vector3.Zero;
    }

    /// <summary>World-frame inverse inertia as a rotation-free matrix (row-vector convention).</summary>
    internal Matrix4x4 InverseInertiaWorld()
    {
        ref var d = ref Body!.Data;
        var m = d.InverseInertiaWorld;
        return new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M12, m.M22, m.M23, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1);
    }
}
