using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// GPU copies of meshes and textures, made the first time one is drawn, re-made when its data version changes,
/// and released after it has gone unused for a while (its object was destroyed or its scene unloaded).
/// Window host only: every call here needs the drawing context.
/// </summary>
internal sealed class GpuCache
{
    /// <summary>Frames a resource may go unused before it is released (about five seconds at 60 frames per second).</summary>
    const int IdleFrames = 300;

    sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public long LastUsed;
    }

    sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    long frame;

    public int MeshCount => meshes.Count;

    /// <summary>Meshes sent to the GPU for the first time since the start (benchmarks: a frame that uploads a batch of
    /// them is a slow one). Meshes re-sent because they changed, or rewritten in place because they moved (the flag's
    /// cloth, every frame), do not count.</summary>
    public long Uploads { get; private set; }
    public int TextureCount => textures.Count;

    public void BeginFrame() => frame++;

    /// <summary>Keeps a resource alive this frame without drawing it (culled, but still in the scene).</summary>
    public void Touch(Mesh m)
    {
        if (meshes.TryGetValue(m, out var g)) g.LastUsed = frame;
    }

    /// <summary>True when the mesh's current data is on the GPU already.</summary>
    public bool HasMesh(Mesh m) => meshes.TryGetValue(m, out var g) && g.Version == m.Version;

    public bool TryGetMesh(Mesh m, out Raylib_cs.Mesh gpu)
    {
        if (!meshes.TryGetValue(m, out var g))
        {
            g = new GpuMesh { Version = int.MinValue };
            meshes[m] = g;
        }
        g.LastUsed = frame;
        if (g.Version != m.Version && g.Mesh.VaoId != 0 && m.OnlyMovedSince(g.Version) && Rewrite(g.Mesh, m))
            g.Version = m.Version;
        if (g.Version != m.Version)
        {
            var first = g.Version == int.MinValue;
            if (g.Mesh.VaoId != 0)
                Raylib.UnloadMesh(g.Mesh);
            g.Mesh = default;
            g.Version = m.Version;
            if (m.Validate() is { } problem)
                Log.Warning($"Not drawing mesh {problem}");
            else if (m.TriangleCount > 0)
            {
                g.Mesh = Upload(m);
                if (first) Uploads++;
            }
        }
        gpu = g.Mesh;
        return gpu.VaoId != 0;
    }

    /// <summary>
    /// Writes moved vertices into the buffers the GPU copy already has (positions and normals), which on a software
    /// rasteriser costs a copy instead of deleting and making a vertex array and its buffers; false when the copy is
    /// not laid out vertex for vertex (a plain triangle list) or the count differs, and it must be made anew.
    /// </summary>
    static unsafe bool Rewrite(Raylib_cs.Mesh gpu, Mesh m)
    {
        if (m.VertexCount > MeshBuilder.MaxIndexedVertices || gpu.VertexCount != m.VertexCount || m.Normals.Length != m.VertexCount)
            return false;
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        m.Positions.AsSpan().CopyTo(pos);
        m.Normals.AsSpan().CopyTo(nor);
        // Buffer 0 holds the positions and buffer 2 the normals, in the drawing library's fixed order.
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, m.VertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, m.VertexCount * sizeof(Vector3), 0);
        return true;
    }

    static unsafe Raylib_cs.Mesh Upload(Mesh m)
    {
        // 16-bit indices reach 65,535 vertices; a bigger mesh goes up as a plain triangle list instead.
        var indexed = m.VertexCount <= MeshBuilder.MaxIndexedVertices;
        var vc = indexed ? m.VertexCount : m.Indices.Length;
        var rm = new Raylib_cs.Mesh(vc, m.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        var hasColors = m.Colors != null;
        if (hasColors) rm.AllocColors();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var col = hasColors ? rm.ColorsAs<byte>() : default;
        for (var dst = 0; dst < vc; dst++)
        {
            var src = indexed ? dst : m.Indices[dst];
            pos[dst] = m.Positions[src];
            nor[dst] = m.Normals[src];
            uv[dst] = m.UVs[src];
            if (hasColors)
            {
                var (r, g, b, a) = m.Colors![src].ToBytes();
                col[dst * 4] = r; col[dst * 4 + 1] = g; col[dst * 4 + 2] = b; col[dst * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            rm.AllocIndices();
            var idx = rm.IndicesAs<ushort>();
            for (var i = 0; i < m.Indices.Length; i++) idx[i] = (ushort)m.Indices[i];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public unsafe Texture2D GetTexture(Texture t)
    {
        if (!textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture { Version = int.MinValue };
            textures[t] = g;
        }
        g.LastUsed = frame;
        if (g.Version != t.Version)
        {
            if (g.Texture.Id != 0)
                Raylib.UnloadTexture(g.Texture);
            g.Version = t.Version;
            // A smooth texture goes up with its smaller copies made here: asked to make them itself, the software
            // rasteriser took 30-40 ms for each image, all in the first frame of a level.
            var levels = 1;
            var data = t.Smooth ? MipChain(t.Pixels, t.Width, t.Height, out levels) : t.Pixels;
            fixed (byte* p = data)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(image);
            }
            if (t.Smooth)
                Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
            else
                Raylib.SetTextureFilter(g.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return g.Texture;
    }

    /// <summary>
    /// An RGBA image followed by each of its smaller copies down to 1 × 1, as a texture's levels are stored one after
    /// another: each level half the one above (at least 1) in each direction, every texel the rounded mean of the 2 × 2
    /// above it (an odd last row or column counts twice). <paramref name="levels"/> says how many there are.
    /// </summary>
    internal static byte[] MipChain(byte[] rgba, int width, int height, out int levels)
    {
        levels = 1;
        var total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var chain = new byte[total];
        Array.Copy(rgba, chain, Math.Min(rgba.Length, width * height * 4));
        int src = 0, sw = width, sh = height, dst = width * height * 4;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = chain[src + (y0 * sw + x0) * 4 + c] + chain[src + (y0 * sw + x1) * 4 + c]
                                + chain[src + (y1 * sw + x0) * 4 + c] + chain[src + (y1 * sw + x1) * 4 + c];
                        chain[dst + (y * dw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>Releases what has not been used for a while; call once per frame after drawing.</summary>
    public void ReleaseIdle()
    {
        if (frame % 60 != 0)
            return;
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > IdleFrames)
                idleMeshes.Add(m);
        foreach (var m in idleMeshes)
        {
            var g = meshes[m];
            if (g.Mesh.VaoId != 0) Raylib.UnloadMesh(g.Mesh);
            meshes.Remove(m);
        }
        idleMeshes.Clear();
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > IdleFrames)
                idleTextures.Add(t);
        foreach (var t in idleTextures)
        {
            var g = textures[t];
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            textures.Remove(t);
        }
        idleTextures.Clear();
    }

    // Kept between sweeps so a sweep that finds nothing allocates nothing.
    readonly List<Mesh> idleMeshes = new();
    readonly List<Texture> idleTextures = new();

    public void Clear()
    {
        foreach (var g in meshes.Values)
            if (g.Mesh.VaoId != 0) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in textures.Values)
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
