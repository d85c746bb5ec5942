/*
 * Runs a particle emitter or a cloth flag through the engine's frame loop at a fixed step of 1/60
 * s and checks the state they expose afterwards. Each test calls Engine.Reset before it builds its
 * scene, because the engine and Clock.Scale are static and shared. Frames then moves the
 * simulation on, and the tests compare counts, array copies taken before and after, or the cloth's
 * distance from its rest shape.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class SimulationTests
{
    static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Engine.Frame(1 / 60f);
    }

    static ParticleEmitter Emitter()
    {
        var o = new SceneObject("Dust");
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 30;
        e.Lifetime = 2;
        e.Speed = 2;
        return e;
    }

    [Fact]
    public void Particles_are_born_and_move_with_game_time_and_freeze_at_time_scale_zero()
    {
        Engine.Reset();
        var e = Emitter();
        Frames(60);
        // 60 frames are one second, so a rate of 30 should give about 30 births; the range allows
        // for uneven timing.
        Assert.InRange(e.ParticleCount, 25, 35);
        var before = e.Particles.ToArray();
        Clock.Scale = 0;
        Frames(30);
        Assert.Equal(before, e.Particles.ToArray());
        Clock.Scale = 1;
        Frames(1);
        Assert.NotEqual(before[0].Position, e.Particles[0].Position);
        Assert.True(e.Particles[0].Position.Y > 0, "dust rises along the emitter's up axis");
    }

    [Fact]
    public void Particles_die_after_their_lifetime_stop_and_clear()
    {
        Engine.Reset();
        var e = Emitter();
        Frames(30);
        e.Stop();
        var n = e.ParticleCount;
        Frames(1);
        Assert.True(e.ParticleCount <= n);
        Frames(160); // past the longest life (1.2 × 2 s)
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        Frames(10);
        Assert.True(e.ParticleCount > 0);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
        // Nothing has called Stop since Play, so the inactive owner has to keep the count at zero
        // here.
        e.Owner.SetActive(false);
        Frames(30);
        Assert.Equal(0, e.ParticleCount);
    }

    static Cloth Flag()
    {
        var o = new SceneObject("Flag");
        o.AddComponent<MeshRenderer>().Material = new Material("Flag", Rgba.White, Texture.Stripes([Rgba.Red, Rgba.White]));
        return o.AddComponent<Cloth>();
    }

    /// <summary>
    /// Takes the largest distance of any point from its rest place, so exactly 0 means that every
    /// point is back at rest.
    /// </summary>
    static float Displacement(Cloth c)
    {
        var d = 0f;
        for (var i = 0; i < c.Points.Length; i++)
            d = MathF.Max(d, Vector3.Distance(c.Points[i], c.RestPoints[i]));
        return d;
    }

    [Fact]
    public void Cloth_waves_keeps_its_pole_edge_and_feeds_its_renderer()
    {
        Engine.Reset();
        var flag = Flag();
        var renderer = flag.GetComponent<MeshRenderer>()!;
        Assert.Same(flag.Mesh, renderer.Mesh);
        var v = flag.Mesh.Version;
        Frames(90);
        Assert.True(Displacement(flag) > 0.05f);
        Assert.NotEqual(v, flag.Mesh.Version);
        // Stepping by Columns visits the first point of each row, which is the pole edge; these
        // points must not move at all, hence the exact comparison.
        for (var i = 0; i < flag.Points.Length; i += flag.Columns)
            Assert.Equal(flag.RestPoints[i], flag.Points[i]);
        // Constraints hold the cloth together: no point runs off further than the flag is long.
        foreach (var p in flag.Points)
            Assert.True(p.Length() < flag.Width + flag.Height);
        Assert.Null(flag.Mesh.Validate());
    }

    [Fact]
    public void Switching_cloth_off_and_on_or_restarting_lays_it_flat_again()
    {
        Engine.Reset();
        var flag = Flag();
        Frames(60);
        Assert.True(Displacement(flag) > 0.05f);
        flag.Enabled = false;
        Frames(5);
        flag.Enabled = true;
        // No frame has run since the cloth was switched on, so enabling it must itself reset the
        // points and the time.
        Assert.Equal(0f, Displacement(flag));
        Assert.Equal(0f, flag.SimulatedTime);
        Frames(60);
        var moved = flag.Points.ToArray();
        flag.Restart();
        Assert.Equal(0f, Displacement(flag));
        // The same start gives the same motion: the simulation really restarted.
        Frames(60);
        // Both runs are 60 frames from the flat shape and must match exactly, so the motion may
        // depend only on state that Restart puts back.
        Assert.Equal(moved, flag.Points.ToArray());
    }

    [Fact]
    public void Cloth_stands_still_at_time_scale_zero()
    {
        Engine.Reset();
        var flag = Flag();
        Frames(20);
        var held = flag.Points.ToArray();
        Clock.Scale = 0;
        Frames(20);
        Assert.Equal(held, flag.Points.ToArray());
    }
}
