using System.Numerics;
using Trailbreaker.Game.Levels;

namespace Trailbreaker.Game.Tests.Levels;

public class GroundKindsTests
{
    /// <summary>A small level with one of everything the ground kind is read from.</summary>
    const string Level = """
        {
          "number": 3, "name": "Test", "seed": 1,
          "terrain": { "size": 160, "cell": 2, "hillHeight": 0, "hillWavelength": 40,
            "river": { "path": [[-70, 20], [70, 20]], "width": 8, "depth": 3, "waterDepth": 1.2 },
            "mud": [ { "at": [30, -30], "radius": 8 } ] },
          "start": { "at": [0, -60], "heading": 0 },
          "route": [[0, -60], [0, 0], [0, 60]],
          "parking": { "at": [0, 60], "size": [8, 10] },
          "pieces": [ { "kind": "bridge", "from": [0, 10], "to": [0, 30], "width": 5 } ],
          "hurdles": [ { "kind": "water", "at": [-30, -30], "size": [8, 1, 8] } ],
          "look": { "detail": "sand", "snow": "#FFFFFF", "snowLine": 30 }
        }
        """;

    [Theory]
    [InlineData(0f, -40f, 0f, GroundKind.Road)]
    [InlineData(30f, -30f, 0f, GroundKind.Mud)]
    [InlineData(-30f, -30f, 0f, GroundKind.Water)]
    [InlineData(50f, 20f, -10f, GroundKind.Water)]
    [InlineData(0f, 20f, 2f, GroundKind.Wood)]
    [InlineData(40f, -50f, 0f, GroundKind.Sand)]
    [InlineData(40f, -50f, 40f, GroundKind.Snow)]
    public void The_ground_under_a_point_is_named_from_the_level_file(float x, float z, float above, GroundKind kind)
    {
        var def = LevelFile.Parse("level03.json", Level, out var error)!;
        Assert.Null(error);
        var ground = new LevelGround(def);
        var kinds = new GroundKinds(def, ground);
        // "above" lifts the point over the ground: onto a bridge deck, or (40 m) over the snow line; -10 sinks it in the river.
        var p = new Vector2(x, z);
        var y = above < 0 ? ground.RiverLevel(def.Terrain.River!) - 0.3f : ground.HeightAt(p) + above;
        Assert.Equal(kind, kinds.At(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData("grass", GroundKind.Grass)]
    [InlineData("gravel", GroundKind.Gravel)]
    [InlineData("sand", GroundKind.Sand)]
    [InlineData("snow", GroundKind.Snow)]
    [InlineData("mud", GroundKind.Mud)]
    [InlineData("needles", GroundKind.Dirt)]
    public void Every_grain_a_look_may_name_stands_for_a_ground_kind(string detail, GroundKind kind)
    {
        Assert.Contains(detail, LevelFile.DetailKinds);
        Assert.Equal(kind, GroundKinds.OfDetail(detail));
    }
}
