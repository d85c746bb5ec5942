using System.Numerics;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Levels;

/// <summary>
/// The friction a level file names for a kind of ground is what the tyres grip with on that ground: the same
/// vehicle braked on the same level's road stops in a distance set by the road's friction.
/// </summary>
public class GroundFrictionTests
{
    const float Frame = 1 / 60f;

    /// <summary>A flat level with a straight road north, a mud patch beside it and the road's friction given.</summary>
    static LevelDef Flat(float road) => LevelFile.Parse("level03.json", $$"""
        {
          "number": 3, "name": "Test", "seed": 1,
          "terrain": { "size": 200, "cell": 2, "hillHeight": 0, "hillWavelength": 40, "mud": [ { "at": [30, 0], "radius": 10 } ] },
          "start": { "at": [0, -80], "heading": 0 },
          "route": [[0, -80], [0, 80]],
          "parking": { "at": [0, 80], "size": [8, 10] },
          "hurdles": [ { "kind": "rock", "at": [40, 40], "size": [1, 1, 1] } ],
          "look": { "detail": "grass", "friction": { "road": {{road.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "mud": 0.3 } }
        }
        """, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>Metres the starter vehicle runs on the level's road from 50 km/h with the brake held.</summary>
    static float StoppingDistance(LevelDef def)
    {
        Engine.Reset();
        InputState.Reset();
        Autopilot.Disable();
        Clock.Scale = 1;
        GameContent.Register(new GameOptions());
        var build = LevelBuild.Make(def);
        LevelBuilder.Build(build);
        var car = VehicleRigBuilder.Build(0);
        var vehicle = car.GetComponent<VehicleController>()!;
        var road = build.Ground.RoadHeightAt(new Vector2(0, -70));
        vehicle.SetDownOnWheels(new Vector3(0, road + 1, -70), road, Quaternion.Identity);
        for (var i = 0; i < 60; i++) Engine.Frame(Frame);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = car.Transform.Forward * (50 / 3.6f);
        var from = car.Transform.Position;
        vehicle.Input.Vertical = -1;
        for (var i = 0; i < 20 * 60 && (i < 10 || body.Velocity.Length() > 0.05f); i++) Engine.Frame(Frame);
        return Vector3.Distance(from, car.Transform.Position);
    }

    [Fact]
    public void The_roads_friction_named_in_the_level_file_sets_the_stopping_distance()
    {
        var grippy = Flat(0.8f);
        var slick = Flat(0.4f);
        // Each kind where the level draws it: the road on the route, the mud patch, the level's grass elsewhere,
        // each with the friction the file gives it (grass, left out, keeps its default).
        var ground = new LevelGround(slick);
        Assert.Equal(("road", "mud", "grass"), (ground.KindAt(new Vector2(0, -60)), ground.KindAt(new Vector2(30, 0)), ground.KindAt(new Vector2(-40, 0))));
        Assert.Equal((0.4f, 0.3f, LevelLook.DefaultFriction["grass"]),
            (ground.FrictionAt(new Vector3(0, 0, -60)), ground.FrictionAt(new Vector3(30, 0, 0)), ground.FrictionAt(new Vector3(-40, 0, 0))));

        var onGrippy = StoppingDistance(grippy);
        var onSlick = StoppingDistance(slick);
        // Braking at the tyres' limit the distance goes as 1/µ: half the friction, about twice the distance.
        Assert.InRange(onGrippy, 8f, 25f);
        Assert.InRange(onSlick / onGrippy, 1.6f, 2.6f);
    }
}
