using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// Slides the ripple image of a water surface along its +z, so a river flows and a pond stirs. It moves the
/// shared material's offset, once a frame whichever surface of it runs first, on game time (still when paused).
/// </summary>
public class WaterFlow : Behaviour
{
    /// <summary>Image tiles per second along the surface's +z.</summary>
    public float Speed = 0.5f;

    Material? material;
    static long movedFrame = -1;
    static Material? movedMaterial;

    protected override void OnFirstRun() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        if (material == null) return;
        // Several lengths of one river share the material: the first to run this frame moves it.
        if (movedFrame == Clock.Frame && ReferenceEquals(movedMaterial, material)) return;
        movedFrame = Clock.Frame;
        movedMaterial = material;
        var t = Clock.Time;
        // Wrapped to one tile, so the offset keeps its precision however long the level runs.
        var v = -(float)(t * Speed % 1.0);
        var u = (float)Math.Sin(t * 0.4) * 0.03f;
        material.TextureOffset = new Vector2(u, v);
    }
}
