using System.Numerics;

namespace Trailbreaker.Platform.Rendering;

/// <summary>Growable vertex and index lists the mesh builders append to.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Indices = new();

    public int Count => Positions.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d: counter-clockwise a, b, c, d seen from the front.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat rectangle centred on c, spanned by half axes u and v; its front faces u × v.</summary>
    public void Face(Vector3 c, Vector3 u, Vector3 v, Vector2 uvScale)
    {
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        var i = Add(c - u - v, n, new Vector2(0, uvScale.Y));
        Add(c + u - v, n, new Vector2(uvScale.X, uvScale.Y));
        Add(c + u + v, n, new Vector2(uvScale.X, 0));
        Add(c - u + v, n, Vector2.Zero);
        Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>Moves and turns everything added from index <paramref name="from"/> on.</summary>
    public void Transform(int from, Quaternion rotation, Vector3 offset)
    {
        for (var i = from; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], rotation) + offset;
            Normals[i] = Vector3.Transform(Normals[i], rotation);
        }
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.Set(Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), UVs.ToArray());
        return m;
    }
}
