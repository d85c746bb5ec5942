using System.Numerics;
using Trailbreaker.Platform.Vehicles;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Vehicles;

/// <summary>The air pushes back on a moving vehicle with half its density times the drag area times the speed squared.</summary>
public class AirDragTests
{
    [Theory]
    [InlineData(0f)]     // no drag area: the air does nothing
    [InlineData(0.65f)]  // a low rally car
    [InlineData(5f)]     // the flat front of a truck
    [InlineData(float.NaN)] // a broken figure counts as none
    public void Flying_level_at_30_m_s_the_vehicle_slows_as_the_drag_equation_says(float dragArea)
    {
        Fresh();
        // High in the air, so no wheel touches and nothing else pushes it along: only the air slows it.
        var v = TestVehicle.Build(new Vector3(0, 500, 0), setup: c => c.DragArea = dragArea);
        Run(0.05f);
        v.Body!.Velocity = new Vector3(0, 0, 30);
        v.Body.AngularVelocity = Vector3.Zero;
        Run(0.05f);
        var from = v.Body.Velocity.Z;
        const float seconds = 0.5f;
        Run(seconds);
        var area = float.IsFinite(dragArea) ? dragArea : 0;
        // Along one line, dv/dt = -k v² with k = ρ·CdA / 2m, so v(t) = v0 / (1 + k v0 t); the fall's few m/s of
        // downward speed add a little to the drag, well inside the tolerance.
        var k = 1.225f * area / (2 * v.Body.Mass);
        var expected = from / (1 + k * from * seconds);
        Assert.True(v.Wheels.All(w => !w.IsGrounded), "a wheel found ground");
        Assert.InRange(v.Body.Velocity.Z, expected - 0.02f - 0.1f * (from - expected), expected + 0.02f + 0.1f * (from - expected));
    }
}
