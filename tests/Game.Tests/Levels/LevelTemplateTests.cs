/*
 * Checks the levels under assets/levels from three sides: the object tree that Templates.Create
 * makes, the ground computed straight from a level's definition, and the build that can be
 * prepared ahead of a run. The tests start from Fresh, because the engine and the level catalogue
 * are shared static state and LevelCatalog is read right after it. AllLevels supplies the level
 * numbers for the theories here and for other level test classes, which reach it through
 * MemberData. The river and build tests pick one fixed level each.
 */
using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Tests.Levels;

public class LevelTemplateTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var i = 1; i <= 15; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Call this before reading LevelCatalog: Register fills it from the copy of the assets beside
    /// the test binaries, and the reset drops what an earlier test left in the engine.
    /// </summary>
    static void Fresh()
    {
        Engine.Reset();
        LevelCatalog.Register(Path.Combine(AppContext.BaseDirectory, "assets", "levels"));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_carries_one_parking_volume_hurdles_and_ground(int level)
    {
        Fresh();
        var root = Templates.Create(LevelCatalog.PathFor(level))!;
        var all = root.SelfAndDescendants().ToList();
        var parking = Assert.Single(all, o => o.Tag == LevelBuilder.ParkingTag);
        Assert.True(parking.GetComponent<BoxCollider>()!.IsTrigger);
        var hurdles = all.Where(o => o.Tag == LevelBuilder.HurdleTag).ToList();
        Assert.NotEmpty(hurdles);
        Assert.All(hurdles, h =>
        {
            Assert.True(h.GetComponent<BoxCollider>()!.IsTrigger);
            // A player can see it: it has something drawn.
            Assert.NotEmpty(h.GetComponentsInChildren<Trailbreaker.Platform.Rendering.MeshRenderer>());
        });
        var ground = Assert.Single(all, o => o.Tag == LevelBuilder.GroundTag);
        Assert.NotNull(ground.GetComponent<TerrainCollider>());
        // Track pieces are not ground: touching a bridge or a ramp with the body must not fail the level.
        var track = root.FindChild("Track")!;
        Assert.All(track.SelfAndDescendants(), o => Assert.NotEqual(LevelBuilder.GroundTag, o.Tag));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_graded_road_never_climbs_steeper_than_the_level_allows(int level)
    {
        Fresh();
        var def = LevelCatalog.Levels[level];
        var g = new LevelGround(def);
        var route = def.Route;
        var worst = 0f;
        // Slope is measured between points a twentieth of a segment apart: a 40 m segment is
        // sampled every 2 m, and a rise of 0.2 m over one such step counts as 0.1.
        for (var i = 0; i < route.Count - 1; i++)
            for (var s = 0f; s < 1; s += 0.05f)
            {
                var a = Vector2.Lerp(route[i], route[i + 1], s);
                var b = Vector2.Lerp(route[i], route[i + 1], s + 0.05f);
                var run = Vector2.Distance(a, b);
                // Dividing by a tiny run would turn a small height difference into a steep slope.
                // Steps under 0.5 m are skipped, which leaves out segments shorter than 10 m.
                if (run < 0.5f) continue;
                worst = MathF.Max(worst, MathF.Abs(g.RoadHeightAt(b) - g.RoadHeightAt(a)) / run);
            }
        Assert.True(worst <= def.MaxSlope + 0.02f, $"level {level}: road slope {worst:0.000} over {def.MaxSlope}");
        // The terrain under the road centre follows the grade (a cut or a fill, not a bump); rivers are bridged instead.
        foreach (var p in route.Take(route.Count - 1))
            if (def.Terrain.River is not { } r || LevelGround.DistanceToPath(p, r.Path) > r.Width / 2 + 5)
                Assert.InRange(g.HeightAt(p) - g.RoadHeightAt(p), -0.35f, 0.35f);
    }

    [Fact]
    public void A_river_lies_below_its_bridge_deck()
    {
        Fresh();
        var def = LevelCatalog.Levels[2];
        var g = new LevelGround(def);
        var bridge = def.Pieces.Single(p => p.Kind == "bridge");
        var water = g.RiverLevel(def.Terrain.River!);
        // Deck and river bed are compared at the same point, halfway along the bridge:
        // RoadHeightAt gives the deck and HeightAt the terrain beneath it.
        var mid = (bridge.From + bridge.To) / 2;
        Assert.True(g.RoadHeightAt(mid) - water > 1.5f, "the deck stands well clear of the water");
        Assert.True(g.HeightAt(mid) < water, "the river bed under the bridge is under water");
    }

    [Fact]
    public async Task Precomputed_and_on_the_spot_builds_give_the_same_ground()
    {
        Fresh();
        var made = LevelBuild.Make(LevelCatalog.Levels[7]);
        // The task must have finished before Take, so that Take hands over this very instance and
        // not a build of its own.
        var task = LevelCatalog.Prepare(7)!;
        var prepared = await task;
        Assert.Same(prepared, LevelCatalog.Take(7));
        Assert.Equal(made.Ground.Heights, prepared.Ground.Heights);
        Assert.Equal(made.Soup.TriangleCount, prepared.Soup.TriangleCount);
        // Taken once: the next run builds anew (terrain shapes can only sit in one world).
        Assert.NotSame(prepared, LevelCatalog.Take(7));
    }
}
