using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Vehicles;

public enum DriveType { AllWheels, FrontWheels, RearWheels }

/// <summary>
/// Drives a vehicle: the root object carries this, a <see cref="Rigidbody"/> and the body colliders; the wheels are
/// the <see cref="WheelCollider"/>s on the children of the child tagged "wheelcolliders", in the order rear right,
/// front right, rear left, front left. The game steers it through <see cref="Input"/> only.
/// </summary>
public sealed class VehicleController : Component
{
    public const string WheelsTag = "wheelcolliders";

    readonly List<WheelCollider> wheels = new();
    Rigidbody? body;
    PhysicsWorld? world;
    Quaternion? steeringWheelBase;
    float steer;
    bool reversing;
    // How fast the vehicle slowed along its heading over the last step, m/s² (0 when it sped up).
    float slowing;
    bool brakeKeyDown;
    float standingHeld;
    bool warnedInput;
    bool warnedSetting;
    float airPedal;
    bool leadingWasGrounded;
    float lipLeft;
    bool lipFrontFree;
    bool warnedBar;

    public VehicleInput Input { get; } = new();

    /// <summary>Sees (and may change) <see cref="Input"/> at the start of every physics step; see <see cref="IVehicleInputTap"/>.</summary>
    public IVehicleInputTap? InputTap { get; set; }

    /// <summary>The engine's rated power in kW: what it gives at full throttle with <see cref="EngineMaxPower"/> at 100.</summary>
    public float RatedPower { get; set; } = 90f;

    /// <summary>
    /// Engine power at full throttle in per cent of <see cref="RatedPower"/>, so the same tuning step means as much on a
    /// quad as on a truck (a step of 16.5 is 16.5 % more power on either). The governed top speed follows it too: see
    /// <see cref="GovernedTopSpeed"/>.
    /// </summary>
    public float EngineMaxPower { get; set; } = 100f;

    /// <summary>
    /// Brake torque per wheel at full brake, in units of 10 N·m (100 = 1000 N·m per wheel, about 0.7 g on a
    /// 1.5 t vehicle). Upgrades add a few tens.
    /// </summary>
    public float BrakeMaxTorque { get; set; } = 100f;

    /// <summary>
    /// Anti-roll bar rates of the front and rear axle in N/m: the force pair the bar puts across the axle per metre of
    /// difference between its two wheels' compression (the outer wheel pushed up, the inner one pulled down by the
    /// same force). A bar adds roll stiffness without stiffening the ride over a bump both wheels meet; the axle with
    /// the stiffer bar takes more of the load transfer in a bend, so its inner wheel is the one that lifts first.
    /// 0: no bar.
    /// </summary>
    public float AntiRollFront { get; set; }
    public float AntiRollRear { get; set; }

    /// <summary>Front wheel lock in degrees at full steering input, at low speed.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>How fast the front wheels turn toward the asked angle, degrees per second.</summary>
    public float SteerRate { get; set; } = 160f;

    /// <summary>
    /// The most the engine pulls in its low gears, in newtons at the wheels at rated power (<see cref="EngineMaxPower"/>
    /// 100), scaled by the power per cent like the power: the drive force is the lesser of this and power / speed.
    /// Set it under what the traction aid lets the driven tyres carry at a start, and the start is the engine's, so a
    /// tuned engine gets off the line quicker too; set above it, the start is the tyres' and the same for any power.
    /// Null: the rated power at 6 m/s.
    /// </summary>
    public float? PeakDriveForce { get; set; }

    /// <summary>Forward top speed in m/s at rated power (<see cref="EngineMaxPower"/> 100); drive fades out over its last 10 %.</summary>
    public float TopSpeed { get; set; } = 30f;

    /// <summary>
    /// The forward speed the governor holds, in m/s: <see cref="TopSpeed"/> scaled by the power in per cent, so a
    /// tuned engine (more power, revving higher) also runs faster at the top, and a detuned one slower.
    /// </summary>
    public float GovernedTopSpeed => TopSpeed * Usable(EngineMaxPower) / 100f;

    /// <summary>Reverse top speed in m/s.</summary>
    public float ReverseSpeed { get; set; } = 8f;

    public DriveType Drive { get; set; } = DriveType.AllWheels;

    /// <summary>
    /// Traction aid: the drive torque on a wheel is held to this share of what its tyre can still carry along the wheel
    /// (grip × load, less the sideways force it is already carrying in a bend), so a driven wheel keeps its sideways
    /// grip under full throttle instead of spinning up and letting the tail go. 1 or more switches it off.
    /// </summary>
    public float TractionLimit { get; set; } = 0.7f;

    /// <summary>
    /// The traction aid's share once under way: it rises from <see cref="TractionLimit"/> at
    /// <see cref="TractionEaseStart"/> m/s to this at twice that speed. A start is where a driven wheel spins up
    /// and the tail steps out; at speed the tyres are asked for less, so the aid lets more of the engine through
    /// and the power decides how quickly the vehicle gathers speed.
    /// </summary>
    public float TractionLimitAtSpeed { get; set; } = 0.85f;

    /// <summary>
    /// The traction aid's share on a wheel whose tyre carries next to no sideways force (driving straight): the tyre
    /// then has its whole grip to give along the wheel, and a margin kept for a bend that is not there only makes the
    /// start slow. The share falls back to <see cref="TractionShareAt"/> as the sideways force grows to a quarter of
    /// the grip, or as the front wheels turn through the first degree, so in a bend the margin is there again.
    /// </summary>
    public float TractionLimitStraight { get; set; } = 0.95f;

    /// <summary>Speed in m/s above which the traction aid starts to ease off (see <see cref="TractionLimitAtSpeed"/>).</summary>
    public float TractionEaseStart { get; set; } = 7f;

    /// <summary>
    /// The traction aid also watches each driven wheel's spin: past this many m/s of slip between tyre and ground the
    /// drive on that wheel fades, to nothing at twice the slip, so a wheel that breaks loose (a bump, a slide that
    /// took the grip) comes back to the ground's speed instead of spinning up. A tyre pulling hard slips 1 to 2 m/s,
    /// so the watch starts above that. 0 switches the watch off.
    /// </summary>
    public float TractionSlip { get; set; } = 1f;

    /// <summary>
    /// Stability aid: once the body slides more than this many degrees off its heading (above walking pace), under
    /// throttle or on the brake, the drive is cut back, fully at twice the angle, and the outer front wheel is braked
    /// to pull the nose back out of the slide. 0 switches it off. A slide up to the threshold is left to the driver.
    /// </summary>
    public float StabilitySlipAngle { get; set; } = 10f;

    /// <summary>
    /// Anti-lock aid: above walking pace the foot brake on a wheel is held to this share of what its tyre can still
    /// carry along the wheel, and it eases off a wheel that slides past <see cref="TractionSlip"/>, so braking in a
    /// straight line stays straight and the vehicle still steers. The handbrake is left alone (it is for sliding).
    /// 1 or more switches it off.
    /// </summary>
    public float AntiLockLimit { get; set; } = 0.93f;

    /// <summary>Speed in m/s above which the steering lock starts to shrink, and the speed over which it halves again.</summary>
    public float LockFadeStart { get; set; } = 4f;
    public float LockFadeSpeed { get; set; } = 10f;

    /// <summary>Speed in m/s under which the vehicle counts as standing: the parking hold holds it, the brake key may reverse.</summary>
    public float StandstillSpeed { get; set; } = 0.3f;

    /// <summary>Seconds the brake key must be held at a standstill before it backs the vehicle out.</summary>
    public float ReverseDelay { get; set; } = 0.5f;

    /// <summary>Brake fraction applied when neither pedal is pressed (0.1 ≈ 0.7 m/s² on the default brakes).</summary>
    public float EngineBraking { get; set; } = 0.1f;

    /// <summary>
    /// The body's drag area (drag coefficient times frontal area) in m²: the air pushes back with half the air's
    /// density times this times the speed squared, so a boxy truck loses more of its pull at speed than a low rally
    /// car and everything coasts down from speed as a real vehicle does. 0: no air resistance; a value that is not a
    /// number counts as 0.
    /// </summary>
    public float DragArea { get; set; }

    /// <summary>
    /// Air control, in degrees per second: with no wheel on the ground the throttle pitches the nose up and the brake
    /// pitches it down, building the body's pitch rate at twice this per second up to this rate and never past it, so
    /// a driver can level a nose-down jump but not loop the vehicle. The pedal's share scales it; 0 switches it off.
    /// </summary>
    public float AirPitchRate { get; set; } = 40f;

    /// <summary>
    /// At a lip the leading axle runs off the edge first and, until the trailing axle follows it a wheelbase later,
    /// that axle alone carries the body. Its springs then push behind (or ahead of) the centre of mass while gravity
    /// pulls through it, and the body is thrown nose-down at 40-60°/s whatever its damping, because the trailing end
    /// neither rises nor falls on its spring while it turns. This is the share of that spring push which, during
    /// that one wheelbase and at a run-up speed, is taken through the centre of mass instead, so the vehicle leaves a
    /// ramp flying as it was driven up it. At a crawl (below 3 m/s, fading in to 6 m/s) the nose still drops off an
    /// edge as it would. 0 switches it off.
    /// </summary>
    public float LipBalance { get; set; } = 1f;

    /// <summary>The visible steering wheel, turned about its local <see cref="SteeringWheelAxis"/>.</summary>
    public Transform? SteeringWheel { get; set; }
    public float SteeringWheelTurnRatio { get; set; } = 3f;
    public Vector3 SteeringWheelAxis { get; set; } = Vector3.UnitZ;

    /// <summary>Raised every frame with the steering wheel's angle in degrees: −(steer angle × turn ratio).</summary>
    public event Action<float>? SteeringWheelTurned;

    /// <summary>Forward speed in m/s, negative when rolling backward.</summary>
    public float Speed { get; private set; }

    /// <summary>Current steer angle of the front wheels in degrees (positive right).</summary>
    public float SteerAngle => steer;

    public bool IsReversing => reversing;

    public IReadOnlyList<WheelCollider> Wheels => wheels;

    public Rigidbody? Body => body;

    protected internal override void OnEnabled()
    {
        world = PhysicsWorld.Of(Owner.Scene);
        world.SubStep += OnSubStep;
        FindWheels();
    }

    protected internal override void OnDisabled()
    {
        if (world != null) world.SubStep -= OnSubStep;
        world = null;
    }

    /// <summary>Looks the wheels up again (after the rig changed).</summary>
    public void FindWheels()
    {
        wheels.Clear();
        var holder = Owner.SelfAndDescendants().FirstOrDefault(o => o.Tag == WheelsTag && !o.IsDestroyed);
        if (holder != null)
        {
            for (var i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).GetComponent<WheelCollider>() is { } w)
                    wheels.Add(w);
        }
        else
        {
            wheels.AddRange(Owner.GetComponentsInChildren<WheelCollider>(true));
            if (wheels.Count > 0)
                Log.Warning($"Vehicle \"{Owner.Path}\" has no child tagged \"{WheelsTag}\"; using the {wheels.Count} wheels found below it");
        }
        if (wheels.Count == 0)
            Log.Warning($"Vehicle \"{Owner.Path}\" has no wheels");
    }

    /// <summary>Puts the vehicle at a pose, standing still, wheels stopped.</summary>
    public void ResetTo(Vector3 position, Quaternion rotation)
    {
        body ??= GetComponent<Rigidbody>();
        body?.MoveTo(position, rotation);
        foreach (var w in wheels) w.ResetState();
        steer = 0;
        reversing = false;
        brakeKeyDown = false;
        standingHeld = 0;
        Speed = 0;
        slowing = 0;
        airPedal = 0;
        lipLeft = 0;
        leadingWasGrounded = false;
    }

    /// <summary>
    /// Where a body rests on flat ground on its two axles: the height of its origin above the ground and its nose-up
    /// pitch in radians. Each axle is given by its wheel centre's height in the body's frame as it hangs at rest, its
    /// distance along the body (forward positive) and its tyre radius. Pitched by θ, a body point (y, z) stands
    /// y cos θ + z sin θ above the origin, and both centres must stand a radius above the ground; the small-angle
    /// answer is a centimetre or two off at the 10-12° that long front and short rear springs give, so a few Newton
    /// steps solve the exact condition from it.
    /// </summary>
    public static (float Height, float Pitch) RestPose(float frontY, float frontZ, float frontRadius, float rearY, float rearZ, float rearRadius)
    {
        var span = frontZ - rearZ;
        if (!(MathF.Abs(span) > 1e-3f)) return (rearRadius - rearY, 0);
        var theta = MathF.Atan((frontRadius - frontY - (rearRadius - rearY)) / span);
        for (var n = 0; n < 8; n++)
        {
            var (sin, cos) = MathF.SinCos(theta);
            var f = (frontY - rearY) * cos + span * sin - (frontRadius - rearRadius);
            var df = -(frontY - rearY) * sin + span * cos;
            if (MathF.Abs(df) < 1e-6f) break;
            var step = f / df;
            theta -= step;
            if (MathF.Abs(step) < 1e-7f) break;
        }
        var (s, c) = MathF.SinCos(theta);
        return (rearRadius - rearY * c - rearZ * s, theta);
    }

    /// <summary>
    /// Puts the vehicle down standing on its wheels as they are set now (travel, tyre size), on flat ground at
    /// <paramref name="groundY"/> below <paramref name="position"/>, at rest and a few centimetres up, pitched as its springs hold it: a vehicle
    /// dropped from a fixed height would land on short springs hard enough to strike its hull.
    /// </summary>
    public void SetDownOnWheels(Vector3 position, float groundY, Quaternion heading)
    {
        if (wheels.Count == 0) FindWheels();
        float yf = 0, yr = 0, zf = 0, zr = 0, rf = 0, rr = 0;
        int nf = 0, nr = 0;
        var inv = Quaternion.Inverse(Transform.Rotation);
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var local = Vector3.Transform(w.Transform.Position - Transform.Position, inv);
            var centre = local.Y + w.UsableMount - w.RestHang;
            if (wheels.Count == 4 ? i is 1 or 3 : local.Z >= 0) { yf += centre; zf += local.Z; rf += w.UsableRadius; nf++; }
            else { yr += centre; zr += local.Z; rr += w.UsableRadius; nr++; }
        }
        if (nf == 0 || nr == 0) { ResetTo(position, heading); return; }
        var (height, pitch) = RestPose(yf / nf, zf / nf, rf / nf, yr / nr, zr / nr, rr / nr);
        var pose = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch), heading);
        ResetTo(new Vector3(position.X, groundY + height + 0.03f, position.Z), pose);
    }

    /// <summary>
    /// Front wheel lock in degrees at full input at that forward speed (m/s): the full <see cref="MaxSteerAngle"/> up
    /// to <see cref="LockFadeStart"/>, then less and less, so full input at speed asks for a turn the tyres can hold
    /// (at 11 m/s about 60 % of the lock, at 20 m/s about 40 %).
    /// </summary>
    public float SteerLockAt(float speed)
    {
        var fade = MathF.Max(0.1f, LockFadeSpeed);
        return MaxSteerAngle / (1f + MathF.Max(0, MathF.Abs(speed) - LockFadeStart) / fade);
    }

    /// <summary>Degrees the body's motion points away from its heading (positive: sliding to the right), 0 when slow.</summary>
    public float SlipAngle { get; private set; }

    bool IsFront(int index, WheelCollider w) =>
        wheels.Count == 4 ? index is 1 or 3 : w.AnchorLocal.Z > 0;

    protected internal override void OnFixedStep()
    {
        body ??= GetComponent<Rigidbody>();
        if (body == null || wheels.Count == 0) return;
        InputTap?.BeforeStep(Input);
        var dt = Clock.Delta;
        var h = Read(Input.Horizontal);
        var v = Read(Input.Vertical);
        airPedal = v;

        var fwd = body.Transform.Forward;
        var lastSpeed = Speed;
        Speed = Vector3.Dot(body.Velocity, fwd);
        slowing = dt > 0 ? Math.Clamp((MathF.Abs(lastSpeed) - MathF.Abs(Speed)) / dt, 0, 2f * PhysicsWorld.StandardGravity) : 0;

        var target = h * SteerLockAt(Speed);
        var maxStep = SteerRate * dt;
        steer += Math.Clamp(target - steer, -maxStep, maxStep);

        // Throttle forward, brake when asked to slow. The brake key engages reverse only at a standstill: pressed
        // afresh while standing, or held for ReverseDelay seconds standing still. Until then, and whichever way the
        // vehicle rolls, it is a brake, so holding it down a hill never lets the vehicle run away backward.
        float throttle = 0, brake = 0;
        // Standing means not moving over the ground: a vehicle sliding sideways at no forward speed is not parked,
        // while one bobbing on its springs after being set down is.
        var up = body.Transform.Up;
        var standing = (body.Velocity - up * Vector3.Dot(body.Velocity, up)).Length() < StandstillSpeed;
        var pressed = v < 0 && !brakeKeyDown;
        brakeKeyDown = v < 0;
        if (v > 0)
        {
            if (Speed < -1f) brake = v;
            else { throttle = v; reversing = false; }
        }
        else if (v < 0)
        {
            standingHeld = standing ? standingHeld + dt : 0;
            if (!reversing && standing && (pressed || standingHeld >= ReverseDelay)) reversing = true;
            if (reversing && Speed < 1f && -Speed <= ReverseSpeed + 0.5f) throttle = v;
            else { brake = -v; if (Speed > 1f) reversing = false; }
        }
        else
        {
            standingHeld = 0;
            // Off the pedals: engine braking, and at a crawl the parking hold (below).
            brake = EngineBraking;
        }
        // The parking hold: off the throttle and standing, every wheel is held still, so a parked vehicle stays where
        // it is on any slope its tyres can grip (it slides only past the ground's friction).
        var hold = throttle == 0 && standing && (v == 0 || brake > 0);

        var driveForce = 0f;
        if (throttle != 0)
        {
            var share = Usable(EngineMaxPower) / 100f * MathF.Abs(throttle);
            var power = Usable(RatedPower) * 1000f * share; // kW at rated power, scaled by the per cent and the pedal
            var top = throttle > 0 ? GovernedTopSpeed : ReverseSpeed;
            var s = MathF.Abs(Speed);
            // Constant power once under way, the low gears' constant pull below that.
            var f = MathF.Min(PeakPull * share, power / MathF.Max(s, 0.1f));
            if (throttle < 0) f *= 0.5f;
            f *= Math.Clamp((top - s) / (0.1f * MathF.Max(top, 0.1f)), 0, 1);
            driveForce = MathF.Sign(throttle) * f;
        }

        var driven = 0;
        for (var i = 0; i < wheels.Count; i++)
            if (IsDriven(i, wheels[i])) driven++;

        // Stability: how far the body slides off its heading, and how much drive that leaves.
        var vel = body.Velocity;
        var right = body.Transform.Right;
        var along = Vector3.Dot(vel, fwd);
        var across = Vector3.Dot(vel, right);
        SlipAngle = MathF.Sqrt(along * along + across * across) > 3f ? MathF.Atan2(across, MathF.Abs(along)) * 180f / MathF.PI : 0;
        var stabilityCut = 1f;
        var stabilityBrake = 0f;
        var stabilityTorque = 0f;
        var yawCorrection = StabilityCorrection(vel, along, up);
        // Under throttle or on the brake a slide past the threshold also cuts the drive (weight on the nose lightens
        // the tail in a bend); coasting there is no drive to cut.
        if (StabilitySlipAngle > 0 && (throttle > 0 || brake > EngineBraking) && MathF.Abs(SlipAngle) > StabilitySlipAngle)
            stabilityCut = Math.Clamp(1f - (MathF.Abs(SlipAngle) - StabilitySlipAngle) / StabilitySlipAngle, 0, 1);
        if (yawCorrection != 0)
        {
            // The yaw the correction must take off: a front wheel is braked on the side whose drag turns the body
            // that way, harder the larger the error; the drive is cut with it.
            stabilityTorque = MathF.Sign(yawCorrection);
            stabilityBrake = Math.Clamp(MathF.Abs(yawCorrection) / 0.4f, 0, 1) * 0.6f;
            if (throttle > 0) stabilityCut = MathF.Min(stabilityCut, Math.Clamp(1f - MathF.Abs(yawCorrection) / 0.3f, 0, 1));
        }
        var tractionShare = TractionShareAt(Speed);
        // Turning in, the tyres are about to be asked for sideways force: the aid keeps its margin from the first
        // degree of steering, before the sideways force has built up, so a tap under full throttle still turns.
        var steeredStraight = Math.Clamp(1f - MathF.Abs(steer) / 1f, 0, 1);
        var bodyT = body.Transform;
        var invRot = Quaternion.Inverse(bodyT.Rotation);
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.AnchorLocal = Vector3.Transform(w.Transform.Position - bodyT.Position, invRot) + Vector3.UnitY * w.UsableMount;
            var front = IsFront(i, w);
            w.SteerAngle = front ? steer : 0;
            var torque = IsDriven(i, w) && driven > 0 ? driveForce * w.UsableRadius / driven * Governor(w, throttle) * stabilityCut : 0;
            if (tractionShare < 1 && w.IsGrounded)
            {
                // What the tyre has left along the wheel once the sideways force it carries is taken from its grip.
                var left = MathF.Sqrt(MathF.Max(0, w.GripLimit * w.GripLimit - w.SidewaysForce * w.SidewaysForce));
                var sideways = w.GripLimit > 0 ? w.SidewaysForce / w.GripLimit : 1;
                var straight = Math.Clamp(1f - sideways / 0.25f, 0, 1) * steeredStraight;
                var wheelShare = MathF.Max(tractionShare, MathF.Min(TractionLimitStraight, 1f) * straight);
                var most = MathF.Max(0, wheelShare) * left * w.UsableRadius;
                torque = Math.Clamp(torque, -most, most);
            }
            if (TractionSlip > 0 && w.IsGrounded && torque != 0 && MathF.Sign(w.ForwardSlip) == MathF.Sign(torque))
                torque *= Math.Clamp(2f - MathF.Abs(w.ForwardSlip) / TractionSlip, 0, 1);
            w.DriveTorque = torque;
            var wheelBrake = Usable(BrakeMaxTorque) * 10f * brake;
            if (AntiLockLimit < 1 && w.IsGrounded && wheelBrake > 0 && MathF.Abs(Speed) > 2f)
            {
                var left = MathF.Sqrt(MathF.Max(0, w.GripLimit * w.GripLimit - w.SidewaysForce * w.SidewaysForce));
                // A tyre sliding sideways has no grip left across the friction circle, but it still brakes: its
                // friction acts against its slide, and the share of that along the wheel is the share of the slide
                // along the wheel. Held to nothing there, the brake key would do nothing in a slide. The slide counts
                // from the speed at which the tyre itself starts to slide (the tyre's own ramp).
                var ground = MathF.Abs(w.AngularVelocity * w.UsableRadius - w.ForwardSlip);
                var sideSlide = MathF.Abs(w.SidewaysSlip);
                var sliding = Math.Clamp((sideSlide - 0.5f) / 1.5f, 0, 1);
                if (sliding > 0)
                    left = MathF.Max(left, sliding * w.GripLimit * ground / MathF.Sqrt(ground * ground + sideSlide * sideSlide));
                // The limit is on what the tyre carries. The brake also has to spin the wheel itself down as the
                // vehicle slows (its inertia times its own deceleration), and that share never reaches the ground:
                // held to the tyre's share alone, a light vehicle's wheels gave up a tenth of their grip to it.
                var spinDown = w.Inertia * slowing / MathF.Max(0.05f, w.UsableRadius);
                wheelBrake = MathF.Min(wheelBrake, MathF.Max(0, AntiLockLimit) * left * w.UsableRadius + spinDown);
                // The watch on a wheel slowing past the ground: in a sideways slide the tyre slips by the slide's
                // speed anyway, so a wheel slowed within that is braking the slide, not starting a skid of its own.
                if (TractionSlip > 0 && MathF.Sign(w.ForwardSlip) == -MathF.Sign(Speed))
                    wheelBrake *= Math.Clamp(2f - MathF.Abs(w.ForwardSlip) / (TractionSlip + sideSlide), 0, 1);
            }
            // The stability aid's wheel: the front wheel whose drag turns the body the way the correction asks. It
            // is not held to the anti-lock limit (sliding sideways a tyre has no grip left along the wheel, so that
            // limit would take the whole correction away just when the body slides most), but it eases off as the
            // wheel slows past a sixth of the speed: the aid drags a wheel, it never locks one.
            if (stabilityBrake > 0 && front && MathF.Sign(YawOfDrag(w, bodyT, fwd, up)) == stabilityTorque)
            {
                var aid = Usable(BrakeMaxTorque) * 10f * stabilityBrake;
                if (w.IsGrounded && MathF.Sign(w.ForwardSlip) == -MathF.Sign(Speed))
                    aid *= Math.Clamp(2f - MathF.Abs(w.ForwardSlip) / MathF.Max(1.5f, MathF.Abs(Speed) / 6f), 0, 1);
                wheelBrake = MathF.Max(wheelBrake, aid);
            }
            w.BrakeTorque = wheelBrake;
            // The handbrake locks the rear axle outright (a slide at speed, a hold at rest).
            w.Locked = hold || Input.Handbrake && !front;
        }
    }

    /// <summary>
    /// The stability aid's yaw correction in rad/s about the body's up (0: none). The yaw the driver asks for is what
    /// the steered wheels give rolling without slip (speed × tan(steer) ÷ wheelbase), no more than the tyres can
    /// carry at that speed, plus a turn of the nose toward the motion once the body slides past
    /// <see cref="StabilitySlipAngle"/>. The aid only ever slows a yaw (it never spins the body up): when the body
    /// turns faster than that, or the wrong way, by more than a margin, the answer is the yaw to take off. It works
    /// on or off the pedals (a spin that starts on the brake goes on after the brake is let go), never in the air
    /// or at a crawl.
    /// </summary>
    float StabilityCorrection(Vector3 vel, float along, Vector3 up)
    {
        if (StabilitySlipAngle <= 0 || body == null || wheels.Count < 2) return 0;
        if (MathF.Abs(along) < 5f) return 0;
        float mu = 0, frontZ = 0, rearZ = 0;
        int grounded = 0, nf = 0, nr = 0;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsGrounded) { mu += w.GroundFriction * w.TyreFactor; grounded++; }
            if (IsFront(i, w)) { frontZ += w.AnchorLocal.Z; nf++; } else { rearZ += w.AnchorLocal.Z; nr++; }
        }
        if (grounded < 3 || nf == 0 || nr == 0) return 0;
        mu /= grounded;
        var wheelbase = MathF.Max(0.5f, frontZ / nf - rearZ / nr);
        var asked = along * MathF.Tan(steer * MathF.PI / 180f) / wheelbase;
        var most = MathF.Max(0.2f, mu) * PhysicsWorld.StandardGravity / MathF.Abs(along);
        asked = Math.Clamp(asked, -most, most);
        var slip = SlipAngle * MathF.PI / 180f;
        var allowed = StabilitySlipAngle * MathF.PI / 180f;
        if (MathF.Abs(slip) > allowed) asked += 2f * (slip - MathF.Sign(slip) * allowed);
        var yaw = Vector3.Dot(body.AngularVelocity, up);
        var error = yaw - asked;
        var margin = 0.1f + 0.15f * MathF.Abs(asked);
        if (MathF.Abs(error) <= margin || MathF.Abs(yaw) < 0.05f) return 0;
        // Only a correction against the present yaw: a brake that added yaw would start the spin it is there to stop.
        if (MathF.Sign(error) != MathF.Sign(yaw)) return 0;
        return -(error - MathF.Sign(error) * margin);
    }

    /// <summary>Which way (about the body's up) a brake drag at this wheel turns the body: the sign of its yaw torque.</summary>
    float YawOfDrag(WheelCollider w, Transform bodyT, Vector3 fwd, Vector3 up)
    {
        var arm = w.Transform.Position - (body?.WorldCenterOfMass ?? bodyT.Position);
        return Vector3.Dot(Vector3.Cross(arm, -fwd * MathF.Sign(Speed == 0 ? 1 : Speed)), up);
    }

    /// <summary>
    /// The engine cannot spin a wheel without limit: drive fades out as the tyre's surface passes 1.4 to 1.5 times the
    /// top speed, so a wheel spinning free on a light vehicle settles (wheelspin stays, a runaway does not) and the
    /// brakes can still stop it.
    /// </summary>
    float Governor(WheelCollider w, float throttle)
    {
        var surface = w.AngularVelocity * w.UsableRadius;
        if (throttle == 0 || MathF.Sign(surface) != MathF.Sign(throttle)) return 1;
        var top = MathF.Max(throttle > 0 ? GovernedTopSpeed : ReverseSpeed, 0.1f);
        return Math.Clamp((top * 1.5f - MathF.Abs(surface)) / (0.1f * top), 0, 1);
    }

    /// <summary>The low gears' pull in newtons at rated power: <see cref="PeakDriveForce"/>, or the rated power at 6 m/s.</summary>
    float PeakPull => PeakDriveForce is { } peak ? Usable(peak) : Usable(RatedPower) * 1000f / 6f;

    /// <summary>The share of the tyre's grip the traction aid lets the drive use at that forward speed (m/s).</summary>
    public float TractionShareAt(float speed)
    {
        // Switched off at rest means switched off: the ease at speed never turns the aid on.
        if (TractionLimit >= 1) return TractionLimit;
        var start = MathF.Max(0, TractionEaseStart);
        var ease = start > 0 ? Math.Clamp((MathF.Abs(speed) - start) / start, 0, 1) : 1;
        return TractionLimit + (MathF.Max(TractionLimit, TractionLimitAtSpeed) - TractionLimit) * ease;
    }

    bool IsDriven(int i, WheelCollider w) => Drive switch
    {
        DriveType.FrontWheels => IsFront(i, w),
        DriveType.RearWheels => !IsFront(i, w),
        _ => true,
    };

    /// <summary>
    /// Power or brake torque as the step can use it: never negative, and a value that is not a number counts as
    /// none (reported once) rather than making every wheel's spin not a number.
    /// </summary>
    float Usable(float value)
    {
        if (float.IsFinite(value)) return MathF.Max(0, value);
        if (!warnedSetting)
        {
            Log.Warning($"Vehicle \"{Owner.Path}\": power or brake torque {value} is not a number; treated as 0");
            warnedSetting = true;
        }
        return 0;
    }

    float Read(float value)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, -1f, 1f);
        if (!warnedInput)
        {
            Log.Warning($"Vehicle \"{Owner.Path}\": input {value} is not a number; treated as 0");
            warnedInput = true;
        }
        return 0;
    }

    void OnSubStep(float dt)
    {
        if (body?.Body == null || world == null || wheels.Count == 0 || body.Kind != BodyKind.Dynamic) return;
        var rot = body.Rotation;
        var objPos = body.WorldCenterOfMass - Vector3.Transform(body.CenterOfMass, rot);
        var quarter = body.Mass / wheels.Count;
        var invInertia = body.InverseInertiaWorld();
        CornerMasses(body);
        AntiRoll();
        var grounded = 0;
        foreach (var w in wheels)
            if (w.IsGrounded) grounded++;
        foreach (var w in wheels)
            w.Simulate(world, body, objPos, rot, quarter, grounded, invInertia, dt);
        var balance = LipShare(rot, dt);
        var com = body.WorldCenterOfMass;
        var bodyFwd = Vector3.Transform(Vector3.UnitZ, rot);
        var airborne = true;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded) continue;
            airborne = false;
            var through = balance > 0 && IsFront(i, w) != lipFrontFree ? w.PendingLift * balance : Vector3.Zero;
            body.AddImpulseAtPosition(w.PendingImpulse - through, w.ContactPoint);
            if (through != Vector3.Zero)
            {
                // The same push, moved along the body to abreast of the centre of mass: it still carries the body and
                // rolls it, but it no longer pitches it.
                var at = w.ContactPoint - bodyFwd * Vector3.Dot(w.ContactPoint - com, bodyFwd);
                body.AddImpulseAtPosition(through, at);
            }
            w.PendingGround?.AddImpulseAtPosition(-w.PendingImpulse, w.ContactPoint);
        }
        if (airborne) AirPitch(rot, invInertia, dt);
        AirDrag(dt);
    }

    /// <summary>Kilograms per cubic metre of air at sea level and 15 °C.</summary>
    const float AirDensity = 1.225f;

    /// <summary>The air's push against the body's motion for one sub-step, through the centre of mass.</summary>
    void AirDrag(float dt)
    {
        if (!(DragArea > 0) || !float.IsFinite(DragArea)) return;
        var v = body!.Velocity;
        var speed = v.Length();
        if (speed < 0.01f || !float.IsFinite(speed)) return;
        // Never more than stops the body within the sub-step: the drag slows, it never reverses.
        var impulse = MathF.Min(0.5f * AirDensity * DragArea * speed * speed * dt, body.Mass * speed);
        body.AddImpulse(-v / speed * impulse);
    }

    /// <summary>
    /// Watches for the leading axle (the front going forward, the rear backing up) running off the ground while the
    /// other still carries the body, and then, for the wheelbase's worth of travel, gives the share of the carrying
    /// axle's spring push to take through the centre of mass (see <see cref="LipBalance"/>); 0 otherwise.
    /// </summary>
    float LipShare(Quaternion rot, float dt)
    {
        if (body == null || wheels.Count != 4) return 0;
        int frontOn = 0, rearOn = 0;
        float frontZ = 0, rearZ = 0;
        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (IsFront(i, w)) { frontZ += w.AnchorLocal.Z / 2; if (w.IsGrounded) frontOn++; }
            else { rearZ += w.AnchorLocal.Z / 2; if (w.IsGrounded) rearOn++; }
        }
        var speed = Vector3.Dot(body.Velocity, Vector3.Transform(Vector3.UnitZ, rot));
        var frontLeads = speed >= 0;
        var leadingOn = frontLeads ? frontOn > 0 : rearOn > 0;
        var trailingOn = frontLeads ? rearOn > 0 : frontOn > 0;
        // Only when the ground fell away under the leading axle: one that was lifted (a wheelie, a bump kicking the
        // nose up) leaves with the body already turning its free end up, and keeps the trailing springs' pull back.
        var freeEndRising = Vector3.Dot(body.AngularVelocity, Vector3.Transform(Vector3.UnitX, rot)) * (frontLeads ? -1 : 1) > 0.2f;
        if (leadingWasGrounded && !leadingOn && trailingOn && MathF.Abs(speed) > 3f && !freeEndRising)
        {
            lipFrontFree = frontLeads;
            lipLeft = MathF.Max(0.1f, frontZ - rearZ) / MathF.Abs(speed) * 1.25f;
        }
        leadingWasGrounded = leadingOn;
        // Over once the trailing axle has left too, the leading one is back down, or it has had its wheelbase.
        if (lipLeft <= 0 || !trailingOn || (lipFrontFree ? frontOn > 0 : rearOn > 0)) { lipLeft = 0; return 0; }
        lipLeft -= dt;
        var pace = Math.Clamp((MathF.Abs(speed) - 3f) / 3f, 0, 1);
        return Math.Clamp(float.IsFinite(LipBalance) ? LipBalance : 0, 0, 1) * pace;
    }

    /// <summary>
    /// Air control for one sub-step: the pedal turns the body about its own right axis, nose up on the throttle and
    /// down on the brake, at twice <see cref="AirPitchRate"/> per second until the pitch rate that way reaches it.
    /// A couple about the centre of mass: it turns the body and does not move it.
    /// </summary>
    void AirPitch(Quaternion rot, Matrix4x4 invInertia, float dt)
    {
        if (body == null || airPedal == 0 || !(AirPitchRate > 0) || !float.IsFinite(AirPitchRate)) return;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var cap = MathF.Min(AirPitchRate, 360f) * MathF.PI / 180f;
        // Nose down is positive about the right axis.
        var rate = Vector3.Dot(body.AngularVelocity, right);
        var step = 2f * cap * MathF.Abs(airPedal) * dt;
        var change = airPedal > 0 ? -MathF.Min(step, MathF.Max(0, rate + cap)) : MathF.Min(step, MathF.Max(0, cap - rate));
        if (change == 0) return;
        var resist = Vector3.Dot(right, Vector3.Transform(right, invInertia));
        if (!(resist > 0)) return;
        // Angular impulse change / resist about the right axis, as two opposite pushes a metre ahead and behind:
        // fwd × up is −right, so an upward push ahead of the centre turns the nose up.
        var j = -change / resist / 2f;
        var com = body.WorldCenterOfMass;
        body.AddImpulseAtPosition(up * j, com + fwd);
        body.AddImpulseAtPosition(-up * j, com - fwd);
    }

    /// <summary>
    /// Each axle's anti-roll bar from its two wheels' compression in the last sub-step. A wheel in the air hangs on the
    /// bar: its spring pushes it down as far as the twisted bar lets it, so the bar still works on the wheel on the
    /// ground, through the hanging wheel's spring (the two in series) — the load on the outer wheel carries on
    /// smoothly from where it was the moment the inner one lifted.
    /// </summary>
    void AntiRoll()
    {
        foreach (var w in wheels) w.AntiRollForce = 0;
        if (wheels.Count != 4) return;
        Bar(wheels[1], wheels[3], BarRate(AntiRollFront));
        Bar(wheels[0], wheels[2], BarRate(AntiRollRear));
    }

    static void Bar(WheelCollider a, WheelCollider b, float rate)
    {
        if (!(rate > 0) || !a.IsGrounded && !b.IsGrounded) return;
        static float Hung(WheelCollider air, float other, float rate) =>
            rate * other / (MathF.Max(0, air.SpringRate) + rate);
        var xa = a.IsGrounded ? a.CompressedBy : Hung(a, b.CompressedBy, rate);
        var xb = b.IsGrounded ? b.CompressedBy : Hung(b, a.CompressedBy, rate);
        var f = rate * (xa - xb);
        a.AntiRollForce = f;
        b.AntiRollForce = -f;
    }

    /// <summary>A bar rate as the step can use it: never negative; one that is not a number is no bar (reported once).</summary>
    float BarRate(float value)
    {
        if (float.IsFinite(value)) return MathF.Max(0, value);
        if (!warnedBar)
        {
            Log.Warning($"Vehicle \"{Owner.Path}\": anti-roll bar rate {value} is not a number; treated as no bar");
            warnedBar = true;
        }
        return 0;
    }

    /// <summary>
    /// The mass each wheel carries at rest, from where the centre of mass sits between the axles: a nose-heavy truck
    /// loads its front springs more, and each corner's spring and damper are worked out for its own load.
    /// </summary>
    void CornerMasses(Rigidbody rb)
    {
        if (wheels.Count != 4)
        {
            foreach (var w in wheels) w.CornerMass = 0;
            return;
        }
        float front = 0, rear = 0;
        for (var i = 0; i < 4; i++)
            if (IsFront(i, wheels[i])) front += wheels[i].AnchorLocal.Z / 2; else rear += wheels[i].AnchorLocal.Z / 2;
        var span = front - rear;
        var frontShare = span > 0.1f ? Math.Clamp((rb.CenterOfMass.Z - rear) / span, 0.2f, 0.8f) : 0.5f;
        for (var i = 0; i < 4; i++)
            wheels[i].CornerMass = rb.Mass * (IsFront(i, wheels[i]) ? frontShare : 1 - frontShare) / 2;
    }

    protected internal override void OnFrame()
    {
        var degrees = -(steer * SteeringWheelTurnRatio);
        if (SteeringWheel != null)
        {
            steeringWheelBase ??= SteeringWheel.LocalRotation;
            var axis = SteeringWheelAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(SteeringWheelAxis) : Vector3.UnitZ;
            SteeringWheel.LocalRotation = Quaternion.Concatenate(
                Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f), steeringWheelBase.Value);
        }
        SteeringWheelTurned?.Invoke(degrees);
    }
}
