/*
 * Checks the screen polygon that SceneRenderer.SkyPolygon gives for a camera against a brute-force
 * grid of view directions. Basis builds the camera's axes, the test turns each grid point into a
 * direction through the lens, and Inside tells whether the polygon holds that point. A point that
 * can see the sky must be inside, while the share of points inside keeps the polygon from being
 * needlessly large.
 */
using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class SkyPolygonTests
{
    /// <summary>
    /// Negative pitch looks down. At zero pitch and roll the axes are forward +Z, right +X and up
    /// +Y; roll turns right and up about forward.
    /// </summary>
    static (Vector3 Forward, Vector3 Right, Vector3 Up) Basis(float pitchDegrees, float rollDegrees)
    {
        var pitch = pitchDegrees * MathF.PI / 180;
        var forward = new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch));
        var right = Vector3.Cross(up, forward);
        var roll = Quaternion.CreateFromAxisAngle(forward, rollDegrees * MathF.PI / 180);
        return (forward, Vector3.Transform(right, roll), Vector3.Transform(up, roll));
    }

    /// <summary>
    /// Points within the tolerance of an edge count for neither side, so the border is inside. An
    /// empty polygon would also give true, so the caller checks for three corners first.
    /// </summary>
    static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        // Convex, either winding: p is inside when it is on the same side of every edge.
        int positive = 0, negative = 0;
        for (var k = 0; k < polygon.Length; k++)
        {
            var (a, b) = (polygon[k], polygon[(k + 1) % polygon.Length]);
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 1e-5f) positive++;
            else if (cross < -1e-5f) negative++;
        }
        return positive == 0 || negative == 0;
    }

    // Every point of the screen whose view direction is less than SkyBelow under the horizon needs the sky's
    // shader; the polygon must hold all of them, for a camera looking level, down, up and rolled.
    [Theory]
    [InlineData(0f, 0f, 60f, 16f / 9, 0.45f, 0.8f)]
    [InlineData(-12f, 0f, 60f, 16f / 9, 0.3f, 0.7f)]
    [InlineData(-35f, 0f, 60f, 16f / 9, 0.05f, 0.45f)]
    [InlineData(-12f, 25f, 75f, 16f / 9, 0.3f, 0.75f)]
    [InlineData(-8f, -40f, 50f, 4f / 3, 0.3f, 0.8f)]
    [InlineData(30f, 0f, 60f, 16f / 9, 1f, 1f)]
    [InlineData(-89f, 0f, 60f, 16f / 9, 0f, 0f)]
    public void The_sky_polygon_holds_every_pixel_that_can_see_the_sky_and_leaves_out_the_ground(
        float pitch, float roll, float fov, float aspect, float minShare, float maxShare)
    {
        var (forward, right, up) = Basis(pitch, roll);
        // Dividing by 360 halves the angle as well as converting it: a 60 degree view gives tan
        // 30°, about 0.577.
        var lensY = MathF.Tan(fov * MathF.PI / 360);
        var lensX = lensY * aspect;
        // A rectangle cut by one straight line has at most five corners.
        Span<Vector2> corners = stackalloc Vector2[5];
        var polygon = corners[..SceneRenderer.SkyPolygon(forward, right, up, lensX, lensY, corners)];
        const int steps = 60;
        int inside = 0, all = 0;
        for (var j = 0; j <= steps; j++)
            for (var i = 0; i <= steps; i++)
            {
                var p = new Vector2(-1 + 2f * i / steps, -1 + 2f * j / steps);
                var dir = Vector3.Normalize(forward + right * p.X * lensX + up * p.Y * lensY);
                var inPolygon = polygon.Length >= 3 && Inside(polygon, p);
                if (dir.Y >= -SceneRenderer.SkyBelow)
                    Assert.True(inPolygon, $"({p.X:0.00}, {p.Y:0.00}) looks {dir.Y:0.000} from level but is left out of the sky");
                all++;
                if (inPolygon) inside++;
            }
        var share = inside / (float)all;
        // The upper bound fails a polygon that simply covers the screen. At pitch -89 with a 60
        // degree view even the top edge looks about 59 degrees down, so the share must be 0.
        Assert.InRange(share, minShare, maxShare);
    }
}
