using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Levels;

/// <summary>
/// A level's heavy part is built with its pieces side by side for a load, and one after another on a single thread for
/// a build made in the background: both must give the same level to the last figure.
/// </summary>
public class LevelBuildTests
{
    static LevelDef Def(int level)
    {
        Engine.Reset();
        LevelCatalog.Register(Path.Combine(AppContext.BaseDirectory, "assets", "levels"));
        return LevelCatalog.Levels[level];
    }

    static void SameMesh(Mesh a, Mesh b, string what)
    {
        Assert.Equal(a.Name, b.Name);
        Assert.True(a.Positions.AsSpan().SequenceEqual(b.Positions), $"{what} {a.Name}: positions differ");
        Assert.True(a.Normals.AsSpan().SequenceEqual(b.Normals), $"{what} {a.Name}: normals differ");
        Assert.True(a.Indices.AsSpan().SequenceEqual(b.Indices), $"{what} {a.Name}: indices differ");
        Assert.Equal(a.Colors, b.Colors);
    }

    static void SameImage(Texture? a, Texture? b, string what)
    {
        Assert.Equal(a == null, b == null);
        if (a == null || b == null) return;
        Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{what}: pixels differ");
    }

    // Level 2 and 15 have a river, 4 and 11 ponds and swamp pools, 6 and 12 bedrock slabs, 13 neither.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(15)]
    public void A_level_built_side_by_side_is_the_level_built_in_turn(int level)
    {
        var def = Def(level);
        var together = LevelBuild.Make(def, parallel: true);
        var inTurn = LevelBuild.Make(def, parallel: false);

        Assert.True(together.Ground.Heights.AsSpan().SequenceEqual(inTurn.Ground.Heights), "heights differ");
        Assert.True(together.Ground.Road.AsSpan().SequenceEqual(inTurn.Ground.Road), "road shares differ");
        var g = together.Ground;
        for (var z = 0; z < g.Samples; z++)
            for (var x = 0; x < g.Samples; x++)
            {
                var p = new System.Numerics.Vector2(g.Origin.X + x * g.Cell, g.Origin.Z + z * g.Cell);
                Assert.Equal(inTurn.Ground.KindAt(p), g.KindAt(p));
            }
        Assert.Equal(inTurn.Soup.TriangleCount, together.Soup.TriangleCount);
        Assert.Equal(inTurn.Soup.BoundsMin, together.Soup.BoundsMin);
        Assert.Equal(inTurn.Soup.BoundsMax, together.Soup.BoundsMax);
        Assert.True(together.Soup.IsStaged && inTurn.Soup.IsStaged);

        Assert.Equal(inTurn.Chunks.Count, together.Chunks.Count);
        for (var i = 0; i < together.Chunks.Count; i++)
        {
            SameMesh(together.Chunks[i].Mesh, inTurn.Chunks[i].Mesh, "terrain");
            if (together.Chunks[i].Coarse is { } coarse) SameMesh(coarse, inTurn.Chunks[i].Coarse!, "terrain");
        }
        Assert.Equal(inTurn.Scenery.Count, together.Scenery.Count);
        for (var i = 0; i < together.Scenery.Count; i++)
        {
            SameMesh(together.Scenery[i], inTurn.Scenery[i], "scenery");
            SameMesh(together.SceneryCoarse[i], inTurn.SceneryCoarse[i], "scenery");
        }
        Assert.Equal(inTurn.Solids, together.Solids);
        Assert.Equal(inTurn.Road.Count, together.Road.Count);
        for (var i = 0; i < together.Road.Count; i++) SameMesh(together.Road[i], inTurn.Road[i], "road");
        SameImage(together.DetailTexture, inTurn.DetailTexture, "ground grain");
        SameImage(together.RoadTexture, inTurn.RoadTexture, "road image");
        SameImage(together.WaterTexture, inTurn.WaterTexture, "water image");
        SameImage(together.SlabTexture, inTurn.SlabTexture, "slab image");
    }

    // The water's and the slabs' images are made with the rest of the heavy part, not in the scene switch: the level's
    // objects wear those very images, and a level with no water or slab has none made.
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(4, true, false)]
    [InlineData(12, false, true)]
    [InlineData(13, false, false)]
    public void The_level_wears_the_water_and_slab_images_its_build_made(int level, bool water, bool slab)
    {
        var build = LevelBuild.Make(Def(level));
        Assert.Equal(water, build.WaterTexture != null);
        Assert.Equal(slab, build.SlabTexture != null);
        var root = LevelBuilder.Build(build);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true).ToList();
        var wet = renderers.Where(r => r.Material?.Name == "Water").ToList();
        var rock = renderers.Where(r => r.Material?.Name == "slab").ToList();
        Assert.Equal(water, wet.Count > 0);
        Assert.Equal(slab, rock.Count > 0);
        Assert.All(wet, r => Assert.Same(build.WaterTexture, r.Material!.MainTexture));
        Assert.All(rock, r => Assert.Same(build.SlabTexture, r.Material!.MainTexture));
    }
}
