using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Meshes generated in code, in metres, centred on the origin unless a centre is given. Triangles are
/// counter-clockwise seen from outside, normals have unit length. Round shapes are built along an axis
/// (default +Y; wheels use +X).
/// </summary>
public static partial class MeshBuilder
{
    public static Mesh Box(Vector3 size, Vector3? center = null)
    {
        var d = new MeshData();
        var h = size * 0.5f;
        var c = center ?? Vector3.Zero;
        d.Face(c + new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector2(1, 1));
        d.Face(c + new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector2(1, 1));
        d.Face(c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector2(1, 1));
        d.Face(c + new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector2(1, 1));
        d.Face(c + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector2(1, 1));
        d.Face(c + new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector2(1, 1));
        return d.ToMesh("Box");
    }

    /// <summary>
    /// A box with edges and corners rounded by <paramref name="radius"/> (clamped to half the smallest side),
    /// <paramref name="steps"/> segments per rounded edge. Normals are smooth across the rounding: car bodies.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 4, Vector3? center = null)
    {
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        steps = Math.Clamp(steps, 1, 32);
        if (r <= 1e-5f)
            return Box(size, center);
        var inner = h - new Vector3(r);
        var c = center ?? Vector3.Zero;
        var d = new MeshData();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var hu = MathF.Abs(Vector3.Dot(h, u));
            var hv = MathF.Abs(Vector3.Dot(h, v));
            var hn = MathF.Abs(Vector3.Dot(h, n));
            var us = Stops(hu, r, steps);
            var vs = Stops(hv, r, steps);
            var start = d.Count;
            for (var j = 0; j < vs.Length; j++)
                for (var i = 0; i < us.Length; i++)
                {
                    var p = n * hn + u * us[i] + v * vs[j];
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var normal = Vector3.Normalize(p - clamped);
                    d.Add(c + clamped + normal * r, normal, new Vector2((us[i] + hu) / (2 * hu), 1 - (vs[j] + hv) / (2 * hv)));
                }
            var w = us.Length;
            for (var j = 0; j + 1 < vs.Length; j++)
                for (var i = 0; i + 1 < w; i++)
                {
                    var a = start + j * w + i;
                    d.Quad(a, a + 1, a + w + 1, a + w);
                }
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return d.ToMesh("RoundedBox");
    }

    // Grid stops along one half size: the rounded band is subdivided, the flat middle is one span.
    static float[] Stops(float half, float r, int steps)
    {
        var list = new List<float>();
        for (var i = 0; i <= steps; i++)
            list.Add(-half + r * i / steps);
        for (var i = 0; i <= steps; i++)
        {
            var x = half - r + r * i / steps;
            if (x > list[^1] + 1e-6f)
                list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>A flat ground plane facing +Y, <paramref name="width"/> along x and <paramref name="depth"/> along z, with UVs repeating every <paramref name="uvTile"/> metres.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, float uvTile = 0f)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 250);
        var d = new MeshData();
        var n = subdivisions + 1;
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var fx = (float)i / subdivisions;
                var fz = (float)j / subdivisions;
                var p = new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth);
                var uv = uvTile > 0 ? new Vector2(p.X / uvTile, p.Z / uvTile) : new Vector2(fx, fz);
                d.Add(p, Vector3.UnitY, uv);
            }
        for (var j = 0; j < subdivisions; j++)
            for (var i = 0; i < subdivisions; i++)
            {
                var a = j * n + i;
                d.Quad(a, a + n, a + n + 1, a + 1);
            }
        return d.ToMesh("Plane");
    }

    /// <summary>A rectangle in the xy plane facing +Z, UV (0,0) at its top left (sprites, decals, flags).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var d = new MeshData();
        d.Face(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), Vector2.One);
        return d.ToMesh("Quad");
    }

    /// <summary>
    /// A ramp: <paramref name="size"/> is its bounding box; the slope climbs from the low front edge (−z) to the
    /// high back edge (+z), with a vertical back face and triangular sides.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Vector3? center = null)
    {
        var h = size * 0.5f;
        var c = center ?? Vector3.Zero;
        var d = new MeshData();
        d.Face(c + new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector2.One);
        d.Face(c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector2.One);
        Vector3 fl = c + new Vector3(-h.X, -h.Y, -h.Z), fr = c + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 bl = c + new Vector3(-h.X, h.Y, h.Z), br = c + new Vector3(h.X, h.Y, h.Z);
        Vector3 blb = c + new Vector3(-h.X, -h.Y, h.Z), brb = c + new Vector3(h.X, -h.Y, h.Z);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        var s = d.Add(fr, slope, new Vector2(1, 1));
        d.Add(fl, slope, new Vector2(0, 1));
        d.Add(bl, slope, new Vector2(0, 0));
        d.Add(br, slope, new Vector2(1, 0));
        d.Quad(s, s + 1, s + 2, s + 3);
        var r = d.Add(fr, Vector3.UnitX, new Vector2(0, 1));
        d.Add(br, Vector3.UnitX, new Vector2(1, 0));
        d.Add(brb, Vector3.UnitX, new Vector2(1, 1));
        d.Triangle(r, r + 1, r + 2);
        var l = d.Add(fl, -Vector3.UnitX, new Vector2(1, 1));
        d.Add(blb, -Vector3.UnitX, new Vector2(0, 1));
        d.Add(bl, -Vector3.UnitX, new Vector2(0, 0));
        d.Triangle(l, l + 1, l + 2);
        return d.ToMesh("Wedge");
    }

    /// <summary>One part of a merged mesh: a mesh, where it sits, and an optional vertex colour for it.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Rgba? Color = null);

    /// <summary>
    /// Joins parts into one mesh (one draw call). Parts with a colour get it as vertex colour, the rest keep
    /// theirs or white; the material's colour multiplies it. A mirrored part keeps its faces outward.
    /// </summary>
    public static Mesh Merge(IEnumerable<Part> parts, string name = "Merged")
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Rgba>();
        var idx = new List<int>();
        var anyColor = false;
        foreach (var part in parts)
        {
            var m = part.Mesh;
            if (m.Validate() is { } problem)
            {
                Log.Warning($"Merge skips a part: {problem}");
                continue;
            }
            var baseIndex = pos.Count;
            var t = part.Transform;
            Matrix4x4.Invert(t, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (var i = 0; i < m.VertexCount; i++)
            {
                pos.Add(Vector3.Transform(m.Positions[i], t));
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                nor.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(m.UVs[i]);
                col.Add(part.Color ?? (m.Colors != null ? m.Colors[i] : Rgba.White));
            }
            anyColor |= part.Color != null || m.Colors != null;
            var mirrored = t.GetDeterminant() < 0;
            for (var i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                idx.Add(baseIndex + m.Indices[i]);
                idx.Add(baseIndex + m.Indices[mirrored ? i + 2 : i + 1]);
                idx.Add(baseIndex + m.Indices[mirrored ? i + 1 : i + 2]);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set(pos.ToArray(), idx.ToArray(), nor.ToArray(), uv.ToArray(), anyColor ? col.ToArray() : null);
        return mesh;
    }

    /// <summary>The rotation that takes +Y to the given axis (round shapes are built along +Y).</summary>
    internal static Quaternion AxisRotation(Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var to = Vector3.Normalize(axis);
        var dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Cross(Vector3.UnitY, to);
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }
}
