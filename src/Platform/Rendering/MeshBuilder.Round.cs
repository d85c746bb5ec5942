using System.Numerics;

namespace Trailbreaker.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>
    /// One point of a profile swept around the axis: distance from the axis, height, the profile normal
    /// (outward distance, up) and the texture v. Profiles run so that their outside is on the left of the
    /// direction of travel in the (distance, height) plane (down the outer wall); a repeated point with another normal makes a hard edge.
    /// </summary>
    readonly record struct ProfilePoint(float R, float Y, Vector2 N, float V);

    static Mesh Lathe(string name, IReadOnlyList<ProfilePoint> profile, int segments, Vector3? axis, Vector3? center)
    {
        segments = Math.Clamp(segments, 3, 256);
        var d = new MeshData();
        var ring = segments + 1; // the seam is duplicated so u runs 0..1
        foreach (var p in profile)
        {
            var n2 = Vector2.Normalize(p.N);
            for (var i = 0; i <= segments; i++)
            {
                var a = 2 * MathF.PI * i / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                d.Add(new Vector3(p.R * cos, p.Y, p.R * sin), new Vector3(n2.X * cos, n2.Y, n2.X * sin), new Vector2((float)i / segments, p.V));
            }
        }
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            var up = k * ring;
            var low = (k + 1) * ring;
            for (var i = 0; i < segments; i++)
            {
                Tri(d, low + i, up + i, up + i + 1);
                Tri(d, low + i, up + i + 1, low + i + 1);
            }
        }
        d.Transform(0, AxisRotation(axis ?? Vector3.UnitY), center ?? Vector3.Zero);
        return d.ToMesh(name);
    }

    // Skips triangles of no area (poles, hard-edge seams) so every face has a defined normal.
    static void Tri(MeshData d, int a, int b, int c)
    {
        var pa = d.Positions[a];
        if (Vector3.Cross(d.Positions[b] - pa, d.Positions[c] - pa).LengthSquared() > 1e-14f)
            d.Triangle(a, b, c);
    }

    /// <summary>A capped cylinder of <paramref name="height"/> metres along the axis (wheels: along +X).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Vector3? axis = null, Vector3? center = null)
    {
        var h = height * 0.5f;
        var p = new List<ProfilePoint>
        {
            new(0, h, Vector2.UnitY, 0), new(radius, h, Vector2.UnitY, 0.25f),
            new(radius, h, Vector2.UnitX, 0.25f), new(radius, -h, Vector2.UnitX, 0.75f),
            new(radius, -h, -Vector2.UnitY, 0.75f), new(0, -h, -Vector2.UnitY, 1),
        };
        return Lathe("Cylinder", p, segments, axis, center);
    }

    /// <summary>
    /// A ring with a hole: a tyre around a rim. <paramref name="width"/> along the axis; the outer edges are
    /// rounded by <paramref name="bevel"/> metres, in <paramref name="bevelSteps"/> facets each, so a tyre reads as
    /// rubber rather than a pipe.
    /// </summary>
    public static Mesh Tube(float outerRadius, float innerRadius, float width, int segments = 32, float bevel = 0f, Vector3? axis = null, Vector3? center = null, int bevelSteps = 4)
    {
        var h = width * 0.5f;
        innerRadius = Math.Clamp(innerRadius, 0f, outerRadius);
        var b = Math.Clamp(bevel, 0f, Math.Min(h, (outerRadius - innerRadius) * 0.5f));
        var p = new List<ProfilePoint> { new(innerRadius, h, Vector2.UnitY, 0) };
        if (b > 1e-5f)
        {
            var arc = Math.Clamp(bevelSteps, 1, 16);
            for (var i = 0; i <= arc; i++)
            {
                var a = MathF.PI / 2 * (1 - (float)i / arc);
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Add(new(outerRadius - b + n.X * b, h - b + n.Y * b, n, 0.1f + 0.05f * i / arc));
            }
            for (var i = 0; i <= arc; i++)
            {
                var a = -MathF.PI / 2 * i / arc;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Add(new(outerRadius - b + n.X * b, -h + b + n.Y * b, n, 0.55f + 0.05f * i / arc));
            }
        }
        else
        {
            p.Add(new(outerRadius, h, Vector2.UnitY, 0.1f));
            p.Add(new(outerRadius, h, Vector2.UnitX, 0.1f));
            p.Add(new(outerRadius, -h, Vector2.UnitX, 0.6f));
            p.Add(new(outerRadius, -h, -Vector2.UnitY, 0.6f));
        }
        p.Add(new(innerRadius, -h, -Vector2.UnitY, 0.7f));
        p.Add(new(innerRadius, -h, -Vector2.UnitX, 0.7f));
        p.Add(new(innerRadius, h, -Vector2.UnitX, 1f));
        return Lathe("Tube", p, segments, axis, center);
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Vector3? center = null)
    {
        rings = Math.Clamp(rings, 2, 128);
        var p = new List<ProfilePoint>();
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * k / rings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            p.Add(new(n.X * radius, n.Y * radius, n, (float)k / rings));
        }
        return Lathe("Sphere", p, segments, null, center);
    }

    /// <summary>A capsule <paramref name="height"/> metres long overall (at least two radii), along the axis.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8, Vector3? axis = null, Vector3? center = null)
    {
        capRings = Math.Clamp(capRings, 1, 64);
        var half = Math.Max(0f, height * 0.5f - radius);
        var p = new List<ProfilePoint>();
        for (var k = 0; k <= capRings; k++)
        {
            var phi = MathF.PI / 2 * k / capRings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            p.Add(new(n.X * radius, half + n.Y * radius, n, 0.5f * k / capRings * 0.9f));
        }
        for (var k = 0; k <= capRings; k++)
        {
            var phi = MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            p.Add(new(n.X * radius, -half + n.Y * radius, n, 0.55f + 0.45f * k / capRings));
        }
        return Lathe("Capsule", p, segments, axis, center);
    }

    /// <summary>A cone with its base at −height/2 and its tip at +height/2 along the axis.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, Vector3? axis = null, Vector3? center = null)
    {
        var h = height * 0.5f;
        var slant = new Vector2(height, radius);
        var p = new List<ProfilePoint>
        {
            new(0, h, slant, 0), new(radius, -h, slant, 0.8f),
            new(radius, -h, -Vector2.UnitY, 0.8f), new(0, -h, -Vector2.UnitY, 1),
        };
        return Lathe("Cone", p, segments, axis, center);
    }

    /// <summary>A ring doughnut around the axis (steering wheels): <paramref name="majorRadius"/> to the tube's centre line, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int tubeSegments = 12, Vector3? axis = null, Vector3? center = null)
    {
        tubeSegments = Math.Clamp(tubeSegments, 3, 128);
        var p = new List<ProfilePoint>();
        for (var k = 0; k <= tubeSegments; k++)
        {
            // Clockwise round the tube's cross-section keeps its outside on the left of travel.
            var a = MathF.PI / 2 - 2 * MathF.PI * k / tubeSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Add(new(majorRadius + n.X * minorRadius, n.Y * minorRadius, n, (float)k / tubeSegments));
        }
        return Lathe("Torus", p, segments, axis, center);
    }
}
