/*
 * Drives the two camera components through the controls a player uses: the Changecam button, its
 * gamepad and keyboard equivalents, and pointer drags. The modes run follow, orbit, in-cab and
 * back to follow, with Constants.cameracounter going 0, 1, 2, 0 and FollowCamera serving both the
 * follow and in-cab views. Input only takes effect when the engine runs a frame, so the tests
 * alternate input changes, InputState.BeginFrame and Engine.Frame. The last two tests place their
 * own objects to check the line of sight and the choice of target.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>The camera button's cycle, the orbit view's drag, clamp, glide and line of sight, through the real HUD.</summary>
public class CameraModeTests
{
    /// <summary>
    /// Puts the click's own result in the failure message, so a missing or covered button is told
    /// apart from a wrong camera.
    /// </summary>
    static void Ok(UiResult r) => Assert.True(r.Ok, r.ToString());

    /// <summary>
    /// Both components sit on the one MainCamera object, and the mode shows in which of them is
    /// enabled.
    /// </summary>
    static (FollowCamera Follow, OrbitCam Orbit) Cameras()
    {
        var cam = SceneObject.FindWithTag("MainCamera")!;
        return (cam.GetComponent<FollowCamera>()!, cam.GetComponent<OrbitCam>()!);
    }

    [Fact]
    public void Three_presses_go_orbit_then_in_cab_with_the_hands_then_back_to_follow()
    {
        var g = DrivingFixture.LoadLevel(1, car: 1);
        var (follow, orbit) = Cameras();
        var hands = g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == "hands");
        var driver = g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == "driver");
        Assert.True(follow.Enabled);
        Assert.False(orbit.Enabled);

        Ok(UiControls.Click("Changecam"));
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(1, Constants.cameracounter);
        Assert.True(Log.Contains("cameracoutner1"));
        Assert.False(follow.Enabled);
        Assert.True(orbit.Enabled);

        // The gamepad's top face button is the same button.
        InputState.SetGamepad(true);
        InputState.SetGamepadButton(GamepadButton.North, true);
        Engine.Frame(DrivingFixture.Frame);
        // Begins a new input frame before the release, so the press is not seen as new a second
        // time.
        InputState.BeginFrame();
        InputState.SetGamepadButton(GamepadButton.North, false);
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(2, Constants.cameracounter);
        Assert.True(follow.Enabled);
        Assert.False(orbit.Enabled);
        // The same component serves both views: index 1 is the in-cab one, index 0 the chase view.
        Assert.Equal(1, follow.ViewIndex);
        // Measured against the pose the vehicle is drawn at, which can differ from its latest
        // physics pose.
        Assert.True(Vector3.Distance(DrivingFixture.Drawn(g.CurrentCar!.GetChild(1).Transform, g.CurrentCar!), follow.Transform.Position) < 1e-4f);
        Assert.True(hands.ActiveSelf);
        Assert.False(driver.ActiveSelf);

        // The C key is the same button.
        InputState.TapKey(Key.C);
        Engine.Frame(DrivingFixture.Frame);
        InputState.BeginFrame();
        // The hands and the driver follow the mode on the next frame.
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(0, Constants.cameracounter);
        Assert.True(Log.Contains("cameracoutner3"));
        Assert.Equal(0, follow.ViewIndex);
        Assert.True(follow.Enabled);
        Assert.False(orbit.Enabled);
        Assert.False(hands.ActiveSelf);
        Assert.True(driver.ActiveSelf);
        // Input is static, and a gamepad left connected would carry over into later tests.
        InputState.Reset();
    }

    /// <summary>Drags on the HUD's drag area with the real pointer: <paramref name="perFrame"/> pixels a frame.</summary>
    static void Drag(Vector2 from, Vector2 perFrame, int frames)
    {
        // The pointer is placed a frame before the button goes down, so the jump to the starting
        // point is not part of the drag.
        InputState.SetPointerPosition(from);
        Engine.Frame(DrivingFixture.Frame);
        InputState.SetPointerButton(true);
        Engine.Frame(DrivingFixture.Frame);
        var at = from;
        for (var i = 0; i < frames; i++)
        {
            // Moves a fixed step per frame, so the distance is perFrame times frames: 12 pixels
            // over 10 frames drags 120.
            at += perFrame;
            InputState.BeginFrame();
            InputState.SetPointerPosition(at);
            Engine.Frame(DrivingFixture.Frame);
        }
        InputState.BeginFrame();
        InputState.SetPointerButton(false);
        Engine.Frame(DrivingFixture.Frame);
        InputState.BeginFrame();
    }

    [Fact]
    public void A_drag_turns_the_orbit_the_pitch_stops_at_80_and_the_turn_slows_after_release()
    {
        DrivingFixture.LoadLevel(1);
        var (_, orbit) = Cameras();
        Ok(UiControls.Click("Changecam"));
        Engine.Frame(DrivingFixture.Frame);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        // Sideways: the heading moves, and after release its speed falls by frame time × 9 each frame.
        Drag(centre, new Vector2(12, 0), 10);
        Assert.True(Log.Contains("drag"));
        Assert.True(orbit.Heading > 5, $"heading {orbit.Heading}");
        var before = orbit.HeadingSpeed;
        var heading = orbit.Heading;
        Assert.True(before > 0.5f, $"speed {before}");
        Engine.Frame(DrivingFixture.Frame);
        // The speed shrinks by a factor, not by a fixed amount. At 60 frames a second it is 1 -
        // 9/60 = 0.85, so a speed of 2 becomes 1.7.
        Assert.Equal(before * (1 - DrivingFixture.Frame * 9), orbit.HeadingSpeed, 4);
        Assert.True(orbit.Heading > heading, "it keeps turning after the drag");

        // Downwards, far: the camera climbs, and the pitch stops at the upper limit.
        var highest = float.MinValue;
        // Each pass drags 12 × 20 = 240 pixels from the centre. Several short drags go far past
        // the limit without needing one very long path.
        for (var n = 0; n < 4; n++)
        {
            Drag(centre, new Vector2(0, 20), 12);
            // Read after each drag while the turn may still be gliding, so an overshoot that later
            // settled back to 80 would be caught.
            highest = MathF.Max(highest, orbit.Pitch);
        }
        DrivingFixture.Run(1);
        Assert.Equal(80, orbit.Pitch, 3);
        Assert.True(highest <= 80);
        // At a pitch of 80 degrees the view's y is -sin 80°, about -0.985, which is nearly
        // straight down.
        Assert.InRange(orbit.Transform.Forward.Y, -1, -0.95f);
    }

    [Theory]
    [InlineData(10, 0, 40, 90, 270)] // a third of the width, sideways: about half way round, not spinning
    [InlineData(0, 10, 20, 15, 60)] // 200 px down: the camera climbs a fair way, not straight to the top
    public void A_drag_turns_the_orbit_in_proportion_to_the_distance_dragged(float dx, float dy, int frames, float least, float most)
    {
        DrivingFixture.LoadLevel(1);
        var (_, orbit) = Cameras();
        Ok(UiControls.Click("Changecam"));
        Engine.Frame(DrivingFixture.Frame);
        // Taken after the switch to orbit, so only the drag's own turn is measured.
        var (heading, pitch) = (orbit.Heading, orbit.Pitch);
        Drag(new Vector2(Screen.Width / 3f, Screen.Height / 3f), new Vector2(dx, dy), frames);
        // Lets the glide run out, so the measured turn includes what follows the release.
        DrivingFixture.Run(1);
        // The rows move along one axis only, and a non-zero dx selects the heading.
        var turned = dx != 0 ? orbit.Heading - heading : orbit.Pitch - pitch;
        Assert.InRange(turned, least, most);
    }

    /// <summary>
    /// The limits are -20 and 80. An angle beyond a full turn wraps first: -370 + 360 = -10 and 370
    /// - 360 = 10, both inside. 95 and -45 need no wrap and stop at 80 and -20, while 30 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-370, -10)]
    [InlineData(370, 10)]
    [InlineData(95, 80)]
    [InlineData(-45, -20)]
    [InlineData(30, 30)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, OrbitCam.ClampAngle(angle, -20, 80), 4);

    [Fact]
    public void A_wall_on_a_blocking_layer_pulls_both_cameras_in_to_just_in_front_of_it()
    {
        var g = DrivingFixture.LoadLevel(1);
        var (follow, orbit) = Cameras();
        DrivingFixture.Run(0.5f);
        var car = g.CurrentCar!.Transform;
        // The orbit starts at heading 0, pitch 0: straight behind along world -z. A wall about 2.4 m from the centre.
        var wall = new SceneObject("Wall") { Layer = CameraFit.BlockingLayer };
        // The box is 0.2 deep, so its near face is 0.1 closer than its centre: 2.5 - 0.1 = 2.4 m
        // behind the vehicle.
        wall.Transform.Position = car.Position + new Vector3(0, 0, -2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 0.2f);
        Ok(UiControls.Click("Changecam"));
        DrivingFixture.Run(1);
        // Uses the drawn position, since the vehicle may have moved a little while the camera
        // settled.
        var centre = g.CurrentCar!.GetComponent<Rigidbody>()!.InterpolatedPosition;
        var hitDistance = centre.Z - (wall.Transform.Position.Z + 0.1f);
        Assert.InRange(hitDistance, 2.2f, 2.6f);
        // The camera stops closerRadius short of the wall's face. The next check confirms that the
        // reported distance is also where the camera really is.
        Assert.Equal(hitDistance - orbit.closerRadius, orbit.CurrentDistance, 2);
        Assert.Equal(hitDistance - orbit.closerRadius, Vector3.Distance(centre, orbit.Transform.Position), 2);

        // The follow camera, too, stays on the vehicle's side of the wall.
        Ok(UiControls.Click("Changecam"));
        // Two presses are needed, as the cycle passes through the in-cab view before it returns to
        // follow.
        Ok(UiControls.Click("Changecam"));
        DrivingFixture.Run(0.2f);
        Assert.True(follow.CurrentDistance < follow.distance - 1, $"{follow.CurrentDistance} of {follow.distance}");
        // The first 0.1 reaches the wall's near face and the second demands clear space in front
        // of it.
        Assert.True(follow.Transform.Position.Z > wall.Transform.Position.Z + 0.1f + 0.1f,
            $"camera at z {follow.Transform.Position.Z}, wall face at {wall.Transform.Position.Z + 0.1f}");
    }

    [Fact]
    public void Outside_the_driving_scene_the_orbit_keeps_its_authored_target()
    {
        // Starts without a level, so the objects made here are the orbit's only candidates.
        DrivingFixture.Fresh();
        Constants.scenetoload = 1;
        var authored = new SceneObject("Turntable");
        authored.Transform.Position = new Vector3(3, 0, 4);
        var decoy = new SceneObject("Decoy");
        var cam = new SceneObject("Camera");
        // Target and cars are filled in through the setup callback, with different objects, so the
        // checks can tell which one was used.
        var orbit = cam.AddComponent<OrbitCam>(o =>
        {
            o.target = authored.Transform;
            o.cars = new List<SceneObject> { decoy };
        });
        Engine.Frame(DrivingFixture.Frame);
        Assert.Same(authored.Transform, orbit.target);
        Assert.Equal(orbit.distance, Vector3.Distance(authored.Transform.Position, cam.Transform.Position), 3);

        // With scenetoload at 2 the orbit drops its authored target and takes the entry of cars at
        // currentcar, here index 0, the decoy.
        Constants.scenetoload = 2;
        Constants.currentcar = 0;
        Engine.Frame(DrivingFixture.Frame);
        Assert.Same(decoy.Transform, orbit.target);
    }
}
