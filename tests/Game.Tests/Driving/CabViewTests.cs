using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>What the player sees from the driver's seat, and what the HUD leaves uncovered in the chase view.</summary>
public class CabViewTests : IDisposable
{
    public void Dispose()
    {
        InputState.Reset();
        Constants.angel = 0;
        GC.SuppressFinalize(this);
    }

    public static TheoryData<int> VehiclesWithHandsInView()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < VehicleRoster.Count; i++)
            if (VehicleRoster.Get(i).HandsInCabView) data.Add(i);
        return data;
    }

    static (Camera Camera, HandsAnimator Hands, SceneObject Car) InCab(int car)
    {
        var g = DrivingFixture.LoadLevel(1, car);
        Assert.True(UiControls.Click("Changecam").Ok);
        Assert.True(UiControls.Click("Changecam").Ok);
        // The view eases onto the viewpoint, and the hands show from the next frame.
        DrivingFixture.Run(1.5f);
        var hands = g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == "hands").GetComponent<HandsAnimator>()!;
        return (Camera.Main!, hands, g.CurrentCar!);
    }

    static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var (p, inFront) = cam.WorldToScreen(world, Screen.Width, Screen.Height);
        Assert.True(inFront, $"{world} is behind the camera");
        return p;
    }

    [Theory]
    [MemberData(nameof(VehiclesWithHandsInView))]
    public void From_the_cab_both_hands_show_low_on_the_wheel_and_the_road_ahead_is_clear(int car)
    {
        var (cam, hands, vehicle) = InCab(car);
        Assert.True(hands.Owner.ActiveInHierarchy);
        float w = Screen.Width, h = Screen.Height;
        foreach (var hand in new[] { hands.RightHand!, hands.LeftHand! })
        {
            var p = OnScreen(cam, hand.Transform.Position);
            Assert.InRange(p.X, 0.1f * w, 0.9f * w);
            Assert.InRange(p.Y, 0.55f * h, 0.97f * h);
        }
        // The wheel (and the hands on it) keeps to the lower part: the top of its rim is under two thirds of the height.
        var wheel = cam.WorldToScreen(hands.Transform.Position + hands.Transform.Up * 0.17f, (int)w, (int)h).Point;
        Assert.True(wheel.Y > 0.62f * h, $"vehicle {car}: the wheel's top is at {wheel.Y / h:P0} of the height");
        // The trail 15 m straight ahead shows well above the wheel.
        var ahead = vehicle.Transform.Position + vehicle.Transform.Forward * 15;
        var road = OnScreen(cam, ahead);
        Assert.True(road.Y > 0.2f * h && road.Y < wheel.Y - 0.05f * h,
            $"vehicle {car}: the road 15 m ahead is at {road.Y / h:P0} of the height, the wheel's top at {wheel.Y / h:P0}");
    }

    [Theory]
    [MemberData(nameof(VehiclesWithHandsInView))]
    public void Under_a_roof_or_a_cage_the_eyes_keep_below_it_and_above_the_doors(int car)
    {
        var s = VehicleRoster.Get(car);
        var closed = s.Cabin.Kind == CabinKind.Closed;
        if (!closed && !VehicleRigBuilder.FullCage(s)) return;
        var eye = VehicleRigBuilder.CockpitOf(s).Eye;
        // The roof's top (or the cage's top rails) is the cab's height over the body. The helmet's top stands 0.14 m
        // over the eyes; a rail straight ahead at eye height would cut the view in two.
        var roof = s.BodyTop + s.Cabin.Size.Y;
        Assert.True(eye.Y + (closed ? 0.14f : 0.2f) <= roof, $"vehicle {car}: the eyes are at {eye.Y:0.00} m under a roof at {roof:0.00} m");
        if (closed)
            Assert.True(eye.Y > s.BodyTop + s.Cabin.Size.Y * 0.36f, $"vehicle {car}: the eyes are below the windows");
    }

    [Fact]
    public void The_forearms_reach_back_to_the_elbows_however_far_the_wheel_turns()
    {
        var (cam, hands, car) = InCab(1);
        var vehicle = car.Transform;
        foreach (var key in new[] { Key.Left, Key.Right })
        {
            InputState.SetKey(key, true);
            DrivingFixture.Run(1f);
            Assert.True(MathF.Abs(Constants.angel) > 45, $"wheel at {Constants.angel}°");
            foreach (var (arm, hand, elbow) in new[] { (hands.RightArm!, hands.RightHand!, hands.RightElbow), (hands.LeftArm!, hands.LeftHand!, hands.LeftElbow) })
            {
                var wrist = arm.Transform.Position;
                var tip = Vector3.Transform(new Vector3(0, 0, 1), arm.Transform.WorldMatrix);
                Assert.True(Vector3.Distance(wrist, hand.Transform.Position) < 1e-3f, $"{arm.Name} left its hand at {Constants.angel}°");
                Assert.True(Vector3.Distance(tip, Vector3.Transform(elbow, vehicle.WorldMatrix)) < 1e-3f, $"{arm.Name} left its elbow at {Constants.angel}°");
                // The elbow is out of the view, under its bottom edge: the arm comes up from below, never across the road.
                var (e, inFront) = cam.WorldToScreen(tip, Screen.Width, Screen.Height);
                Assert.True(!inFront || e.Y > Screen.Height, $"{arm.Name}'s elbow shows at {e}");
            }
            InputState.SetKey(key, false);
            DrivingFixture.Run(1f);
        }
    }

    [Fact]
    public void At_speed_the_in_cab_view_holds_still_against_the_cab_as_it_is_drawn()
    {
        var (cam, _, car) = InCab(0);
        var body = car.GetComponent<Rigidbody>()!;
        var view = car.GetChild(1).Transform;
        InputState.SetKey(Key.Up, true);
        DrivingFixture.Run(3);
        var (worstMetres, worstDegrees) = (0f, 0f);
        // The vehicle is drawn between its last two physics poses (100 Hz steps, 60 Hz frames); the eyes must ride with that pose.
        for (var i = 0; i < 60; i++)
        {
            Engine.Frame(DrivingFixture.Frame);
            var eye = body.InterpolatedPosition + Vector3.Transform(view.LocalPosition, body.InterpolatedRotation);
            var look = Quaternion.Concatenate(view.LocalRotation, body.InterpolatedRotation);
            worstMetres = MathF.Max(worstMetres, Vector3.Distance(cam.Transform.Position, eye));
            var dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(look), cam.Transform.Rotation)));
            worstDegrees = MathF.Max(worstDegrees, 2 * MathF.Acos(dot) * 180 / MathF.PI);
        }
        Assert.True(DrivingFixture.Vehicle(GameManager.Instance!).Speed > 8, "the buggy is not moving");
        Assert.True(worstMetres < 0.005f, $"the eyes wander {worstMetres:0.000} m from the drawn cab");
        Assert.True(worstDegrees < 0.2f, $"the view swings {worstDegrees:0.00}° against the drawn cab");
    }

    [Fact]
    public void In_the_chase_view_the_hud_leaves_the_whole_hauler_in_sight()
    {
        var g = DrivingFixture.LoadLevel(1, car: 5);
        DrivingFixture.Run(1f);
        var cam = Camera.Main!;
        var controls = new[] { "LevelPanel", "Speedometer", "Pause", "Changecam", "Pedals", "SteeringControl", "controlchange", "TouchButtons", "KeysPanel" }
            .Select(n => SceneObject.Find(n))
            .Where(o => o is { ActiveInHierarchy: true })
            .Select(o => (o!.Name, Rect: RectLayout.Of(o).ScreenRect))
            .ToList();
        Assert.Contains(controls, c => c.Name == "Speedometer");
        // The corners of every solid box of the vehicle, as drawn on the screen.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var box in g.CurrentCar!.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.IsTrigger) continue;
            var half = box.Size / 2;
            for (var i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = OnScreen(cam, Vector3.Transform(corner, box.Transform.WorldMatrix));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        Assert.True(max.Y < Screen.Height, "the vehicle runs off the bottom of the screen");
        foreach (var (name, r) in controls)
        {
            var apart = r.Right <= min.X || r.Left >= max.X || r.Bottom <= min.Y || r.Top >= max.Y;
            Assert.True(apart, $"{name} {r} covers the vehicle drawn at {min}..{max}");
        }
    }
}
