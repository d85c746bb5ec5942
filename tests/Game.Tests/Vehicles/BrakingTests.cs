using System.Numerics;
using Trailbreaker.Game.Benches;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Tests.Vehicles;

/// <summary>
/// The brake key from 50 km/h on a short strip of flat packed dirt (friction 0.65): each vehicle stops inside the
/// distance its class stops in, so a light vehicle uses the grip the dirt gives instead of wasting a tenth of it in
/// the anti-lock aid's margin, and a heavy one still stops like a heavy one.
/// </summary>
public class BrakingTests : IDisposable
{
    const float Frame = 1 / 60f;
    const float Dirt = 0.65f;

    public void Dispose() => Engine.Reset();

    /// <summary>Metres from 50 km/h to a stand under the brake key, on a 160 m strip of dirt.</summary>
    static float StopFromFifty(int vehicle)
    {
        var (car, vc) = StudyGround.Place(vehicle, length: 160, startZ: -75, drop: 0.3f, friction: Dirt);
        StudyGround.Run(1.5f);
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 20f && vc.Speed < 50 / 3.6f; t += Frame) Engine.Frame(Frame);
        Assert.True(vc.Speed >= 50 / 3.6f, $"vehicle {vehicle} never reached 50 km/h ({vc.Speed * 3.6f:0.0} km/h)");
        var from = car.Transform.Position;
        vc.Input.Vertical = -1;
        for (var t = 0f; t < 10f; t += Frame)
        {
            Engine.Frame(Frame);
            if (vc.Speed <= 0.05f)
            {
                var d = car.Transform.Position - from;
                return new Vector2(d.X, d.Z).Length();
            }
        }
        return float.NaN;
    }

    [Theory]
    [InlineData(0, 14f, 17.5f)]   // light buggy
    [InlineData(6, 14f, 17.5f)]   // dune buggy
    [InlineData(9, 14f, 18f)]     // quad
    [InlineData(3, 14f, 17f)]     // rally car
    [InlineData(10, 14f, 17f)]    // roadster
    [InlineData(2, 15f, 19f)]     // jeep
    public void A_stop_from_50_on_dirt_falls_inside_the_vehicles_class_range(int vehicle, float least, float most)
    {
        var metres = StopFromFifty(vehicle);
        Assert.InRange(metres, least, most);
    }

    [Fact]
    public void A_truck_never_stops_shorter_than_the_rally_car()
    {
        var rally = StopFromFifty(3);
        var hauler = StopFromFifty(5);
        Assert.True(hauler > rally, $"hauler {hauler:0.0} m, rally car {rally:0.0} m");
    }
}
