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
    /// The tyre setting (the game uses 0.40 to 0.49): a bigger tyre rolls on a larger radius, so it stands higher,
    /// clears more and is geared taller (0.49 rolls on a 4.5 % larger radius than 0.40). It never grips beyond the
    /// ground: grip is the ground's and the tyre compound's, not the size's.
    /// </summary>
    public float WheelWidth { get; set; } = 0.4f;

    /// <summary>
    /// How far in metres the top of the suspension sits above the wheel object, in the body's frame (negative: below).
    /// A workshop that fits a long spring at one end and a short one at the other mounts them so that the body still
    /// stands near level; the wheel hangs from here.
    /// </summary>
    public float MountHeight { get; set; }

    /// <summary>Spring rate in N/m; 0 derives one from <see cref="RideFrequency"/>, or, without that, so that the
    /// wheel's share of the weight uses 45 % of the travel.</summary>
    public float SpringStiffness { get; set; }

    /// <summary>
    /// Ride frequency in Hz of this corner at <see cref="RideTravel"/> of travel (0: the 45 % sag rule). The spring
    /// rate is m·(2πf)² for the mass the wheel carries, softened in proportion as the travel grows past that (a longer
    /// spring is a softer one) and stiffened as it shrinks.
    /// </summary>
    public float RideFrequency { get; set; }

    /// <summary>The travel in metres at which the spring gives <see cref="RideFrequency"/>: the vehicle's stock spring
    /// (0.5 m on most; a monster truck's long-travel suspension is longer).</summary>
    public float RideTravel { get; set; } = 0.5f;

    /// <summary>The stock travel the step works with: never below 2 cm, and a value that is not a number counts as 0.5 m.</summary>
    internal float UsableRideTravel => Math.Clamp(float.IsFinite(RideTravel) ? RideTravel : 0.5f, 0.02f, 3f);

    /// <summary>Damping while the spring compresses, as a fraction of critical damping for the mass the wheel carries.</summary>
    public float DamperRatio { get; set; } = 0.5f;

    /// <summary>Damping while it extends again (a fraction of critical); 0 uses <see cref="DamperRatio"/>. Rebound damped
    /// harder than bump keeps the body from springing up off a bump or a ramp's lip.</summary>
    public float ReboundDamperRatio { get; set; }

    /// <summary>How much the compression damping grows from the middle of the travel to full compression: 2 makes it
    /// three times as strong at the bump stop. 0: the same all through the stroke.</summary>
    public float DeepStrokeDamping { get; set; } = 2f;

    /// <summary>The tyre compound's share of the ground's friction (1: the ground's µ; a soft rally tyre 1.05).</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Rolling resistance of the tyre as a share of its load (0.015 on firm ground; soft ground adds its own).</summary>
    public float RollingResistance { get; set; } = 0.015f;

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

    /// <summary>The damper rate (N·s/m) in rebound, as the last grounded sub-step worked it out.</summary>
    public float ReboundRate { get; private set; }

    /// <summary>The anti-roll bar's share of <see cref="SuspensionForce"/> in newtons in the last grounded sub-step:
    /// positive on the wheel of an axle that is compressed more (the outer wheel in a bend), negative on the other.</summary>
    public float AntiRollLoad { get; private set; }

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

    /// <summary>The ground's friction coefficient under the wheel in the last sub-step (0 in the air).</summary>
    public float GroundFriction { get; private set; }

    // Set by the vehicle controller each fixed step.
    internal float DriveTorque;
    internal float BrakeTorque;
    internal Vector3 AnchorLocal;

    /// <summary>Held still by the parking hold or the handbrake: the wheel does not turn, whatever the torque on it.</summary>
    internal bool Locked;

    /// <summary>The mass in kg this wheel carries at rest (the controller's share by the centre of mass); 0: a plain share.</summary>
    internal float CornerMass;

    /// <summary>The anti-roll bar's push on this wheel in newtons, along the body's up (negative: it lifts the wheel's
    /// side of the body), set by the controller each sub-step from the axle's difference in compression.</summary>
    internal float AntiRollForce;

    /// <summary>How far in metres the spring was compressed in the last sub-step (0 in the air).</summary>
    internal float CompressedBy => lastCompression;

    float lastCompression;
    bool placed = true;
    Vector3? holdAnchor;
    bool warnedNotFinite;
    internal Vector3 PendingImpulse;

    /// <summary>The part of <see cref="PendingImpulse"/> that is the spring and damper's push along the body's up.</summary>
    internal Vector3 PendingLift;
    internal Rigidbody? PendingGround;

    /// <summary>The rolling radius the step works with: the tyre's radius grown by the tyre setting; a value that is not
    /// a number, or absurd, cannot stop the wheel.</summary>
    internal float UsableRadius
    {
        get
        {
            var r = Math.Clamp(float.IsFinite(Radius) ? Radius : 0.4f, 0.05f, 3f);
            var size = Math.Clamp(float.IsFinite(WheelWidth) ? WheelWidth : 0.4f, 0.3f, 0.6f);
            return r * (1f + 0.5f * (size - 0.4f));
        }
    }

    /// <summary>The radius in metres the tyre rolls on, with the tyre setting.</summary>
    public float RollingRadius => UsableRadius;

    /// <summary>
    /// How far in metres the hub hangs below the top of the suspension when the vehicle stands at rest: the travel less
    /// the spring's sag under the wheel's share of the weight (by the ride frequency; 55 % of the travel by the plain rule).
    /// </summary>
    public float RestHang
    {
        get
        {
            var travel = Math.Clamp(float.IsFinite(SpringLength) ? SpringLength : 0.5f, 0.02f, 3f);
            if (!(RideFrequency > 0) || SpringStiffness > 0) return 0.55f * travel;
            var sag = PhysicsWorld.StandardGravity * travel / (UsableRideTravel * Square(2f * MathF.PI * RideFrequency));
            return MathF.Max(0, travel - sag);
        }
    }

    /// <summary>The mount height the step works with: a value that is not a number counts as none.</summary>
    internal float UsableMount => float.IsFinite(MountHeight) ? Math.Clamp(MountHeight, -1f, 1f) : 0;

    internal float Inertia => 0.5f * MathF.Max(1f, WheelMass) * UsableRadius * UsableRadius;

    /// <summary>The tyre compound's factor on the ground's friction: never negative (the roster keeps its tyres at 1.2 or less).</summary>
    internal float TyreFactor => Math.Clamp(float.IsFinite(Grip) ? Grip : 1f, 0, 4f);

    /// <summary>The friction of a collider at a point: its by-place friction where it has one, else its own; a value
    /// that is not a number counts as firm dirt.</summary>
    static float SurfaceFriction(Collider c, Vector3 point)
    {
        var mu = c.FrictionAt != null ? c.FrictionAt(point) : c.Friction;
        return float.IsFinite(mu) ? Math.Clamp(mu, 0, 2f) : 0.65f;
    }

    protected internal override void OnCreate() => authored ??= Transform.LocalPosition;

    /// <summary>Stops the wheel's spin and forgets the last compression (after a vehicle reset).</summary>
    public void ResetState()
    {
        AngularVelocity = 0;
        lastCompression = 0;
        placed = true;
        holdAnchor = null;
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
            PendingImpulse = PendingLift = Vector3.Zero;
            PendingGround = null;
            GroundObject = null;
            Compression = 0;
            SuspensionTravel = travel;
            SuspensionForce = 0;
            SidewaysForce = GripLimit = 0;
            ForwardSlip = SidewaysSlip = 0;
            GroundFriction = 0;
            lastCompression = 0;
            placed = false;
            w = Locked ? 0 : MathF.Abs(w) <= brakeDw ? 0 : w - MathF.Sign(w) * brakeDw;
            w *= 1f - 0.2f * dt; // bearing drag in the air
            AngularVelocity = w;
            SpinAngle = WrapAngle(SpinAngle + w * dt);
            return;
        }

        // A ray that starts inside a solid (a rock pushed into the wheel) hits it at distance 0: the wheel is at full
        // compression, pushed out along the face the physics reports (a box's face the ray came in through), or where
        // it reports none, the solid's top face; never a huge push or a NaN.
        var inside = !(hit.Distance > 1e-4f) || !JitterFinite(hit.Normal);
        var n = !inside || JitterFinite(hit.Normal) ? hit.Normal : InsideNormal(world, rb, anchor, up, reach);
        var compressionM = inside ? travel : reach - hit.Distance;
        var x = MathF.Min(compressionM, travel);
        var m = CornerMass > 0 ? CornerMass : quarterMass;
        var k = SpringStiffness > 0 ? SpringStiffness
            : RideFrequency > 0 ? m * Square(2f * MathF.PI * RideFrequency) * UsableRideTravel / travel
            : quarterMass * PhysicsWorld.StandardGravity / (0.45f * travel);
        // Put down with its wheels already on the ground (a reset, a vehicle placed at rest), the spring starts
        // where it stands: measured from full extension, the first step's compression would read as a blow at
        // tens of metres a second and the damper would throw the body off its springs.
        // Otherwise the compression rate comes from the last sub-step's compression; on the first touch after the air
        // there is none, and the jump from nothing to the whole landing's compression in one sub-step would read as a
        // huge rate (a damper spike that throws the wheel back off the ground): then the rate is how fast the
        // suspension's top closes on the ground.
        var rate = placed ? 0
            : IsGrounded ? (x - lastCompression) / dt
            : MathF.Max(0, Vector3.Dot(rb.GetPointVelocity(anchor) - (hit.Rigidbody is { } under && under != rb ? under.GetPointVelocity(anchor) : Vector3.Zero), -up));
        placed = false;
        var ratio = rate < 0 && ReboundDamperRatio > 0 ? ReboundDamperRatio : DamperRatio;
        // Deep in its stroke the damper stiffens (bypass ports close past the middle of the travel): a landing is
        // caught before the springs run out, while the ride about the rest height keeps its own damping.
        if (rate > 0) ratio *= 1f + DeepStrokeDamping * Math.Clamp((x / travel - 0.35f) / 0.4f, 0, 1);
        var c = MathF.Max(0, ratio) * 2f * MathF.Sqrt(k * m);
        SpringRate = k;
        DamperRate = MathF.Max(0, DamperRatio) * 2f * MathF.Sqrt(k * m);
        ReboundRate = c;
        // The anti-roll bar twists with the difference between this wheel's compression and its partner's across the
        // axle: it loads the outer wheel of a bend and unloads the inner one, so the axle carries more of the roll.
        var bar = float.IsFinite(AntiRollForce) ? AntiRollForce : 0;
        AntiRollLoad = bar;
        // A damper's valves blow off past a few metres a second of shaft speed (a hard landing is 4 to 6): a wheel
        // jumping several centimetres within one sub-step (the vehicle put somewhere new, a ray starting inside a
        // solid) must not read as a shaft speed of tens of metres a second and throw the vehicle.
        var force = k * x + c * Math.Clamp(rate, -MostShaftSpeed, MostShaftSpeed) + bar;
        // Past full compression a stiff bump stop takes over, so a hard landing does not drop the body on the ground;
        // it works over the tyre's own squash only (a quarter of the radius), so a wheel jammed into a solid cannot
        // throw the vehicle into the air.
        if (compressionM > travel)
            force += 10f * k * MathF.Min(compressionM - travel, 0.25f * radius);
        force = MathF.Max(0, force);
        lastCompression = x;

        var p = inside ? anchor : hit.Point;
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
        // What gravity will add along the ground within this sub-step: the tyre's hold cancels it as well, so a
        // vehicle standing on a slope ends the sub-step standing, not sliding by a sub-step's worth of gravity.
        var g = world.Gravity;
        var gLong = Vector3.Dot(g, fwd) * dt;
        var gLat = Vector3.Dot(g, side) * dt;

        var groundMu = SurfaceFriction(hit.Collider, p);
        // Load sensitivity: a tyre pressed harder than its share of the weight grips with a little less µ, so the
        // loaded outer wheels of a bend do not carry all the extra load as grip.
        var nominal = MathF.Max(1f, m * PhysicsWorld.StandardGravity);
        var load = Math.Clamp(1f - 0.1f * (force / nominal - 1f), 0.8f, 1.08f);
        var mu = groundMu * TyreFactor * load;

        // The brake (and the tyre's rolling resistance) can put at most this angular impulse on the wheel this sub-step.
        var brakeImpulse = (MathF.Max(0, BrakeTorque) + RollingResistance * force * radius) * dt;

        // Forces that would cancel the slip within this sub-step. Each grounded wheel takes its share, and the mass
        // the contact point feels includes the body's turning (a push at the ground also rolls and yaws the body);
        // with the plain quarter mass the four wheels over-correct and the parked vehicle creeps.
        var share = 1f / MathF.Max(1, groundedWheels);
        var bodyLong = share * EffectiveMass(rb, p, fwd, invInertia);
        var bodyLat = share * EffectiveMass(rb, p, side, invInertia);
        var slow = MathF.Sqrt(vLong * vLong + vLat * vLat) < 0.5f;
        // At a crawl the tyre holds outright (static friction); under way it corrects most of the slip each
        // sub-step, which keeps the stiff tyre from ringing.
        var gain = slow ? 1f : 0.8f;
        // A held wheel also remembers where it stood and pulls back toward it, so what the sub-steps leave over
        // (the four wheels share the body's mass only roughly) never adds up to a creep.
        var held = slow && (Locked || BrakeTorque > 0);
        if (!held || holdAnchor is not { } anchorAt || Vector3.DistanceSquared(anchorAt, p) > 0.01f) holdAnchor = held ? p : null;
        var drift = holdAnchor is { } at ? p - at : Vector3.Zero;
        gLong += 0.1f / dt * Vector3.Dot(drift, fwd);
        gLat += 0.1f / dt * Vector3.Dot(drift, side);
        var jLat = -gain * (vLat + gLat) * bodyLat;

        // Along the wheel, wheel and body are solved together. First: can the brake keep the wheel still while the
        // tyre stops the contact? If so the wheel is held, a static constraint, and the ground stops the body
        // directly. If not, the brake slips at its full strength and the tyre rolls the wheel at the ground's speed:
        // the brake's whole torque reaches the ground, whatever the speed (not a drag through the wheel's small
        // inertia, which faded as the vehicle slowed).
        var jHold = -gain * (vLong + gLong) * bodyLong;
        // What the tyre pushes along the wheel while the wheel is held: the push that stops the contact, shared with
        // the sideways push within the friction circle as a held tyre slides (against its slip, so a tyre sliding
        // sideways still pushes along the wheel by the share of its slide along the wheel). A brake that can resist
        // that much twist holds the wheel; a lighter one (engine braking in a slide) lets the tyre roll it.
        var limitImpulse = MathF.Max(0, mu * force * dt);
        var heldDemand = MathF.Sqrt(jHold * jHold + jLat * jLat);
        var heldLong = heldDemand > limitImpulse ? jHold * limitImpulse / heldDemand : jHold;
        var needed = inertia * w - heldLong * radius;
        var brakeHolds = Locked || BrakeTorque > 0 && MathF.Abs(needed) <= brakeImpulse;
        float jLong, brakeL;
        if (brakeHolds)
        {
            // Held: the contact asks to stop outright; past the grip the friction circle below shares what the tyre
            // has between the slide along and across, as a locked tyre slides.
            jLong = jHold;
            brakeL = needed;
        }
        else
        {
            // The brake (and rolling resistance) at full strength, toward holding the wheel.
            brakeL = MathF.Sign(needed) * brakeImpulse;
            jLong = gain * (radius * w - vLong - gLong - brakeL * radius / inertia) / (radius * radius / inertia + 1f / bodyLong);
        }
        var slipLong = w * radius - vLong;
        var fLong = jLong / dt;
        var fLat = jLat / dt;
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
            // A sliding tyre's friction points against its slip, not along what would have stopped it: a wheel
            // rolling in a sideways slide pushes across, a braked one against the motion, a spinning one along the
            // wheel.
            // The slip is the tyre's as the sub-step starts: the spin the drive or the brake gave the wheel within
            // it is the tyre's to take back, not a slide of its own.
            var startSlip = AngularVelocity * radius - vLong;
            var startSpeed = MathF.Sqrt(startSlip * startSlip + vLat * vLat);
            // A tyre just past its grip still mostly holds its line; the direction turns with the slide, fully
            // against the slip from 3 m/s of it. A driven wheel is left to the traction aid, which keeps it near the
            // ground's speed: the drive's own spin within a sub-step is no slide to point along.
            var turn = DriveTorque != 0 ? 0 : Math.Clamp((startSpeed - 1f) / 2f, 0, 1);
            if (turn > 0)
            {
                var size = limit * (1f - 0.25f * slide);
                fLong = (1f - turn) * fLong + turn * size * startSlip / startSpeed;
                fLat = (1f - turn) * fLat - turn * size * vLat / startSpeed;
            }
        }
        if (brakeHolds) w = 0;
        else
        {
            var before = w;
            w -= (fLong * dt * radius + brakeL) / inertia;
            // The brake stops a wheel; it never spins it the other way.
            if (BrakeTorque > 0 && before != 0 && MathF.Sign(w) != MathF.Sign(before) && MathF.Abs(brakeL) > MathF.Abs(fLong * dt * radius)) w = 0;
        }
        if (!float.IsFinite(w)) { NotFinite($"spin {w}"); w = 0; }

        // Applied by the controller once every wheel has looked at the same velocities: wheel by wheel, each one's
        // correction would show up at the next as slip to undo, and the vehicle would settle into a slow creep.
        PendingImpulse = (up * force + fwd * fLong + side * fLat) * dt;
        PendingLift = up * force * dt;
        if (!float.IsFinite(PendingImpulse.X) || !float.IsFinite(PendingImpulse.Y) || !float.IsFinite(PendingImpulse.Z))
        {
            // One bad push would leave the body itself not a number, past any repair.
            NotFinite($"impulse {PendingImpulse}");
            PendingImpulse = PendingLift = Vector3.Zero;
        }
        PendingGround = hit.Rigidbody is { } other && other != rb && other.Kind == BodyKind.Dynamic ? other : null;

        IsGrounded = true;
        GroundObject = hit.Object;
        GroundFriction = groundMu;
        ContactPoint = p;
        ContactNormal = n;
        Compression = x / travel;
        SuspensionTravel = inside ? 0 : MathF.Max(0, hit.Distance - radius);
        SuspensionForce = force;
        SidewaysForce = MathF.Abs(fLat);
        GripLimit = limit;
        // The slip the tyre is left with once it has pulled the wheel toward the ground's speed: read before, it
        // would also count the spin the drive gave the wheel within this sub-step, which the tyre takes straight
        // back, and a strong engine on a light wheel would look like wheelspin to the aids.
        ForwardSlip = w * radius - vLong;
        SidewaysSlip = vLat;
        AngularVelocity = w;
        SpinAngle = WrapAngle(SpinAngle + w * dt);
    }

    /// <summary>The shaft speed in m/s past which the damper's force grows no more.</summary>
    const float MostShaftSpeed = 6f;

    static float Square(float v) => v * v;

    static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() > 0.25f;

    /// <summary>
    /// The face of the solid the wheel's ray started in: a ray cast down from well above the wheel finds its top;
    /// failing that (a solid too deep), the body's up.
    /// </summary>
    static Vector3 InsideNormal(PhysicsWorld world, Rigidbody rb, Vector3 anchor, Vector3 up, float reach)
    {
        var lift = reach + 2f;
        if (world.Raycast(anchor + up * lift, -up, lift, out var top, ignore: rb) && top.Distance > 1e-4f && JitterFinite(top.Normal))
            return top.Normal;
        return up;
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
        VisualWheel.Position = Transform.Position + up * (UsableMount - SuspensionTravel);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        VisualWheel.Rotation = Quaternion.Concatenate(visualBase.Value, Quaternion.Concatenate(spin, Quaternion.Concatenate(steer, bodyRot)));
    }
}
