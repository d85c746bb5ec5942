using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Tests.Physics;

/// <summary>
/// The same bodies and inputs give the same numbers to the last bit, whatever else sits in the world. The library
/// solved touches in the order it found them, walking a hash table: scenery that nothing touches moved the others
/// in that table, and so did the table's hash, which is seeded anew in every process.
/// </summary>
public class RepeatabilityTests
{
    /// <summary>Twelve boxes tipped onto bumpy ground, so that many touches begin in the same steps: their poses as bits, and the highest.</summary>
    static (string Poses, float Highest) Heap(int farAway)
    {
        PhysicsScene.Fresh();
        for (var i = 0; i < farAway; i++)
        {
            var far = new SceneObject("Far" + i);
            far.Transform.Position = new Vector3(400 + 3 * i, 0, 400);
            far.AddComponent<BoxCollider>();
        }
        const int n = 24;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = 0.3f * MathF.Sin(x * 1.3f) + 0.3f * MathF.Cos(z * 0.7f);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-n / 2f, 0, -n / 2f);
        ground.AddComponent<TerrainCollider>().SetGrid(heights, n, n, 1f);
        return PhysicsScene.TipBoxHeap();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_heap_of_boxes_lands_the_same_whatever_scenery_stands_far_away(int farAway)
    {
        var alone = Heap(0);
        Assert.Equal(alone.Poses, Heap(farAway).Poses);
        // The boxes started 2 to 12 m up: they did fall, onto the ground and onto each other.
        Assert.InRange(alone.Highest, 0f, 3f);
    }
}
