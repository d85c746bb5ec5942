using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game;

/// <summary>
/// A vehicle standing on the garage turntable: its body is kinematic, so no physics moves it. When the garage
/// lifts it to show it, it drops back onto the turntable under gravity; its wheels hang at their resting height
/// (the spring length as tuned), where a parked vehicle's would be.
/// </summary>
public class GarageStand : Behaviour
{
    /// <summary>Local height of the vehicle's origin when it stands on the turntable, metres.</summary>
    public float standHeight;

    /// <summary>Fraction of the suspension travel a wheel hangs below its top at rest (a parked vehicle's 55 %).</summary>
    public float restTravel = 0.55f;

    float fallSpeed;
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

    protected override void OnLateFrame()
    {
        var p = Transform.LocalPosition;
        if (p.Y > standHeight)
        {
            fallSpeed += 9.81f * Clock.Delta;
            p.Y = MathF.Max(standHeight, p.Y - fallSpeed * Clock.Delta);
            Transform.LocalPosition = p;
        }
        else
        {
            fallSpeed = 0;
        }
        if (vehicle == null) return;
        var up = Transform.Up;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var wheels = vehicle.Wheels;
        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i] is { VisualWheel: { } visual } w)
                visual.Position = w.Transform.Position - up * (w.SpringLength * restTravel);
    }
}
