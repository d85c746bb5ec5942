using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// A textured rectangle in the world, in its object's xy plane facing +z, <see cref="Size"/> metres across;
/// seen from both sides. Rim decals ride on the wheel this way. With <see cref="Billboard"/> it turns to the camera.
/// </summary>
public sealed class SpriteDisplay : Component
{
    internal static readonly RenderRegistry<SpriteDisplay> All = new();

    public Texture? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }

    /// <summary>Adds light instead of covering (glows, lamps).</summary>
    public bool Additive { get; set; }

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);
}
