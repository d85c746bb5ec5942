/*
 * Times terrain setup and vehicle stepping in one run. It precomputes a bumpy height grid,
 * attaches it as a collider, builds a four-wheeled vehicle above it, lets that settle, then drives
 * it under scripted input while summing the time spent in each engine frame. The engine is reset
 * before and after, so whatever scene was active is lost.
 */
using System.Diagnostics;
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Platform.Vehicles.Bench;

/// <summary>
/// Cost of one fixed step with one vehicle driving over a 128 × 128-cell terrain (single-threaded). Builds its own
/// scene after <see cref="Engine.Reset"/>; call it from a benchmark entry point, never from a running game.
/// </summary>
public static class VehicleBench
{
    /// <summary>
    /// MsPerStep is a mean over Steps; the two terrain times are single measurements.
    /// </summary>
    public readonly record struct Result(double MsPerStep, double TerrainBuildMs, double TerrainAddMs, int Steps);

    public static Result VehicleOnTerrain(int steps = 3000)
    {
        Engine.Reset();
        // 129 samples a side bound 128 cells of 1 m, so the offset of -64 below centres the
        // terrain on the origin.
        const int n = 129;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = 0.3f * MathF.Sin(x * 0.6f) * MathF.Cos(z * 0.5f) + 0.1f * MathF.Sin(z * 1.1f + x * 0.3f);
        var watch = Stopwatch.StartNew();
        var soup = TerrainCollider.Precompute(heights, n, n, 1f);
        var buildMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-64, 0, -64);
        terrain.AddComponent<TerrainCollider>().SetGrid(heights, n, n, 1f, soup);
        var addMs = watch.Elapsed.TotalMilliseconds;

        var root = Engine.Build(() =>
        {
            var r = new SceneObject("Vehicle");
            r.Transform.Position = new Vector3(0, 1.8f, -60);
            var rb = r.AddComponent<Rigidbody>();
            rb.Mass = 1500;
            r.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
            var holder = new SceneObject("Wheels", r) { Tag = VehicleController.WheelsTag };
            // Order matters: with four wheels the controller takes indices 1 and 3 as the front,
            // here the two at z = 1.3.
            foreach (var (x, z) in new[] { (0.8f, -1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (-0.8f, 1.3f) })
            {
                var w = new SceneObject("Wheel", holder);
                w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
                w.AddComponent<WheelCollider>();
            }
            r.AddComponent<VehicleController>();
            return r;
        });
        var vc = root.GetComponent<VehicleController>()!;
        var world = PhysicsWorld.Of(Engine.ActiveScene);
        // One simulated second, untimed, for the drop onto the springs.
        for (var i = 0; i < 100; i++) Engine.Frame(0.01f);
        var ticks = 0L;
        for (var i = 0; i < steps; i++)
        {
            // Off the throttle above 8 m/s, engine braking slows the vehicle again, so speed
            // hovers there.
            vc.Input.Vertical = vc.Speed > 8f ? 0f : 1f;
            vc.Input.Horizontal = MathF.Sin(i * 0.003f) * 0.3f;
            var t0 = Stopwatch.GetTimestamp();
            Engine.Frame(Clock.FixedDelta);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        // Zero steps gives 0 / 0, so NaN.
        var ms = ticks * 1000.0 / Stopwatch.Frequency / steps;
        Engine.Reset();
        return new Result(ms, buildMs, addMs, steps);
    }
}
