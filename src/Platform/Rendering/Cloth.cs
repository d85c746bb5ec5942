using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// A flag: a grid of points joined by distance constraints, pinned along its left edge (the pole), pushed by
/// gusting wind and gravity. It lives in its object's local space (x from the pole outwards, y down from the
/// top edge), so it rides along on a moving vehicle. The mesh goes into the <see cref="MeshRenderer"/> on the
/// same object (one is added if missing); material slot 0 carries the flag texture. Switching the component off
/// and on, or <see cref="Restart"/>, lays the flag out flat again.
/// </summary>
public sealed class Cloth : Component
{
    const float Step = 1f / 60f;
    const int MaxStepsPerFrame = 4;

    Vector3[] current = [];
    Vector3[] previous = [];
    Vector3[] rest = [];
    readonly Mesh mesh = new("Cloth");
    float accumulator;
    int cols, rows;

    /// <summary>Points along the flag (from the pole) and down it.</summary>
    public int Columns { get; set; } = 16;
    public int Rows { get; set; } = 10;

    /// <summary>Size of the flag in metres.</summary>
    public float Width { get; set; } = 1.5f;
    public float Height { get; set; } = 1f;

    /// <summary>Mean wind acceleration in local space, m/s²; gusts vary around it.</summary>
    public Vector3 Wind { get; set; } = new(6f, 0, 1.5f);
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Constraint passes per step: more is stiffer cloth.</summary>
    public int Iterations { get; set; } = 4;

    /// <summary>Game seconds simulated since the last restart.</summary>
    public float SimulatedTime { get; private set; }

    public Mesh Mesh => mesh;
    public ReadOnlySpan<Vector3> Points => current;
    public ReadOnlySpan<Vector3> RestPoints => rest;

    protected internal override void OnCreate()
    {
        var r = Owner.GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.DoubleSided = true;
    }

    protected internal override void OnEnabled() => Restart();

    /// <summary>Lays the flag out flat and still, and starts the simulation over.</summary>
    public void Restart()
    {
        cols = Math.Clamp(Columns, 2, 64);
        rows = Math.Clamp(Rows, 2, 64);
        var n = cols * rows;
        rest = new Vector3[n];
        var uv = new Vector2[n];
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < cols; i++)
            {
                float u = i / (float)(cols - 1), v = j / (float)(rows - 1);
                rest[j * cols + i] = new Vector3(u * Width, -v * Height, 0);
                uv[j * cols + i] = new Vector2(u, v);
            }
        current = (Vector3[])rest.Clone();
        previous = (Vector3[])rest.Clone();
        var idx = new List<int>();
        for (var j = 0; j + 1 < rows; j++)
            for (var i = 0; i + 1 < cols; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols + 1, d = a + cols;
                // Front faces +z: counter-clockwise seen from +z with y up.
                idx.AddRange([a, d, c, a, c, b]);
            }
        mesh.Set((Vector3[])current.Clone(), idx.ToArray(), null, uv);
        accumulator = 0;
        SimulatedTime = 0;
    }

    protected internal override void OnFrame()
    {
        if (current.Length == 0 || !(Clock.Delta > 0))
            return;
        accumulator += Clock.Delta;
        var steps = 0;
        while (accumulator >= Step && steps < MaxStepsPerFrame)
        {
            Simulate(Step);
            accumulator -= Step;
            steps++;
        }
        if (steps == MaxStepsPerFrame)
            accumulator = 0;
        if (steps > 0)
        {
            Array.Copy(current, mesh.Positions, current.Length);
            mesh.RecalculateNormals();
        }
    }

    void Simulate(float dt)
    {
        SimulatedTime += dt;
        var t = SimulatedTime;
        var gravity = Vector3.Transform(new Vector3(0, -Gravity, 0), Quaternion.Inverse(Transform.Rotation));
        for (var k = 0; k < current.Length; k++)
        {
            var i = k % cols;
            if (i == 0)
                continue;
            var p = rest[k];
            // Gusts travel along the flag so ripples run from the pole to the free edge.
            var gust = 0.6f + 0.4f * MathF.Sin(t * 2.3f - p.X * 3f) + 0.25f * MathF.Sin(t * 5.1f + p.Y * 4f);
            var acc = gravity + Wind * gust + new Vector3(0, 0, Wind.Length() * 0.35f * MathF.Sin(t * 6f - p.X * 5f + p.Y * 2f));
            var cur = current[k];
            var vel = (cur - previous[k]) * 0.98f;
            previous[k] = cur;
            current[k] = cur + vel + acc * (dt * dt);
        }
        float dx = Width / (cols - 1), dy = Height / (rows - 1), diag = MathF.Sqrt(dx * dx + dy * dy);
        for (var it = 0; it < Math.Clamp(Iterations, 1, 16); it++)
            for (var j = 0; j < rows; j++)
                for (var i = 0; i < cols; i++)
                {
                    var a = j * cols + i;
                    if (i + 1 < cols) Constrain(a, a + 1, dx);
                    if (j + 1 < rows) Constrain(a, a + cols, dy);
                    if (i + 1 < cols && j + 1 < rows) Constrain(a, a + cols + 1, diag);
                    if (i > 0 && j + 1 < rows) Constrain(a, a + cols - 1, diag);
                }
    }

    // Pulls two points back to their rest distance; a point on the pole does not move.
    void Constrain(int a, int b, float length)
    {
        bool aPinned = a % cols == 0, bPinned = b % cols == 0;
        var delta = current[b] - current[a];
        var d = delta.Length();
        if (d < 1e-6f)
            return;
        var fix = delta * ((d - length) / d);
        if (aPinned && bPinned) return;
        if (aPinned) current[b] -= fix;
        else if (bPinned) current[a] += fix;
        else
        {
            current[a] += fix * 0.5f;
            current[b] -= fix * 0.5f;
        }
    }
}
