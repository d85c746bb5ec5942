/*
 * Drives rigid bodies through the physics world of the active scene and checks the poses,
 * velocities, contacts and sleep states that come out. A test starts with Fresh, so that it does
 * not build on an earlier test's scene, then adds its ground and boxes and advances time with Run,
 * whose argument is in seconds. Where the count of steps matters, FixedStep is called on the world
 * directly. Engine.ActiveScene is the shared state beneath it all: PhysicsWorld.Of looks up the
 * world from it, and a scene switch replaces that world.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;

namespace Trailbreaker.Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The first check comes while the box is still falling: 4.5 m down to its resting height takes
    /// about 0.96 s. After 0.5 s it should have dropped about 1.2 m and be doing about 4.9 m/s, so
    /// both limits are loose.
    /// </summary>
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_static_ground()
    {
        Fresh();
        Ground();
        var (box, rb) = Box(new Vector3(0, 5, 0));
        Run(0.5f);
        Assert.True(box.Transform.Position.Y < 4.5f, $"still at {box.Transform.Position.Y} m after half a second");
        Assert.True(rb.Velocity.Y < -2f);
        Run(4f);
        // A 1 m box rests with its centre half a metre above the ground.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // The sum of both sideways offsets must stay within 1 cm: a box dropped flat has no reason
        // to slide or tip on landing.
        Assert.InRange(MathF.Abs(box.Transform.Position.X) + MathF.Abs(box.Transform.Position.Z), 0, 0.01f);
    }

    [Fact]
    public void Free_fall_follows_gravity()
    {
        Fresh();
        var (box, rb) = Box(new Vector3(0, 100, 0));
        Run(1f);
        // v = g t after one second; the 100 Hz integration lands within a few percent.
        Assert.InRange(rb.Velocity.Y, -9.81f * 1.03f, -9.81f * 0.97f);
        // The distance fallen is g t² / 2 = 4.905 m, so with 5 % either way the box must be
        // between about 94.85 and 95.35 m up.
        Assert.InRange(box.Transform.Position.Y, 100 - 4.905f * 1.05f, 100 - 4.905f * 0.95f);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_holds_it()
    {
        Fresh();
        var (box, rb) = Box(new Vector3(0, 50, 0));
        Run(0.5f);
        Assert.True(rb.Velocity.Y < -3f);
        rb.IsKinematic = true;
        // Read before another step runs, so the switch itself has to clear the velocity.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var y = box.Transform.Position.Y;
        Run(0.5f);
        Assert.Equal(y, box.Transform.Position.Y, 3);
        rb.IsKinematic = false;
        Run(0.3f);
        // Released from rest, the body should fall about 0.44 m in 0.3 s; more than 0.2 m shows
        // that gravity acts on it again.
        Assert.True(box.Transform.Position.Y < y - 0.2f);
    }

    [Fact]
    public void Setting_the_transform_or_MoveTo_teleports_the_body()
    {
        Fresh();
        Ground();
        var (box, rb) = Box(new Vector3(0, 10, 0));
        Run(0.5f);
        box.Transform.Position = new Vector3(20, 3, 0);
        // One frame is long enough for the new position to reach the body, yet short enough to
        // limit the fall. At the 4.9 m/s gained so far it drops roughly 0.1 m, so the lower limit
        // of 2.7 m holds whether or not the speed survives the teleport.
        Run(1 / 60f);
        Assert.InRange(box.Transform.Position.X, 19.99f, 20.01f);
        Assert.True(box.Transform.Position.Y < 3.01f && box.Transform.Position.Y > 2.7f);

        rb.Velocity = new Vector3(5, 5, 5);
        rb.MoveTo(new Vector3(-7, 0.5f, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // The target height of 0.5 m is where a 1 m box rests, so a second of simulation should
        // leave it there. A velocity that outlived MoveTo would carry it off.
        Run(1f);
        Assert.InRange(Vector3.Distance(box.Transform.Position, new Vector3(-7, 0.5f, 3)), 0, 0.03f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows about 5 degrees. The sign counts too: the negated quaternion, though the
        // same rotation, would fail.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.999f);
    }

    [Fact]
    public void Forces_act_in_the_coming_step_and_impulses_at_once()
    {
        Fresh();
        var world = PhysicsWorld.Of(Engine.ActiveScene);
        // Without gravity, the velocities below come from the impulse and the forces alone.
        world.Gravity = Vector3.Zero;
        var (_, rb) = Box(new Vector3(0, 0, 0), mass: 2f);
        rb.AddImpulseAtPosition(new Vector3(4, 0, 0), rb.WorldCenterOfMass);
        // 4 N s on 2 kg gives 2 m/s, and no step has run yet: an impulse must not wait for one.
        Assert.Equal(2f, rb.Velocity.X, 4);
        // 10 N on 2 kg for one 0.01 s step: +0.05 m/s.
        rb.AddForce(new Vector3(0, 0, 10));
        world.FixedStep(0.01f);
        Assert.Equal(0.05f, rb.Velocity.Z, 4);
        // No force was added for this second step. One that lingered would bring the speed to 0.1
        // m/s.
        world.FixedStep(0.01f);
        Assert.Equal(0.05f, rb.Velocity.Z, 4);
        // Off-centre force spins it.
        rb.AddForceAtPosition(new Vector3(0, 10, 0), rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0));
        // The torque is the arm crossed with the force: (0.5, 0, 0) × (0, 10, 0) = (0, 0, 5), a
        // positive turn about Z. A solid 1 m cube of 2 kg has an inertia of 1/3 kg m², so one step
        // should give about 0.15 rad/s.
        world.FixedStep(0.01f);
        Assert.True(rb.AngularVelocity.Z > 0.01f);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_their_offsets()
    {
        Fresh();
        Ground();
        var root = Engine.Build(() =>
        {
            var r = new SceneObject("Dumbbell");
            r.Transform.Position = new Vector3(0, 3, 0);
            // The body is added before the child objects exist, so it has to pick up colliders
            // that come after it.
            r.AddComponent<Rigidbody>().Mass = 20;
            foreach (var x in new[] { -2f, 2f })
            {
                var end = new SceneObject("End", r);
                end.Transform.LocalPosition = new Vector3(x, 0, 0);
                end.AddComponent<SphereCollider>().Radius = 0.5f;
            }
            return r;
        });
        Run(3f);
        // Resting on the two spheres: the root (between them) stays half a metre up, level.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2, root.GetComponent<Rigidbody>()!.Colliders.Count);
        Assert.True(Vector3.Dot(root.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Destroying_the_body_object_removes_it_and_a_scene_switch_disposes_the_world()
    {
        Fresh();
        var (box, _) = Box(new Vector3(0, 10, 0));
        var world = PhysicsWorld.Of(Engine.ActiveScene);
        Assert.Equal(1, world.BodyCount);
        SceneObject.Destroy(box);
        // The body count is read only after a frame has run, so removal may wait until then.
        Run(1 / 60f);
        Assert.Equal(0, world.BodyCount);

        Scenes.Register(1, _ => Array.Empty<object?>());
        // Puts a live body in the old world again, so that the switch disposes a world that is not
        // empty.
        Box(new Vector3(0, 10, 0));
        Scenes.LoadNow(1);
        Assert.True(world.IsDisposed);
        Assert.NotSame(world, PhysicsWorld.Of(Engine.ActiveScene));
    }

    /// <summary>
    /// The boxes start turned, offset and close above one another, so they knock together as they
    /// land, and any difference in how contacts are solved can grow. The last box starts highest,
    /// at 6.5 m, and is compared with no tolerance.
    /// </summary>
    [Fact]
    public void Two_single_threaded_runs_are_bit_identical()
    {
        static (Vector3, Quaternion, Vector3) Simulate()
        {
            Fresh();
            Ground();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                var (o, rb) = Box(new Vector3(i * 0.37f, 1 + i * 1.1f, i * 0.21f), mass: 5 + i);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0.1f);
                bodies.Add(rb);
            }
            Run(3f);
            var last = bodies[^1];
            return (last.Transform.Position, last.Transform.Rotation, last.Velocity);
        }
        var a = Simulate();
        var b = Simulate();
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
        Assert.Equal(a.Item3, b.Item3);
    }

    // Scenery never moves, so it sleeps from its first step: a level's terrain triangles then cost nothing a step.
    // Asleep, it must still hold up and stop what moves, and rays must still find it.
    [Fact]
    public void Scenery_sleeps_from_the_start_and_still_holds_up_and_stops_what_moves()
    {
        Fresh();
        var ground = Ground();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 4);
        // Covers the second kind of scenery: the ground is a collider without a Rigidbody, while
        // the wall has one marked static. Each reports sleep through its own property.
        var wallBody = wall.AddComponent<Rigidbody>();
        wallBody.Kind = BodyKind.Static;
        // The library puts a body to sleep at the start of the step after it is asked to.
        Run(3 / 60f);
        Assert.False(ground.GetComponent<BoxCollider>()!.StaticBody!.IsActive, "bodyless scenery should be asleep from the start");
        Assert.True(wallBody.IsSleeping, "a static body should be asleep from the start");

        var (box, rb) = Box(new Vector3(0, 3, 0));
        Run(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        rb.Velocity = new Vector3(6, 0, 0);
        Run(1.5f);
        // The wall's near face is at x = 2.75, so a box half a metre deep should stop at 2.25. The
        // limit of 2.3 leaves 5 cm for contact overlap.
        Assert.True(box.Transform.Position.X < 3 - 0.25f - 0.45f, $"the box went through the sleeping wall to x = {box.Transform.Position.X}");
        // The full name is needed because plain Physics means this test namespace here. The ray
        // starts at x = -2, clear of the wall, and has 5 m to go to the ground.
        Assert.True(Trailbreaker.Platform.Physics.Physics.Raycast(new Vector3(-2, 5, 0), -Vector3.UnitY, 10f, out var hit), "a ray should hit the sleeping ground");
        Assert.Equal(5f, hit.Distance, 2);
    }
}
