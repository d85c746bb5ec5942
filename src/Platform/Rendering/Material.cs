namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// How a surface looks. Renderers hold materials by reference: changing one in place changes every object
/// that uses it (the garage repaints a whole car body this way). <see cref="Clone"/> for a private copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Rgba color, Texture? texture = null)
    {
        Name = name;
        MainColor = color;
        MainTexture = texture;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the texture and the vertex colours; its alpha is the opacity when <see cref="Transparent"/>.</summary>
    public Rgba MainColor { get; set; } = Rgba.White;

    public Texture? MainTexture { get; set; }

    /// <summary>0 is matte earth, 1 a polished paint with a tight highlight.</summary>
    public float Glossiness { get; set; } = 0.2f;

    /// <summary>Light the surface gives off by itself (lamps, glowing signs); added after lighting and fog.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>Blended over what is behind it and drawn after the opaque pass, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn from both sides (flags, leaves, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Texture repeats per UV unit (1 keeps the mesh's UVs).</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Added to the scaled UVs: moved a little every frame, it makes water flow and clouds drift.</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    public Material Clone() => new(Name)
    {
        MainColor = MainColor,
        MainTexture = MainTexture,
        Glossiness = Glossiness,
        Emission = Emission,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
    };

    public override string ToString() => $"{Name} {MainColor}";
}
