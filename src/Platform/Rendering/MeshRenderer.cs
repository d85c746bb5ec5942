using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with one material (slot 0) for the whole mesh; further slots are
/// kept for content that names them. Switch <see cref="Component.Enabled"/> off to hide it.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal static readonly RenderRegistry<MeshRenderer> All = new();

    public Mesh? Mesh { get; set; }

    /// <summary>Materials by slot, shared by reference. An empty slot draws in the fallback grey.</summary>
    public Material?[] Materials { get; set; } = new Material?[1];

    /// <summary>A cheaper version of <see cref="Mesh"/> drawn instead beyond <see cref="LodDistance"/>.</summary>
    public Mesh? LodMesh { get; set; }

    /// <summary>
    /// Metres from the camera to the nearest point of the mesh's box past which <see cref="LodMesh"/> is drawn, at
    /// medium detail; the detail level stretches or shrinks it. 0: always the full mesh.
    /// </summary>
    public float LodDistance { get; set; }

    /// <summary>Casts the sun's shadow where the profile draws shadows. Ground and road, which only receive them, switch it off.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Draws both faces whatever the material says (cloth, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Slot 0.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (Materials.Length == 0)
                Materials = new Material?[1];
            Materials[0] = value;
        }
    }

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);

    /// <summary>A new object with a renderer of the mesh and material, for builders.</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
