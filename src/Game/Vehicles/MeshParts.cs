using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>Collects placed primitives for one material, then merges them into a single mesh (one draw call).</summary>
internal sealed class MeshParts(bool coarse = false)
{
    readonly List<MeshBuilder.Part> parts = new();

    /// <summary>
    /// Facets round for a part modelled with <paramref name="segments"/>: as many for the full mesh, about half (never
    /// fewer than <paramref name="least"/>) for the coarse copy seen from a few metres off.
    /// </summary>
    public int Seg(int segments, int least = 6) => coarse ? Math.Min(segments, Math.Max(least, (segments + 1) / 2)) : segments;

    /// <summary>Steps per rounded edge of a rounded box: half as many, at least one, in the coarse copy.</summary>
    public int Steps(int steps) => coarse ? Math.Max(1, steps / 2) : steps;

    public int Count => parts.Count;

    public MeshParts Add(Mesh mesh, Vector3 at, Rgba? color = null, Quaternion? rotation = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
        parts.Add(new MeshBuilder.Part(mesh, m, color));
        return this;
    }

    /// <summary>A box from its centre and size.</summary>
    public MeshParts Box(Vector3 center, Vector3 size, Rgba? color = null, Quaternion? rotation = null) =>
        Add(MeshBuilder.Box(size), center, color, rotation);

    /// <summary>A rod from one point to another (cage tubes, rails, axles, mast).</summary>
    public MeshParts Rod(Vector3 from, Vector3 to, float radius, Rgba? color = null, int segments = 10)
    {
        segments = Seg(segments, 5);
        var d = to - from;
        var len = d.Length();
        if (len < 1e-4f) return this;
        var dir = d / len;
        return Add(MeshBuilder.Cylinder(radius, len, segments), (from + to) * 0.5f, color, FromUp(dir));
    }

    public Mesh Merge(string name) => MeshBuilder.Merge(parts, name);

    /// <summary>The rotation that takes +Y to <paramref name="dir"/>.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        var dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1, 1)));
    }

    public static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
