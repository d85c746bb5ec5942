using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Tests.Driving;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Levels;

/// <summary>What a level's scenery and hurdles are to a driver: solid scenery off the route, hurdles that never pass for scenery.</summary>
public class LevelSceneryTests
{
    static SceneObject Build(int level)
    {
        Engine.Reset();
        LevelCatalog.Register(Path.Combine(AppContext.BaseDirectory, "assets", "levels"));
        return Templates.Create(LevelCatalog.PathFor(level))!;
    }

    /// <summary>The widest vehicle of the roster, wheels and tyres included, with the widest wheel gap the tuning allows.</summary>
    static float WidestVehicle() =>
        VehicleRoster.All.Max(v => MathF.Max(v.BodySize.X, v.Wheels.Track + v.Wheels.TyreWidth)) + 0.6f;

    [Theory]
    [MemberData(nameof(LevelTemplateTests.AllLevels), MemberType = typeof(LevelTemplateTests))]
    public void The_route_is_clear_of_solid_scenery_for_the_widest_vehicle(int level)
    {
        var root = Build(level);
        var def = LevelCatalog.Levels[level];
        var solids = root.FindChild("Scenery")!.GetComponentsInChildren<BoxCollider>(true).ToList();
        Assert.NotEmpty(solids);
        // Half the widest vehicle, and a metre for the line it drives off the waypoints' centre line.
        var clearance = WidestVehicle() / 2 + 1f;
        foreach (var box in solids)
        {
            Assert.False(box.IsTrigger);
            Assert.Equal(LevelBuilder.SolidLayer, box.Owner.Layer);
            for (var o = box.Owner; o != null && o != root; o = o.Parent)
                Assert.True(o.Tag is not (LevelBuilder.HurdleTag or LevelBuilder.GroundTag), $"{o.Path} is tagged {o.Tag}");
            var inverse = Quaternion.Inverse(box.Transform.Rotation);
            var half = box.Size / 2;
            for (var i = 0; i < def.Route.Count - 1; i++)
            {
                var a = def.Route[i];
                var b = def.Route[i + 1];
                var steps = (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.5f);
                for (var s = 0; s <= steps; s++)
                {
                    var p = Vector2.Lerp(a, b, s / (float)steps);
                    var local = Vector3.Transform(new Vector3(p.X, box.Transform.Position.Y, p.Y) - box.Transform.Position, inverse);
                    var gap = new Vector2(MathF.Max(0, MathF.Abs(local.X) - half.X), MathF.Max(0, MathF.Abs(local.Z) - half.Z)).Length();
                    Assert.True(gap >= clearance,
                        $"level {level}: a solid at ({box.Transform.Position.X:0.0}, {box.Transform.Position.Z:0.0}) stands {gap:0.00} m from the route at ({p.X:0.0}, {p.Y:0.0}); it needs {clearance:0.00}");
                }
            }
        }
        // Few bodies: the shapes are gathered into one static body per patch of the level.
        var bodies = root.GetComponentsInChildren<Rigidbody>(true);
        Assert.All(bodies, r => Assert.Equal(BodyKind.Static, r.Kind));
        Assert.InRange(bodies.Count, 1, 30);
    }

    [Theory]
    [MemberData(nameof(LevelTemplateTests.AllLevels), MemberType = typeof(LevelTemplateTests))]
    public void Hurdles_and_scenery_never_share_a_look(int level)
    {
        var root = Build(level);
        var hazard = new HashSet<Material>();
        var rest = new HashSet<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var underHurdle = false;
            for (var o = r.Owner; o != null; o = o.Parent) underHurdle |= o.Tag == LevelBuilder.HurdleTag;
            foreach (var m in r.Materials)
                if (m != null) (underHurdle ? hazard : rest).Add(m);
        }
        Assert.NotEmpty(hazard);
        static (Rgba, Texture?, Rgba, bool) Look(Material m) => (m.MainColor, m.MainTexture, m.Emission, m.Transparent);
        var sceneryLooks = rest.Select(Look).ToHashSet();
        var stripes = hazard.Select(m => m.MainTexture).Where(t => t?.Name == "Hazard").Distinct().ToList();
        foreach (var m in hazard)
        {
            Assert.DoesNotContain(m, rest);
            Assert.DoesNotContain(Look(m), sceneryLooks);
            // Painted in the hazard stripes, glowing red, or water (which no scenery is).
            Assert.True(m.MainTexture?.Name == "Hazard" || m.Emission.R > 0.2f || m.Name == "Water", $"level {level}: hurdle material {m.Name} is not in the hazard style");
        }
        Assert.Single(stripes);
        Assert.All(rest, m => Assert.NotSame(stripes[0], m.MainTexture));
        // And no scenery glows red like the warning marks.
        Assert.All(rest, m => Assert.False(m.Emission.R > 0.2f && m.Emission.G < 0.5f * m.Emission.R, $"level {level}: {m.Name} glows like a warning"));
    }

    [Fact]
    public void A_vehicle_driven_into_a_tree_stops_against_it_without_failing_the_level()
    {
        var g = DrivingFixture.LoadLevel(8);
        var car = g.CurrentCar!;
        var body = car.GetComponent<Rigidbody>()!;
        var probe = car.AddComponent<ContactProbe>();
        var info = LevelInfo.Current!;
        // The trunk nearest the start that stands on open ground: the vehicle is set down 8 m before it, facing it.
        var trunk = info.Owner.FindChild("Scenery")!.GetComponentsInChildren<BoxCollider>()
            .Where(b => b.Size.Y > 1 && b.Size.X < 1)
            .OrderBy(b => Vector3.Distance(b.Transform.Position, info.StartPosition)).First();
        var target = trunk.Transform.Position;
        var towards = Vector3.Normalize(new Vector3(target.X - info.StartPosition.X, 0, target.Z - info.StartPosition.Z));
        var from = new Vector2(target.X, target.Z) - new Vector2(towards.X, towards.Z) * 8;
        var ground = info.Ground.HeightAt(from);
        body.MoveTo(new Vector3(from.X, ground + 1.2f, from.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(towards.X, towards.Z)));
        body.StopMotion();
        var input = DrivingFixture.Vehicle(g);
        for (var t = 0f; t < 4f; t += DrivingFixture.Frame)
        {
            input.Input.Vertical = 1;
            Engine.Frame(DrivingFixture.Frame);
        }
        var reached = Vector2.Dot(new Vector2(car.Transform.Position.X - target.X, car.Transform.Position.Z - target.Z), new Vector2(towards.X, towards.Z));
        // It drove up to the trunk (its nose is a metre or two ahead of its centre) and no further.
        Assert.InRange(reached, -4f, 0f);
        Assert.DoesNotContain(probe.entered, e => e.StartsWith(LevelBuilder.HurdleTag));
        Assert.Null(SceneObject.Find("LevelFailMenu"));
    }

    // Far scenery is drawn from a coarse copy: it must stand where the full patch stands (within the metre that
    // fewer facets take off a big crown or rock), with fewer triangles,
    // or trees would jump or vanish as the camera crosses the switch distance.
    [Theory]
    [MemberData(nameof(LevelTemplateTests.AllLevels), MemberType = typeof(LevelTemplateTests))]
    public void Every_scenery_patch_has_a_coarse_copy_in_the_same_place(int level)
    {
        var root = Build(level);
        var patches = root.FindChild("Scenery")!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Mesh?.Name.StartsWith("Scenery") == true).ToList();
        Assert.True(patches.Count >= 4, $"level {level}: {patches.Count} scenery patches");
        var full = patches.Sum(r => r.Mesh!.TriangleCount);
        var coarse = 0;
        foreach (var r in patches)
        {
            var lod = r.LodMesh;
            Assert.NotNull(lod);
            Assert.True(r.LodDistance > 0);
            Assert.True(lod.TriangleCount < r.Mesh!.TriangleCount, $"{r.Mesh.Name}: coarse {lod.TriangleCount} triangles, full {r.Mesh.TriangleCount}");
            var (a, b) = (r.Mesh.Bounds, lod.Bounds);
            Assert.True(Vector3.Distance(a.Min, b.Min) < 1f && Vector3.Distance(a.Max, b.Max) < 1f, $"{r.Mesh.Name}: full {a}, coarse {b}");
            coarse += lod.TriangleCount;
        }
        Assert.True(coarse < full * 0.7, $"level {level}: coarse scenery {coarse} triangles against {full}");
    }
}
