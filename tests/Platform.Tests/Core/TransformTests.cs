/*
 * Checks how a Transform combines with its parent's and how Euler angles convert to quaternions
 * and back. Objects are created in the engine's current scene, so the constructor resets the
 * engine before each test. Positions are compared by distance and rotations by the size of their
 * dot product, since floats rarely match exactly.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Core;

public class TransformTests
{
    public TransformTests() => Engine.Reset();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90° turns +z into +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // Only the parent moves, by -10 in x, and the child must follow from (12, 0, 0) to (2, 0,
        // 0) without being touched.
        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_world_position_and_rotation_round_trips_under_a_rotated_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("c", parent);
        child.Transform.Position = new Vector3(5, 5, 5);
        var q = Transform.FromEuler(new Vector3(10, 20, 30));
        child.Transform.Rotation = q;
        Near(new Vector3(5, 5, 5), child.Transform.Position);
        // q and -q are the same rotation, so the sign of the dot product is dropped; a size of 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, child.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(20, 200, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The rotations are compared, not the angles, because different angle triples can describe
        // one rotation.
        var e = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));
        var back = Transform.FromEuler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(Transform.FromEuler(new Vector3(x, y, z)), back)) > 0.9999f);
    }
}
