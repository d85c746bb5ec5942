using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Tests.Physics;

/// <summary>
/// A terrain's triangles put into a world of their own on a loader's worker, and the scene's world made around it:
/// the ground must hold, be hit and give the same numbers as a ground that joins the usual way, and ground that
/// cannot use the staged body (another place, another world) must still join where its object stands.
/// </summary>
public class StagedGroundTests
{
    const int N = 24;
    static readonly Vector3 Corner = new(-N / 2f, 0, -N / 2f);

    public enum Staging
    {
        /// <summary>The triangles join the scene's world on enable, as always.</summary>
        None,
        /// <summary>Staged where the terrain stands, the scene's world made around them.</summary>
        InPlace,
        /// <summary>Staged 5 m off, the scene's world made around them; the terrain object stands at its corner.</summary>
        Elsewhere,
        /// <summary>Staged in place, but the scene already had its world, which the terrain then joins.</summary>
        WorldExisted,
    }

    static float[] Bumps()
    {
        var heights = new float[N * N];
        for (var z = 0; z < N; z++)
            for (var x = 0; x < N; x++)
                heights[z * N + x] = 0.3f * MathF.Sin(x * 1.3f) + 0.3f * MathF.Cos(z * 0.7f);
        return heights;
    }

    static TerrainCollider Ground(Staging staging)
    {
        PhysicsScene.Fresh();
        var heights = Bumps();
        var soup = TerrainCollider.Precompute(heights, N, N, 1f);
        if (staging != Staging.None)
        {
            // Staged on another thread, as the loader does.
            var at = staging == Staging.Elsewhere ? Corner + new Vector3(5, 0, 0) : Corner;
            Task.Run(() => soup.Stage(at)).Wait();
            Assert.True(soup.IsStaged);
            if (staging == Staging.WorldExisted) PhysicsWorld.Of(Engine.ActiveScene);
            PhysicsWorld.Of(Engine.ActiveScene, soup);
        }
        var ground = new SceneObject("Ground");
        ground.Transform.Position = Corner;
        var tc = ground.AddComponent<TerrainCollider>();
        tc.SetGrid(heights, N, N, 1f, soup);
        // Joined: the soup waits in no world any more.
        Assert.False(soup.IsStaged);
        return tc;
    }

    /// <summary>Twelve boxes tipped onto the ground: their poses as bits, and the highest.</summary>
    static (string Poses, float Highest) Heap(Staging staging)
    {
        Ground(staging);
        return PhysicsScene.TipBoxHeap();
    }

    [Theory]
    [InlineData(Staging.InPlace)]
    [InlineData(Staging.Elsewhere)]
    [InlineData(Staging.WorldExisted)]
    public void Boxes_land_on_staged_ground_to_the_last_bit_as_on_ground_that_joined_on_enable(Staging staging)
    {
        var joined = Heap(Staging.None);
        Assert.Equal(joined.Poses, Heap(staging).Poses);
        // The boxes started 2 to 12 m up: they fell onto the ground and stayed on it.
        Assert.InRange(joined.Highest, 0f, 3f);
    }

    [Theory]
    [InlineData(Staging.InPlace)]
    [InlineData(Staging.Elsewhere)]
    [InlineData(Staging.WorldExisted)]
    public void A_ray_down_hits_staged_ground_where_its_object_stands(Staging staging)
    {
        var tc = Ground(staging);
        var rng = new Random(7);
        for (var k = 0; k < 40; k++)
        {
            var x = Corner.X + (float)rng.NextDouble() * (N - 1);
            var z = Corner.Z + (float)rng.NextDouble() * (N - 1);
            Assert.True(Trailbreaker.Platform.Physics.Physics.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 40, out var h), $"missed at {x}, {z}");
            Assert.Equal(tc.SampleHeight(x, z)!.Value, h.Point.Y, 3);
            Assert.Same(tc, h.Collider);
        }
    }

    [Fact]
    public void Ground_staged_twice_is_refused()
    {
        var soup = TerrainCollider.Precompute(Bumps(), N, N, 1f);
        soup.Stage(Corner);
        Assert.Throws<InvalidOperationException>(() => soup.Stage(Corner));
    }
}
