using System.Numerics;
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
    bool warnedInput;
    bool warnedSetting;

    public VehicleInput Input { get; } = new();

    /// <summary>Engine power in kW at full throttle (90 kW ≈ a light pick-up). Upgrades add a few tens of kW.</summary>
    public float EngineMaxPower { get; set; } = 90f;

    /// <summary>
    /// Brake torque per wheel at full brake, in units of 10 N·m (100 = 1000 N·m per wheel, about 0.7 g on a
    /// 1.5 t vehicle). Upgrades add a few tens.
    /// </summary>
    public float BrakeMaxTorque { get; set; } = 100f;

    /// <summary>Front wheel lock in degrees at full steering input, at low speed.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>How fast the front wheels turn toward the asked angle, degrees per second.</summary>
    public float SteerRate { get; set; } = 160f;

    /// <summary>Forward top speed in m/s; drive fades out over its last 10 %.</summary>
    public float TopSpeed { get; set; } = 30f;

    /// <summary>Reverse top speed in m/s.</summary>
    public float ReverseSpeed { get; set; } = 8f;

    public DriveType Drive { get; set; } = DriveType.AllWheels;

    /// <summary>Brake fraction applied when neither pedal is pressed (0.1 ≈ 0.7 m/s² on the default brakes).</summary>
    public float EngineBraking { get; set; } = 0.1f;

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
        Speed = 0;
    }

    bool IsFront(int index, WheelCollider w) =>
        wheels.Count == 4 ? index is 1 or 3 : w.AnchorLocal.Z > 0;

    protected internal override void OnFixedStep()
    {
        body ??= GetComponent<Rigidbody>();
        if (body == null || wheels.Count == 0) return;
        var dt = Clock.Delta;
        var h = Read(Input.Horizontal);
        var v = Read(Input.Vertical);

        var fwd = body.Transform.Forward;
        Speed = Vector3.Dot(body.Velocity, fwd);

        // Less lock at speed, so full input at 25 m/s does not flip the vehicle at once.
        var lockScale = 1f / (1f + MathF.Max(0, MathF.Abs(Speed) - 5f) / 25f);
        var target = h * MaxSteerAngle * lockScale;
        var maxStep = SteerRate * dt;
        steer += Math.Clamp(target - steer, -maxStep, maxStep);

        // Throttle forward, brake when asked to slow, reverse once nearly stopped.
        float throttle = 0, brake = 0;
        if (v > 0)
        {
            if (Speed < -1f) brake = v;
            else { throttle = v; reversing = false; }
        }
        else if (v < 0)
        {
            if (Speed > 1f && !reversing) brake = -v;
            else { throttle = v; reversing = true; }
        }
        else
        {
            // Off the pedals: engine braking, and at a crawl a hold (a parked truck does not creep down a slope).
            brake = MathF.Abs(Speed) < 0.5f ? 0.3f : EngineBraking;
        }

        var driveForce = 0f;
        if (throttle != 0)
        {
            var power = Usable(EngineMaxPower) * 1000f * MathF.Abs(throttle);
            var top = throttle > 0 ? TopSpeed : ReverseSpeed;
            var s = MathF.Abs(Speed);
            // Constant power above 6 m/s, constant force below it (the clutch and low gears).
            var f = power / MathF.Max(s, 6f);
            if (throttle < 0) f *= 0.5f;
            f *= Math.Clamp((top - s) / (0.1f * MathF.Max(top, 0.1f)), 0, 1);
            driveForce = MathF.Sign(throttle) * f;
        }

        var driven = 0;
        for (var i = 0; i < wheels.Count; i++)
            if (IsDriven(i, wheels[i])) driven++;
        var bodyT = body.Transform;
        var invRot = Quaternion.Inverse(bodyT.Rotation);
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.AnchorLocal = Vector3.Transform(w.Transform.Position - bodyT.Position, invRot);
            var front = IsFront(i, w);
            w.SteerAngle = front ? steer : 0;
            w.DriveTorque = IsDriven(i, w) && driven > 0 ? driveForce * w.UsableRadius / driven * Governor(w, throttle) : 0;
            var wheelBrake = Usable(BrakeMaxTorque) * 10f * brake;
            if (Input.Handbrake && !front)
                wheelBrake = MathF.Max(wheelBrake, Usable(BrakeMaxTorque) * 20f);
            w.BrakeTorque = wheelBrake;
        }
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
        var top = MathF.Max(throttle > 0 ? TopSpeed : ReverseSpeed, 0.1f);
        return Math.Clamp((top * 1.5f - MathF.Abs(surface)) / (0.1f * top), 0, 1);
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
        var grounded = 0;
        foreach (var w in wheels)
            if (w.IsGrounded) grounded++;
        foreach (var w in wheels)
            w.Simulate(world, body, objPos, rot, quarter, grounded, invInertia, dt);
        foreach (var w in wheels)
        {
            if (!w.IsGrounded) continue;
            body.AddImpulseAtPosition(w.PendingImpulse, w.ContactPoint);
            w.PendingGround?.AddImpulseAtPosition(-w.PendingImpulse, w.ContactPoint);
        }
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
