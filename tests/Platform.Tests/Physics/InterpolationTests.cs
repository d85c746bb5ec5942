using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Physics;

public class InterpolationTests
{
    [Fact]
    public void A_body_is_drawn_between_its_last_two_steps_and_stepped_from_its_real_pose()
    {
        PhysicsScene.Fresh();
        var (obj, body) = PhysicsScene.Box(new Vector3(0, 50, 0));
        body.Interpolate = true;
        body.Velocity = new Vector3(10, 0, 0);
        PhysicsScene.Run(0.5f);
        var real = obj.Transform.Position;
        Vector3 drawn = default;
        // One 60 Hz frame: 100 Hz steps leave a fraction of a step over, so the drawn pose trails the real one.
        Engine.Frame(1 / 60f, () => drawn = obj.Transform.Position);
        var after = obj.Transform.Position;
        Assert.True(after.X > real.X);
        Assert.InRange(drawn.X, real.X - 0.001f, after.X);
        Assert.Equal(body.InterpolatedPosition.X, drawn.X, 4);
        Assert.NotEqual(after.X, drawn.X);
        // Putting the real pose back is not a teleport: the body keeps its speed.
        PhysicsScene.Run(0.1f);
        Assert.Equal(10, body.Velocity.X, 1);
    }

    [Fact]
    public void Without_interpolation_the_drawn_pose_is_the_physics_pose()
    {
        PhysicsScene.Fresh();
        var (obj, body) = PhysicsScene.Box(new Vector3(0, 50, 0));
        body.Velocity = new Vector3(10, 0, 0);
        PhysicsScene.Run(0.5f);
        Vector3 drawn = default;
        Engine.Frame(1 / 60f, () => drawn = obj.Transform.Position);
        Assert.Equal(obj.Transform.Position, drawn);
        Assert.Equal(obj.Transform.Position, body.InterpolatedPosition);
    }
}
