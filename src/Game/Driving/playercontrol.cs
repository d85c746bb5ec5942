using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Sits on the player's vehicle (the object with its rigid body and colliders) and ends the run: the parking
/// volume clears the level, an obstacle volume or the body touching the ground fails it.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class playercontrol : Behaviour
{
    /// <summary>Levels whose clear also asks for a rating.</summary>
    static readonly int[] rateusLevels = [4, 9, 14, 19, 29, 39, 49, 60, 70, 80];

    /// <summary>Levels whose clear also shows the promotion.</summary>
    static readonly int[] popupLevels = [10, 21, 32, 44, 56, 61, 74, 82, 90];

    /// <summary>Seconds of game time between reaching the parking volume (or touching the ground) and the screen.</summary>
    const float OutcomeDelay = 1f;

    /// <summary>Seconds of game time after Continue before the body touching the ground can fail the level again.</summary>
    public const float RecoveryGrace = 2f;

    bool once;
    bool failonce;

    /// <summary>The last pose in which all four wheels stood on something: where Continue puts a rolled vehicle back.</summary>
    Vector3? lastGroundedPosition;

    /// <summary>What failed the level last; Continue rights the vehicle only after the body touched the ground.</summary>
    bool failedOnGround;

    protected override void OnCreate() => LevelFailMenu.Continued += Recover;

    protected override void OnDestroyed() => LevelFailMenu.Continued -= Recover;

    protected override void OnFirstRun()
    {
        once = true;
        failonce = true;
    }

    protected override void OnFixedStep()
    {
        if (Constants.FallScheduled || !AllWheelsGrounded()) return;
        lastGroundedPosition = Transform.Position;
    }

    bool AllWheelsGrounded()
    {
        if (GetComponent<VehicleController>() is not { Wheels: { Count: >= 4 } wheels }) return false;
        // By index: a foreach over the interface boxes its enumerator, and this runs every physics step.
        for (var i = 0; i < wheels.Count; i++)
            if (!wheels[i].IsGrounded) return false;
        return true;
    }

    protected override void OnTriggerEntry(SceneObject other)
    {
        // A replay only shows the run: its viewer says where it ends.
        if (ReplaySession.Current != null) return;
        if (other.Tag == "parkinglot" && once)
        {
            // Game time: a pause or a fail screen in this second holds the clear back.
            After(OutcomeDelay, LevelClearMenu);
            once = false;
        }
        if (other.Tag == "hurdle" && failonce)
        {
            failedOnGround = false;
            LevelFailMenu.Reason = HurdleReason(other);
            Clock.Scale = 0;
            UIManager.CreateScreen("LevelFailMenu");
        }
    }

    protected override void OnContactStay(SceneObject other)
    {
        if (other.Tag != "Ground" || Constants.FallScheduled || ReplaySession.Current != null) return;
        failedOnGround = true;
        LevelFailMenu.Reason = GroundReason(Transform.Up);
        if (UIManager.Instance is { } manager)
            StartSequence(manager.CreateScreenAfter(OutcomeDelay, "LevelFailMenu"));
        else
        {
            Log.Warning("playercontrol: no screen manager in the scene; the fail screen is created from the vehicle");
            After(OutcomeDelay, () => UIManager.CreateScreen("LevelFailMenu"));
        }
        Constants.FallScheduled = true;
    }

    /// <summary>The fail card's one line for an obstacle: what it was, by the name the level gave it.</summary>
    internal static string HurdleReason(SceneObject hurdle)
    {
        var what = hurdle.Name.ToLowerInvariant();
        return what switch
        {
            "river" or "water" => "You drove into the water.",
            "logs" or "planks" => $"You hit the {what}.",
            _ => $"You hit a{(what.Length > 0 && "aeiou".Contains(what[0]) ? "n" : "")} {what}.",
        };
    }

    /// <summary>The fail card's one line for the body touching the ground, by which way up the vehicle was.</summary>
    internal static string GroundReason(Vector3 up) => up.Y switch
    {
        < -0.5f => "The vehicle landed on its roof.",
        < 0.5f => "The vehicle rolled over: its body touched the ground.",
        _ => "The vehicle's body touched the ground.",
    };

    /// <summary>
    /// Continue after the body touched the ground: the vehicle back on its wheels where they last all stood, facing
    /// along the route and at rest, and the ground able to fail the level again after a short grace. Left on its
    /// roof, no input could move it and no second fail could come. After an obstacle the vehicle stays put.
    /// </summary>
    void Recover()
    {
        if (!failedOnGround) return;
        failedOnGround = false;
        var level = LevelInfo.Current;
        var at = lastGroundedPosition ?? level?.StartPosition ?? Transform.Position;
        var heading = level != null ? RouteHeading(level.Waypoints, at) : Yaw(Transform.Forward);
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        // A little above where the wheels stood, so the springs take the weight instead of the body.
        var lifted = at + Vector3.UnitY * 0.4f;
        if (GetComponent<VehicleController>() is { } controller) controller.ResetTo(lifted, pose);
        else GetComponent<Rigidbody>()?.MoveTo(lifted, pose);
        After(RecoveryGrace, () => Constants.FallScheduled = false);
    }

    /// <summary>The yaw (radians about +Y, 0 facing +Z) of the route's segment nearest a point; the point's own facing without a route.</summary>
    internal static float RouteHeading(IReadOnlyList<Vector3> route, Vector3 at)
    {
        if (route.Count < 2) return 0;
        var best = float.MaxValue;
        var dir = Vector3.UnitZ;
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i] with { Y = 0 };
            var b = route[i + 1] with { Y = 0 };
            var ab = b - a;
            var len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            var p = at with { Y = 0 };
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
            var d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                dir = ab;
            }
        }
        return Yaw(dir);
    }

    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    void LevelClearMenu()
    {
        if (GetComponent<Rigidbody>() is { } body)
            body.IsKinematic = true;
        Clock.Scale = 0;
        UIManager.CreateScreen("LevelClearMenu");
        if (Array.IndexOf(rateusLevels, Constants.ChosenLevel) >= 0)
            UIManager.CreateScreen("Rateus");
        if (Array.IndexOf(popupLevels, Constants.ChosenLevel) >= 0)
            UIManager.CreateScreen("popup");
        // The screen manager's HUD, and whatever carries the HUD's tag in a scene set up without one.
        UIManager.Instance?.DisableHudmenu();
        UIManager.DisableMenuusingtag("hudmenu");
    }
}
