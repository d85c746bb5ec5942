/*
 * Builds shapes with MeshBuilder and checks their geometry: normals, winding, size, merging and
 * change tracking. The names in Shapes feed two theories, and Build turns a name into a mesh, so
 * both run over the same set. Winding is judged from the triangle corners by a cross product,
 * independently of the stored normals, and then compared with them. No scene or renderer is
 * involved.
 */
using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in Build, or the theories fail with its ArgumentException. A new
    /// shape added to both gets the consistency and winding checks; if it is convex, it must also
    /// join the list in Triangles_wind_outward.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "roundedbox", "cylinder", "tube", "tyre", "sphere", "capsule", "cone", "torus", "wedge", "plane", "quad" };

    static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "roundedbox" => MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 0.3f, 20, Vector3.UnitX),
        "tube" => MeshBuilder.Tube(0.4f, 0.25f, 0.3f, 24, 0f, Vector3.UnitX),
        "tyre" => MeshBuilder.Tube(0.4f, 0.25f, 0.3f, 24, 0.06f, Vector3.UnitX),
        "sphere" => MeshBuilder.Sphere(1f),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 16, 6, Vector3.UnitZ),
        "cone" => MeshBuilder.Cone(1f, 2f),
        "torus" => MeshBuilder.Torus(1f, 0.2f, 24, 10, Vector3.UnitZ),
        "wedge" => MeshBuilder.Wedge(new Vector3(3, 1, 5)),
        "plane" => MeshBuilder.Plane(10, 10, 4),
        "quad" => MeshBuilder.Quad(2, 1),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_are_consistent_with_unit_normals(string shape)
    {
        var m = Build(shape);
        // Validate returns null for a sound mesh. The triangle count is checked as well, so that
        // an empty mesh cannot pass.
        Assert.Null(m.Validate());
        Assert.True(m.TriangleCount > 0);
        foreach (var n in m.Normals)
            Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    // Each face points away from the solid: its geometric normal agrees with the vertex normals, and for the
    // closed convex shapes it also points away from the centre. Tubes and tori have inner walls, where the
    // first check carries the weight.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_outward(string shape)
    {
        var m = Build(shape);
        // Plane and quad are left out along with the hollow shapes: they are flat, so the line
        // from the centre to a triangle lies in the surface and its dot product with the face
        // would be zero.
        var convex = shape is "box" or "roundedbox" or "cylinder" or "sphere" or "capsule" or "cone" or "wedge";
        // The mean of the vertices lies inside a convex solid (a wedge's box centre lies on its slope).
        var centre = m.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / m.VertexCount;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product points to the side from which the corners run anticlockwise, and
            // its length is twice the area. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1), an
            // area of one half.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // Tested first because a collapsed triangle, as can arise at a sphere's pole or a
            // cone's tip, has a zero cross product and would otherwise be reported as facing the
            // wrong way.
            Assert.True(face.LengthSquared() > 0, $"{shape}: triangle {t / 3} has no area");
            // The sum is not divided by three: only the sign of the dot product counts.
            var avg = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{shape}: triangle {t / 3} faces against its normals");
            if (convex)
            {
                var mid = (m.Positions[a] + m.Positions[b] + m.Positions[c]) / 3;
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {t / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Round_shapes_follow_their_axis_and_box_keeps_its_size_and_centre()
    {
        // The axis is X, so the length of 0.2 shows there and the diameter, twice 0.5, across Y
        // and Z.
        var wheel = MeshBuilder.Cylinder(0.5f, 0.2f, 16, Vector3.UnitX).Bounds.Size;
        Assert.Equal(0.2f, wheel.X, 3);
        Assert.Equal(1f, wheel.Y, 3);
        Assert.Equal(1f, wheel.Z, 2);
        // The second argument is the centre: raised by half its height of 1, the box spans 0 to 1
        // in Y.
        var box = MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(0, 0.5f, 0)).Bounds;
        Assert.Equal(new Vector3(-1, 0, -1.5f), box.Min);
        Assert.Equal(new Vector3(1, 1, 1.5f), box.Max);
        var rounded = MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f).Bounds.Size;
        // Rounding must cut into the given size: a radius added outside would make this 2.6.
        Assert.Equal(2f, rounded.X, 3);
        Assert.Equal(4f, rounded.Z, 3);
    }

    [Fact]
    public void Merge_moves_parts_colours_them_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Matrices apply left to right here, so the second box is mirrored first and then moved to
        // -5. The other order would mirror the move too and put it at +5. That part names no
        // colour and must come out white.
        var merged = MeshBuilder.Merge([
            new(box, Matrix4x4.CreateTranslation(5, 0, 0), Rgba.Red),
            new(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0)),
        ]);
        Assert.Null(merged.Validate());
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        Assert.Equal(5.5f, merged.Bounds.Max.X, 4);
        Assert.Equal(-5.5f, merged.Bounds.Min.X, 4);
        Assert.Equal(Rgba.Red, merged.Colors![0]);
        Assert.Equal(Rgba.White, merged.Colors![^1]);
        // Starting at the length of one box's indices skips the first part, as parts are merged in
        // order. Mirroring reverses the winding, so the merge has to swap corners back for faces
        // to point away from (-5, 0, 0). The normals are compared as well, since they must be
        // mirrored with the positions.
        for (var t = box.Indices.Length; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            var face = Vector3.Cross(merged.Positions[b] - merged.Positions[a], merged.Positions[c] - merged.Positions[a]);
            var mid = (merged.Positions[a] + merged.Positions[b] + merged.Positions[c]) / 3;
            Assert.True(Vector3.Dot(face, mid - new Vector3(-5, 0, 0)) > 0);
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0);
        }
    }

    [Fact]
    public void Mesh_version_changes_with_data()
    {
        var m = MeshBuilder.Quad();
        var v = m.Version;
        // The vertex is changed in place, so MarkChanged has to announce it. Afterwards the
        // version must differ and the bounds must take in the vertex lifted to z = 1.
        m.Positions[0] += Vector3.UnitZ;
        m.MarkChanged();
        Assert.NotEqual(v, m.Version);
        Assert.Equal(1f, m.Bounds.Max.Z);
    }
}
