using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

public static partial class SceneRenderer
{
    /// <summary>
    /// Sends a mesh to the GPU ahead of its first draw, as that draw would (the same copy, kept while it is used). A
    /// loader calls it on the main thread while it waits for other work, so that the first frame of what it loads
    /// does not pay for it. Does nothing without a window, and for a mesh already there.
    /// </summary>
    public static void Preload(Mesh? mesh)
    {
        if (!App.Windowed || mesh == null || cache.HasMesh(mesh)) return;
        cache.TryGetMesh(mesh, out _);
    }

    /// <summary>As <see cref="Preload(Mesh)"/>, for an image.</summary>
    public static void Preload(Texture? texture)
    {
        if (!App.Windowed || texture == null) return;
        cache.GetTexture(texture);
    }
}
