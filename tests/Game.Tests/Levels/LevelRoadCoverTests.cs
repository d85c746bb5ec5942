using System.Numerics;
using Trailbreaker.Game.Levels;

namespace Trailbreaker.Game.Tests.Levels;

/// <summary>The ground left out under the road: only where the road's ribbon lies over it, and most of what it covers.</summary>
public class LevelRoadCoverTests
{
    static bool UnderRibbon(List<Platform.Rendering.Mesh> ribbon, Vector2 p)
    {
        foreach (var m in ribbon)
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
                if (InTriangle(new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), p)) return true;
            }
        return false;
    }

    static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 o, Vector2 e, Vector2 q) => (e.X - o.X) * (q.Y - o.Y) - (e.Y - o.Y) * (q.X - o.X);
        var (d0, d1, d2) = (Cross(a, b, p), Cross(b, c, p), Cross(c, a, p));
        return (d0 >= -1e-4f && d1 >= -1e-4f && d2 >= -1e-4f) || (d0 <= 1e-4f && d1 <= 1e-4f && d2 <= 1e-4f);
    }

    // Every cell left out must lie under the ribbon at its corners, edges and middle (a hole anywhere else would
    // show the sky through the ground), and the cells left out must be most of the road's own width, or the
    // saving is not there.
    [Theory]
    [MemberData(nameof(LevelTemplateTests.AllLevels), MemberType = typeof(LevelTemplateTests))]
    public void The_ground_is_left_out_only_under_the_road_and_under_most_of_it(int level)
    {
        LevelCatalog.Register(Path.Combine(AppContext.BaseDirectory, "assets", "levels"));
        var def = LevelCatalog.Levels[level];
        var g = new LevelGround(def);
        var ribbon = LevelRoad.Ribbon(def, g);
        var cells = LevelRoad.CoveredCells(def, g);
        var half = (g.Samples - 1) * g.Cell / 2;
        var count = 0;
        for (var z = 0; z < cells.GetLength(1); z++)
            for (var x = 0; x < cells.GetLength(0); x++)
            {
                if (!cells[x, z]) continue;
                count++;
                for (var j = 0; j <= 2; j++)
                    for (var i = 0; i <= 2; i++)
                    {
                        var p = new Vector2((x + i / 2f) * g.Cell - half, (z + j / 2f) * g.Cell - half);
                        Assert.True(UnderRibbon(ribbon, p), $"level {level}: cell ({x}, {z}) is left out but ({p.X:0.0}, {p.Y:0.0}) is not under the road");
                    }
            }
        var length = 0f;
        for (var i = 0; i + 1 < def.Route.Count; i++) length += Vector2.Distance(def.Route[i], def.Route[i + 1]);
        var share = count * g.Cell * g.Cell / (length * def.RoadWidth);
        Assert.True(share > 0.35f, $"level {level}: the cells left out are {share:P0} of the road's area");
    }
}
