/*
 * Tests the physics world from two sides: rays cast against boxes, terrain and meshes, and the
 * callbacks that bodies and triggers send while the engine runs. Every test starts with Fresh,
 * directly or through TwoLayers, so no colliders remain from an earlier one. The ray tests query
 * right after building their objects, without running a frame, while the callback tests advance
 * time with Run and read what a CallbackProbe collected.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using static Trailbreaker.Platform.Tests.Physics.PhysicsScene;
using World = Trailbreaker.Platform.Physics.Physics;

namespace Trailbreaker.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Low fills heights 0 to 2 and High 5 to 7, one above the other, so a ray coming down from 10
    /// meets High after 3 m and Low, with High masked out, after 8 m.
    /// </summary>
    static (SceneObject Low, SceneObject High) TwoLayers()
    {
        Fresh();
        var low = new SceneObject("Low") { Layer = 3 };
        low.Transform.Position = new Vector3(0, 1, 0);
        low.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var high = new SceneObject("High") { Layer = 5 };
        high.Transform.Position = new Vector3(0, 6, 0);
        high.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return (low, high);
    }

    /// <summary>
    /// The mask has one bit per layer: ~0 takes them all, 1 &lt;&lt; 3 only Low, 1 &lt;&lt; 5 only
    /// High, and 1 &lt;&lt; 4 a layer neither box is on.
    /// </summary>
    [Theory]
    [InlineData(~0, "High", 3f)]
    [InlineData(1 << 3, "Low", 8f)]
    [InlineData(1 << 5, "High", 3f)]
    [InlineData(1 << 4, null, 0f)]
    public void The_mask_chooses_what_a_downward_ray_hits(int mask, string? expected, float distance)
    {
        TwoLayers();
        var hit = World.Raycast(new Vector3(0.3f, 10, 0.2f), -Vector3.UnitY, 50, out var h, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(10 - distance, h.Point.Y, 3);
        Assert.True(Vector3.Dot(h.Normal, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_passes_the_ignored_body_and_triggers()
    {
        TwoLayers();
        // High's top is 3 m below the origin, so a ray of 2.9 m ends just short of it.
        Assert.False(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 2.9f, out _));
        // This 1 m box has its top at 9, which puts it in front of High until the ray is told to
        // ignore its body.
        var (_, rb) = Box(new Vector3(0, 8.5f, 0));
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50, out var h));
        Assert.Same(rb, h.Rigidbody);
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50, out h, ignore: rb));
        Assert.Equal("High", h.Object.Name);

        var trig = new SceneObject("Trigger");
        // Placed in the ray's path above High; the ray must pass through it although only rb is
        // ignored.
        trig.Transform.Position = new Vector3(0, 9.5f, 0);
        var tb = trig.AddComponent<BoxCollider>();
        tb.IsTrigger = true;
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50, out h, ignore: rb));
        Assert.Equal("High", h.Object.Name);
    }

    [Fact]
    public void Rays_hit_terrain_triangles_from_below_and_through_exact_grid_vertices()
    {
        Fresh();
        var heights = new float[9 * 9];
        // Heights depend on the column alone: the ground climbs 0.25 m per metre of x and is level
        // along z.
        for (var i = 0; i < heights.Length; i++) heights[i] = (i % 9) * 0.25f;
        var t = new SceneObject("Terrain");
        t.Transform.Position = new Vector3(-4, 0, -4);
        t.AddComponent<TerrainCollider>().SetGrid(heights, 9, 9, 1f);
        // Straight down through every exact vertex of the grid.
        for (var z = 0; z < 9; z++)
            for (var x = 0; x < 9; x++)
            {
                // A vertex is shared by several triangles, and rounding could put the ray just
                // outside each of them, so every vertex is tried.
                Assert.True(World.Raycast(new Vector3(x - 4, 10, z - 4), -Vector3.UnitY, 20, out var h), $"missed vertex {x},{z}");
                Assert.Equal(x * 0.25f, h.Point.Y, 3);
                Assert.True(h.Normal.Y > 0.9f);
            }
        // From underneath, upward: the back face is hit too, with the normal facing the ray.
        Assert.True(World.Raycast(new Vector3(0.3f, -5, 0.6f), Vector3.UnitY, 20, out var up));
        // The grid starts at x = -4, so x = 0.3 lies 4.3 m along it, at a height of 4.3 * 0.25 =
        // 1.075.
        Assert.Equal(4.3f * 0.25f, up.Point.Y, 3);
        Assert.True(up.Normal.Y < -0.9f);
    }

    [Fact]
    public void Mesh_collider_from_arrays_is_hit_and_bad_indices_are_reported()
    {
        Fresh();
        var m = new SceneObject("Ramp");
        var mc = m.AddComponent<MeshCollider>();
        mc.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 2, 5) };
        // The first triangle lies flat at height 0; the second rises to 2 m at its far corner, and
        // the ray comes down on it.
        mc.Indices = new[] { 0, 2, 1, 1, 2, 3 };
        // Over the sloped half the ground is (x + z) / 5 metres high.
        Assert.True(World.Raycast(new Vector3(2.5f, 10, 2.5f), -Vector3.UnitY, 20, out var h));
        Assert.Equal(1f, h.Point.Y, 3);

        // Cleared so that the warning found below can only come from the bad mesh, whose three
        // vertices allow indices 0 to 2.
        Log.ClearRecent();
        var bad = new SceneObject("Bad");
        var bc = bad.AddComponent<MeshCollider>();
        bc.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        bc.Indices = new[] { 0, 1, 7 };
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("MeshCollider") && l.Text.Contains("index 7"));
    }

    [Fact]
    public void Terrain_height_sampling_matches_the_triangles()
    {
        Fresh();
        // A fixed seed gives the same terrain and the same sample points on every run.
        var rng = new Random(4);
        var heights = new float[17 * 17];
        for (var i = 0; i < heights.Length; i++) heights[i] = (float)rng.NextDouble() * 2;
        var t = new SceneObject("Terrain");
        t.Transform.Position = new Vector3(-10, 1, -10);
        var tc = t.AddComponent<TerrainCollider>();
        // 17 points make 16 cells of 1.25 m, so the terrain covers -10 to 10 on both axes, the
        // range the samples are drawn from. This grid also goes in with precomputed data, unlike
        // the one above.
        tc.SetGrid(heights, 17, 17, 1.25f, TerrainCollider.Precompute(heights, 17, 17, 1.25f));
        for (var k = 0; k < 50; k++)
        {
            var x = -10 + (float)rng.NextDouble() * 20;
            var z = -10 + (float)rng.NextDouble() * 20;
            Assert.True(World.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 40, out var h));
            // SampleHeight takes and returns world coordinates: the terrain object sits 1 m up,
            // and the result must equal the hit's world height.
            Assert.Equal(tc.SampleHeight(x, z)!.Value, h.Point.Y, 3);
        }
        // x = 30 is far past the edge at 10, where there is no ground and the answer is null, not
        // zero.
        Assert.Null(tc.SampleHeight(30, 0));
    }
}

public class CallbackTests
{
    [Fact]
    public void A_trigger_reports_each_entry_once_to_both_sides_and_again_after_leaving()
    {
        Fresh();
        var world = PhysicsWorld.Of(Engine.ActiveScene);
        // Nothing carries the car, so with gravity on it would drop out of the zone's path.
        world.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone") { Tag = "parkinglot" };
        zone.Transform.Position = new Vector3(0, 0, 10);
        var zb = zone.AddComponent<BoxCollider>();
        zb.Size = new Vector3(4, 4, 4);
        zb.IsTrigger = true;
        var zoneProbe = zone.AddComponent<CallbackProbe>();
        var (car, rb) = Box(new Vector3(0, 0, 0), name: "Car");
        // A second collider on the same body enters the zone at a different moment than the main
        // box; it must not count as another entry, and the zone must be given the car, not this
        // child.
        var child = new SceneObject("Bumper", car);
        child.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        child.AddComponent<BoxCollider>().Size = new Vector3(1, 0.3f, 0.3f);
        var carProbe = car.AddComponent<CallbackProbe>();

        rb.Velocity = new Vector3(0, 0, 5);
        Run(4f); // through the zone and out the far side (two colliders inside, one entry)
        Assert.Equal(new[] { car }, zoneProbe.Entries);
        Assert.Equal(new[] { zone }, carProbe.Entries);
        // The zone ends at z = 12 and the car reaches 0.5 m behind its centre, so past 14 it has
        // left completely and the next entry counts as new.
        Assert.True(car.Transform.Position.Z > 14);

        rb.Velocity = new Vector3(0, 0, -5);
        Run(1.5f); // back in, and staying
        rb.Velocity = Vector3.Zero;
        Run(1f);
        // Coming back adds one entry on each side, and the second spent at rest adds none.
        Assert.Equal(2, zoneProbe.Entries.Count);
        Assert.Equal(2, carProbe.Entries.Count);
    }

    [Fact]
    public void Contact_stay_arrives_once_per_step_per_touching_collider_on_both_sides()
    {
        Fresh();
        var ground = Ground("Ground");
        var groundProbe = ground.AddComponent<CallbackProbe>();
        var world = PhysicsWorld.Of(Engine.ActiveScene);
        var car = Engine.Build(() =>
        {
            var r = new SceneObject("Car");
            // The ground's top is at height 0 and the two side boxes reach 0.5 m below the car's
            // centre, so the car starts out resting on it.
            r.Transform.Position = new Vector3(0, 0.5f, 0);
            r.AddComponent<Rigidbody>().Mass = 100;
            // Two colliders touch the ground, one (the roof) does not.
            foreach (var x in new[] { -1f, 1f })
            {
                var w = new SceneObject(x < 0 ? "Left" : "Right", r);
                w.Transform.LocalPosition = new Vector3(x, 0, 0);
                w.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
            }
            var roof = new SceneObject("Roof", r);
            roof.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            roof.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            return r;
        });
        var probe = car.AddComponent<CallbackProbe>();
        // Stamps each report with the world's step count, which lets the checks below spot two
        // reports in one step.
        probe.StepOf = () => world.StepCount;
        Run(1f);
        var steps = world.StepCount;
        // One second at 100 steps per second; one step is allowed to be lost to rounding over the
        // 60 frames.
        Assert.True(steps >= 99);
        // The car hears of the one ground collider once per step; the ground hears of each touching car collider.
        var lastHalf = probe.Stays.Where(s => s.Step > steps / 2).ToList();
        Assert.All(lastHalf, s => Assert.Same(ground, s.Other));
        // As many different steps as reports means that no step reported twice, even with two
        // colliders touching.
        Assert.Equal(lastHalf.Select(s => s.Step).Distinct().Count(), lastHalf.Count);
        // With 100 steps the later half holds 50, of which at least 48 must have reported.
        Assert.True(lastHalf.Count >= steps / 2 - 2);
        // Two reports per step make the last 20 cover ten steps, hence ten from each side and none
        // from the roof.
        var groundLast = groundProbe.Stays.Skip(groundProbe.Stays.Count - 20).Select(s => s.Other.Name).ToList();
        Assert.Equal(10, groundLast.Count(n => n == "Left"));
        Assert.Equal(10, groundLast.Count(n => n == "Right"));

        // Lifted clear: no more contact reports.
        car.GetComponent<Rigidbody>()!.MoveTo(new Vector3(0, 30, 0), Quaternion.Identity);
        // Counted after the move, so the reports from resting on the ground do not matter; in 0.2
        // s the car falls only about 0.2 m from its 30 m.
        var before = probe.Stays.Count;
        Run(0.2f);
        Assert.Equal(before, probe.Stays.Count);
    }
}
