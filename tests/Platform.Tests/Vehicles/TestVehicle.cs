/*
 * Builds the truck that the vehicle tests drive, and measures how far it leans and how quickly it
 * gains speed. Build assembles body, colliders, wheels and steering wheel inside one Engine.Build
 * callback, calling the wheel hook once per wheel and the setup hook last, so a test's values
 * replace those set before. It lays no ground and clears no scene; a caller that needs either does
 * it first. Roll and Tilt only read the pose, while TimeTo presses the throttle and steps the
 * engine itself.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>A 1500 kg pick-up rig as the game authors one: body box, wheels under "wheelcolliders", visual wheels.</summary>
internal static class TestVehicle
{
    public static VehicleController Build(Vector3 at, Action<WheelCollider>? wheel = null, Action<VehicleController>? setup = null, Quaternion? rotation = null)
    {
        var root = Engine.Build(() =>
        {
            var r = new SceneObject("Truck");
            r.Transform.Position = at;
            r.Transform.Rotation = rotation ?? Quaternion.Identity;
            var rb = r.AddComponent<Rigidbody>();
            rb.Mass = 1500;
            rb.CanSleep = false;
            var shell = r.AddComponent<BoxCollider>();
            shell.Size = new Vector3(1.8f, 0.6f, 4f);
            var cab = new SceneObject("Cab", r);
            cab.Transform.LocalPosition = new Vector3(0, 0.55f, -0.3f);
            cab.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 1.6f);
            var holder = new SceneObject("WheelColliders", r) { Tag = VehicleController.WheelsTag };
            var visuals = new SceneObject("Wheels", r) { Tag = "orignalcolliders" };
            // Rear right, front right, rear left, front left.
            foreach (var (name, x, z) in new[] { ("RR", 0.8f, -1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("FL", -0.8f, 1.3f) })
            {
                // The order of these tuples is the order tests expect in v.Wheels, where index 1
                // is the front right wheel.
                var w = new SceneObject(name, holder);
                w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
                var wc = w.AddComponent<WheelCollider>();
                var vis = new SceneObject(name + "Model", visuals);
                vis.Transform.LocalPosition = new Vector3(x, -0.5f, z);
                wc.VisualWheel = vis.Transform;
                wheel?.Invoke(wc);
            }
            var steering = new SceneObject("SteeringWheel", r);
            steering.Transform.LocalPosition = new Vector3(-0.4f, 0.8f, 0.3f);
            var vc = r.AddComponent<VehicleController>();
            vc.SteeringWheel = steering.Transform;
            setup?.Invoke(vc);
            return r;
        });
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>
    /// Lean in degrees, positive with the right side up: a Right.Y of 0.5 gives 30. The clamp stops
    /// a rounded 1.0000001 from turning Asin into NaN.
    /// </summary>
    public static float Roll(VehicleController v) => MathF.Asin(Math.Clamp(Vector3.Dot(v.Transform.Right, Vector3.UnitY), -1, 1)) * 180f / MathF.PI;

    /// <summary>
    /// Angle between the body's up and the world's, 0 to 180 degrees; pitch and roll both count and
    /// the sign is lost.
    /// </summary>
    public static float Tilt(VehicleController v) => MathF.Acos(Math.Clamp(Vector3.Dot(v.Transform.Up, Vector3.UnitY), -1, 1)) * 180f / MathF.PI;

    /// <summary>Seconds from standstill to the speed, or the limit.</summary>
    public static float TimeTo(VehicleController v, float speed, float limit = 20f)
    {
        // The throttle stays pressed on return, so a caller that wants to coast must release it.
        v.Input.Vertical = 1;
        var t = 0f;
        while (v.Speed < speed && t < limit)
        {
            Engine.Frame(1 / 60f);
            t += 1 / 60f;
        }
        return t;
    }
}
