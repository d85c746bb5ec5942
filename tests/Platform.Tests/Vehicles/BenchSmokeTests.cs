/*
 * Runs the vehicle-on-terrain benchmark for 300 steps and writes its timings to the test output,
 * checking only the step count and a positive time.
 */
using Trailbreaker.Platform.Vehicles.Bench;
using Xunit.Abstractions;

namespace Trailbreaker.Platform.Tests.Vehicles;

public class BenchSmokeTests
{
    readonly ITestOutputHelper output;
    public BenchSmokeTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_vehicle_benchmark_runs_and_reports_its_figures()
    {
        var r = VehicleBench.VehicleOnTerrain(steps: 300);
        output.WriteLine($"{r.MsPerStep:0.000} ms per fixed step (frame incl.), terrain build {r.TerrainBuildMs:0} ms, add {r.TerrainAddMs:0} ms");
        Assert.Equal(300, r.Steps);
        // No upper bound: the time varies with machine and load.
        Assert.True(r.MsPerStep > 0);
    }
}
