using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The driver's hands on the steering wheel (the in-cab view shows them instead of the driver's body). The object
/// sits at the steering wheel's hub with the wheel's orientation; every frame it reads the steering wheel's angle
/// (<see cref="Constants.angel"/>, degrees) when <see cref="followangel"/> is set, turns the pair of hands about
/// <see cref="Axis"/> by it, as the wheel turns, and lifts a hand off the rim while its flag is set ("rightOpen",
/// "leftOpen": past ±<see cref="SwitchAngle"/> degrees one hand lets go to cross over on a big turn). Each forearm
/// runs from its hand back to an elbow that stays put in the vehicle, so turning the wheel swings the hands round the
/// rim but never sweeps an arm up across the driver's view.
/// </summary>
public class HandsAnimator : Behaviour
{
    /// <summary>Children of this object: the two hand models, found by name when missing.</summary>
    public SceneObject? RightHand, LeftHand;

    /// <summary>The forearms (children of this object, a mesh one metre long along +z), stretched each frame from the wrist to the elbow.</summary>
    public SceneObject? RightArm, LeftArm;

    /// <summary>Where the elbows are, in the frame of this object's parent (the vehicle).</summary>
    public Vector3 RightElbow, LeftElbow;

    /// <summary>Steering-wheel angle in degrees, the same value and sign the vehicle turns its wheel by.</summary>
    public float SteeringAngle;

    /// <summary>Local axis the hands turn about (the steering column).</summary>
    public Vector3 Axis = Vector3.UnitZ;

    public bool RightOpen;
    public bool LeftOpen;

    /// <summary>Follow <see cref="Constants.angel"/> (the driving scene); off, <see cref="SteeringAngle"/> is set from outside.</summary>
    public bool FollowAngel = true;

    /// <summary>Degrees either side of straight ahead where a hand lets go: past −30 (a right turn) the left hand, past +30 the right.</summary>
    public const float SwitchAngle = 30f;

    /// <summary>How far an open hand moves off the rim, in metres, toward the driver and out.</summary>
    public float OpenLift = 0.07f;

    /// <summary>Seconds for a hand to move between gripping and open.</summary>
    public float BlendTime = 0.12f;

    Quaternion baseRotation;
    Vector3 rightGrip, leftGrip;
    Quaternion rightBaseRotation = Quaternion.Identity, leftBaseRotation = Quaternion.Identity;
    float rightBlend, leftBlend;

    public void SetBool(string name, bool value)
    {
        switch (name)
        {
            case "rightOpen": RightOpen = value; break;
            case "leftOpen": LeftOpen = value; break;
            default: Log.Warning($"Hands on \"{Owner.Path}\" have no flag \"{name}\""); break;
        }
    }

    public bool GetBool(string name) => name switch
    {
        "rightOpen" => RightOpen,
        "leftOpen" => LeftOpen,
        _ => false,
    };

    protected override void OnCreate()
    {
        baseRotation = Transform.LocalRotation;
        RightHand ??= Owner.FindChild("RightHand");
        LeftHand ??= Owner.FindChild("LeftHand");
        if (RightHand != null)
        {
            rightGrip = RightHand.Transform.LocalPosition;
            rightBaseRotation = RightHand.Transform.LocalRotation;
        }
        if (LeftHand != null)
        {
            leftGrip = LeftHand.Transform.LocalPosition;
            leftBaseRotation = LeftHand.Transform.LocalRotation;
        }
    }

    protected override void OnFrame()
    {
        if (FollowAngel)
        {
            SteeringAngle = Constants.SteeringWheelAngle;
            var a = float.IsFinite(SteeringAngle) ? SteeringAngle : 0;
            // The flags change only where the angle crosses a switch point. Turning right the wheel's angle goes
            // negative and the left hand rides over the top, so it is the one that lets go; and the other way round.
            var left = a < -SwitchAngle;
            var right = a > SwitchAngle;
            if (left != LeftOpen) SetBool("leftOpen", left);
            if (right != RightOpen) SetBool("rightOpen", right);
        }
        var angle = float.IsFinite(SteeringAngle) ? SteeringAngle : 0;
        var axis = Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(Axis) : Vector3.UnitZ;
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(axis, angle * MathF.PI / 180f), baseRotation);

        var step = BlendTime > 0 ? Clock.Delta / BlendTime : 1;
        rightBlend = Math.Clamp(rightBlend + (RightOpen ? step : -step), 0, 1);
        leftBlend = Math.Clamp(leftBlend + (LeftOpen ? step : -step), 0, 1);
        // A hand that lets go stays where it let go (at the switch angle) instead of riding the rim up into the
        // driver's view, and stands a little off the rim, outward.
        var beyond = angle - Math.Clamp(angle, -SwitchAngle, SwitchAngle);
        Place(RightHand, rightGrip, rightBaseRotation, new Vector3(OpenLift, 0, 0), rightBlend, beyond, axis);
        Place(LeftHand, leftGrip, leftBaseRotation, new Vector3(-OpenLift, 0, 0), leftBlend, beyond, axis);
        Reach(RightArm, RightHand, RightElbow);
        Reach(LeftArm, LeftHand, LeftElbow);
    }

    /// <summary>Lays an arm from the hand's wrist to the elbow, which is given in the parent's frame.</summary>
    void Reach(SceneObject? arm, SceneObject? hand, Vector3 elbowInParent)
    {
        if (arm == null || hand == null) return;
        var elbow = Vector3.Transform(elbowInParent - Transform.LocalPosition, Quaternion.Inverse(Transform.LocalRotation));
        var wrist = hand.Transform.LocalPosition;
        var d = elbow - wrist;
        var length = d.Length();
        if (length < 1e-4f || !float.IsFinite(length)) return;
        arm.Transform.LocalPosition = wrist;
        arm.Transform.LocalRotation = FromForward(d / length);
        arm.Transform.LocalScale = new Vector3(1, 1, length);
    }

    /// <summary>The rotation that takes +z to the unit vector <paramref name="dir"/>.</summary>
    static Quaternion FromForward(Vector3 dir)
    {
        var dot = Vector3.Dot(Vector3.UnitZ, dir);
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var c = Vector3.Cross(Vector3.UnitZ, dir);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + dot));
    }

    static void Place(SceneObject? hand, Vector3 grip, Quaternion baseRot, Vector3 lift, float blend, float beyond, Vector3 axis)
    {
        if (hand == null) return;
        var back = Quaternion.CreateFromAxisAngle(axis, -beyond * blend * MathF.PI / 180f);
        hand.Transform.LocalPosition = Vector3.Transform(grip + lift * blend, back);
        hand.Transform.LocalRotation = Quaternion.Concatenate(baseRot, back);
    }
}
