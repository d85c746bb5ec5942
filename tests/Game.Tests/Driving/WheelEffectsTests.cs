using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

public class WheelEffectsTests
{
    /// <summary>Puts the shown vehicle down at (x, z), facing +z, and lets it settle on its wheels.</summary>
    static (SceneObject Car, WheelEffects Fx, Rigidbody Body) Park(GameManager g, Vector2 at)
    {
        var car = g.CurrentCar!;
        var body = car.GetComponent<Rigidbody>()!;
        var ground = LevelInfo.Current!.Ground;
        body.MoveTo(new Vector3(at.X, ground.HeightAt(at) + 1.2f, at.Y), Quaternion.Identity);
        // The drop onto the wheels throws a landing's burst; let it fall and fade before anything is judged.
        DrivingFixture.Run(2.5f);
        return (car, car.GetComponent<WheelEffects>()!, body);
    }

    [Theory]
    // Level 4's first mud patch; level 13's snowfield on the pass's shoulder, above the bare rock of the face that
    // rises from the road.
    [InlineData(4, -10f, 22f, GroundKind.Mud)]
    [InlineData(13, -30f, -60f, GroundKind.Snow)]
    public void A_rolling_wheel_throws_up_what_it_rolls_on(int level, float x, float z, GroundKind kind)
    {
        var g = DrivingFixture.LoadLevel(level);
        var (car, fx, body) = Park(g, new Vector2(x, z));
        var look = LevelInfo.Current!.Def.Look;
        var expected = GroundPuff.For(kind, look).Color;
        var counts = new int[fx.WheelCount];
        var touched = new int[fx.WheelCount];
        for (var f = 0; f < 40; f++)
        {
            // Rolling at 8 m/s along +z (about 30 km/h).
            body.Velocity = body.Velocity with { X = 0, Z = 8 };
            Engine.Frame(DrivingFixture.Frame);
            for (var i = 0; i < fx.WheelCount; i++)
            {
                counts[i] = Math.Max(counts[i], fx.EmitterOf(i).ParticleCount);
                // On a rise a wheel may hang in the air for a moment; while it touches, it must be on this
                // ground and throw up this ground's look.
                if (!fx.Touching(i)) continue;
                touched[i]++;
                Assert.True(kind == fx.KindAt(i), $"wheel {i} at {car.Transform.Position} is on {fx.KindAt(i)}");
                Assert.Equal(expected, fx.EmitterOf(i).StartColor);
            }
        }
        for (var i = 0; i < fx.WheelCount; i++)
        {
            Assert.True(touched[i] >= 20, $"wheel {i} touched the ground in only {touched[i]} of 40 frames");
            Assert.True(counts[i] > 0, $"wheel {i} on {kind} threw nothing up");
        }
        // Mud is dark and heavy, powder pale and floating: what is seen is the ground's own.
        if (kind == GroundKind.Mud) Assert.True(expected.R < 0.4f && fx.EmitterOf(0).Gravity > 5);
        if (kind == GroundKind.Snow) Assert.True(expected.R > 0.9f && expected.B > 0.9f && fx.EmitterOf(0).Gravity < 2);
        _ = car;
    }

    [Fact]
    public void A_stopped_wheel_throws_nothing_even_on_mud()
    {
        var g = DrivingFixture.LoadLevel(4);
        var (_, fx, _) = Park(g, new Vector2(-10, 22));
        for (var f = 0; f < 60; f++)
        {
            Engine.Frame(DrivingFixture.Frame);
            for (var i = 0; i < fx.WheelCount; i++)
            {
                Assert.Equal(GroundKind.Mud, fx.KindAt(i));
                Assert.Equal(0, fx.EmitterOf(i).ParticleCount);
            }
        }
    }

    /// <summary>
    /// Level 4's second mud patch is crossed by the road, which is drawn over it: driven across from the mud on one
    /// side to the mud on the other, every wheel grips with the friction of the ground it throws up, the mud's
    /// while it throws mud and the road's on the road.
    /// </summary>
    [Fact]
    public void Across_a_mud_patch_and_its_road_each_wheel_grips_with_the_ground_it_throws_up()
    {
        var g = DrivingFixture.LoadLevel(4);
        var car = g.CurrentCar!;
        var body = car.GetComponent<Rigidbody>()!;
        var info = LevelInfo.Current!;
        var from = new Vector2(-8, 26);
        // Facing +x, across the road (which runs north here at x of about 2 to 4).
        body.MoveTo(new Vector3(from.X, info.Ground.HeightAt(from) + 1.2f, from.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        DrivingFixture.Run(2.5f);
        var fx = car.GetComponent<WheelEffects>()!;
        var wheels = car.GetComponent<VehicleController>()!.Wheels;
        var mud = info.Def.Look.FrictionOf("mud");
        var road = info.Def.Look.FrictionOf("road");
        Assert.NotEqual(mud, road);
        var seen = new Dictionary<GroundKind, int>();
        var mudThrown = 0;
        DrivingFixture.Vehicle(g).Input.Vertical = 1;
        for (var f = 0; f < 10 * 60 && car.Transform.Position.X < 16; f++)
        {
            Engine.Frame(DrivingFixture.Frame);
            EveryWheelGripsWhatItThrows(fx, wheels, info, seen, (i, kind) =>
            {
                if (kind != GroundKind.Mud || fx.EmitterOf(i).Rate <= 0) return;
                Assert.Equal(GroundPuff.For(GroundKind.Mud, info.Def.Look).Color, fx.EmitterOf(i).StartColor);
                mudThrown++;
            });
        }
        Assert.True(car.Transform.Position.X >= 16, $"the drive stopped at {car.Transform.Position}");
        Assert.True(seen.GetValueOrDefault(GroundKind.Mud) > 40 && seen.GetValueOrDefault(GroundKind.Road) > 10,
            "wheel frames by ground: " + string.Join(", ", seen.Select(k => $"{k.Key} {k.Value}")));
        Assert.True(mudThrown > 20, $"mud thrown in only {mudThrown} wheel frames");
    }

    /// <summary>
    /// Along a whole level, every wheel on every frame grips with the friction of the ground it throws up: on the
    /// road, the field, the logs and planks, and the stone slabs (which the wheels touch as objects of their own).
    /// </summary>
    [Theory]
    [Trait(Lane.Trait, Lane.Slow)]
    [InlineData(4, new[] { GroundKind.Road, GroundKind.Planks })]
    [InlineData(11, new[] { GroundKind.Road, GroundKind.Planks })]
    [InlineData(12, new[] { GroundKind.Road, GroundKind.Rock })]
    public void On_the_autopilots_drive_every_wheel_grips_with_the_ground_it_throws_up(int level, GroundKind[] crossed)
    {
        var g = DrivingFixture.LoadLevel(level);
        var car = g.CurrentCar!;
        var probe = car.AddComponent<ContactProbe>();
        var info = LevelInfo.Current!;
        var fx = car.GetComponent<WheelEffects>()!;
        var wheels = car.GetComponent<VehicleController>()!.Wheels;
        var seen = new Dictionary<GroundKind, int>();
        Autopilot.Enable();
        for (var t = 0f; t < info.Def.TimeLimit && !probe.entered.Any(e => e.StartsWith("parkinglot")); t += DrivingFixture.Frame)
        {
            Engine.Frame(DrivingFixture.Frame);
            EveryWheelGripsWhatItThrows(fx, wheels, info, seen);
        }
        Assert.Contains(probe.entered, e => e.StartsWith("parkinglot"));
        Assert.All(crossed, k => Assert.True(seen.GetValueOrDefault(k) > 20,
            $"{k} under the wheels in only {seen.GetValueOrDefault(k)} wheel frames: " + string.Join(", ", seen.Select(s => $"{s.Key} {s.Value}"))));
    }

    [Theory]
    [InlineData(GroundKind.Road, 0f, 0f, false)]
    [InlineData(GroundKind.Mud, 0.3f, 0.3f, false)]
    [InlineData(GroundKind.Road, 12f, 0f, true)]
    [InlineData(GroundKind.Mud, 0f, 4f, true)]
    [InlineData(GroundKind.Grass, 0.2f, 5f, true)]
    [InlineData(GroundKind.Rock, 12f, 0f, false)]
    public void Puffs_come_with_speed_or_slip_and_never_from_a_still_wheel(GroundKind kind, float speed, float slip, bool emits)
    {
        var rate = GroundPuff.For(kind, new LevelLook()).RateAt(speed, slip);
        Assert.Equal(emits, rate > 0);
        Assert.True(rate <= GroundPuff.For(kind, new LevelLook()).MaxRate);
    }

    /// <summary>
    /// One frame's check: every wheel on the ground grips with the friction of the kind it throws up; counts the
    /// wheel frames by kind and hands each touching wheel and its kind on.
    /// </summary>
    static void EveryWheelGripsWhatItThrows(WheelEffects fx, IReadOnlyList<WheelCollider> wheels, LevelInfo info,
        Dictionary<GroundKind, int> seen, Action<int, GroundKind>? also = null)
    {
        for (var i = 0; i < fx.WheelCount; i++)
        {
            if (!fx.Touching(i)) continue;
            var kind = fx.KindAt(i);
            seen[kind] = seen.GetValueOrDefault(kind) + 1;
            Assert.True(info.Kinds.FrictionOf(kind) == wheels[i].GroundFriction,
                $"wheel {i} at {wheels[i].ContactPoint} on {wheels[i].GroundObject?.Name} throws up {kind} but grips with {wheels[i].GroundFriction}");
            also?.Invoke(i, kind);
        }
    }
}
