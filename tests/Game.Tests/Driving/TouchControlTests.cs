/*
 * Feeds pointer, key and button input into a loaded level and checks what reaches the vehicle, the
 * hands and the fading controls. A test sets the input, advances time with Engine.Frame or
 * DrivingFixture.Run, and then reads the vehicle's Input, Constants.angel or a component's state.
 * Input state and Constants.angel are static and outlive a test, so Dispose resets the first and
 * the hands theory puts the second back to 0.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>The HUD's on-screen wheel, hold-to-drive, the steering wheel's angle and the hands, the desktop fade.</summary>
public class TouchControlTests : IDisposable
{
    static void Ok(UiResult r) => Assert.True(r.Ok, r.ToString());

    public void Dispose()
    {
        InputState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Each call plays exactly one frame. A null button leaves the pressed state as it was, so the
    /// moves of a drag stay held after a single call with down set to true.
    /// </summary>
    static void Pointer(Vector2 at, bool? down = null)
    {
        InputState.BeginFrame();
        InputState.SetPointerPosition(at);
        if (down is { } d) InputState.SetPointerButton(d);
        Engine.Frame(DrivingFixture.Frame);
    }

    [Fact]
    public void The_on_screen_wheel_turned_with_the_pointer_steers_and_springs_back()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        var wheel = SceneObject.Find("OnScreenWheel")!.GetComponent<SteeringWheelControl>()!;
        var r = RectLayout.Of(wheel.Owner).ScreenRect;
        var c = r.Center;
        // 0.4 of the full width is 80% of the way from the centre to the edge, which puts the
        // pointer near the rim.
        var radius = r.Width * 0.4f;
        // Grab the top of the rim and carry it a quarter turn clockwise, in small steps.
        Pointer(c + new Vector2(0, -radius));
        Pointer(c + new Vector2(0, -radius), down: true);
        for (var a = 5; a <= 90; a += 5)
        {
            var t = a * MathF.PI / 180f;
            // Screen y grows downwards, so 0 degrees is (0, -radius), the top, and 90 degrees is
            // (radius, 0), the right-hand side: a clockwise turn.
            Pointer(c + new Vector2(MathF.Sin(t), -MathF.Cos(t)) * radius);
        }
        // Zero decimals: the angle only has to round to 90 whole degrees.
        Assert.Equal(90, wheel.Angle, 0);
        Assert.Equal(90 / wheel.MaxAngle, v.Input.Horizontal, 2);
        // Released where the drag ended, so letting go adds no turn of its own.
        Pointer(c + new Vector2(radius, 0), down: false);
        DrivingFixture.Run(0.5f);
        // Compared without a tolerance: the spring must land on zero within the half second, not
        // just come near it.
        Assert.Equal(0, wheel.Angle);
        Assert.Equal(0, v.Input.Horizontal);
    }

    [Fact]
    public void An_on_screen_wheel_asked_for_but_missing_is_reported()
    {
        DrivingFixture.LoadLevel(1);
        var input = SceneObject.FindWithTag("hudmenu")!.GetComponent<TouchInputManager>()!;
        input.InputType = 1;
        // Cleared after loading and before the frame, so that frame meets input type 1 with no
        // wheel to read.
        input.SteeringWheel = null;
        Engine.Frame(DrivingFixture.Frame);
        Assert.True(Log.Contains("Steering Wheel is selected as input but no Steering Wheel has been assigned.", LogLevel.Warning));
    }

    [Fact]
    public void Hold_to_drive_keeps_the_throttle_on_and_leaves_the_pedals_working_after()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        // Press without Release keeps the button held through the two seconds that follow.
        Ok(UiControls.Press("Move"));
        DrivingFixture.Run(2);
        Assert.Equal(1, v.Input.Vertical);
        Assert.True(v.Speed > 3, $"speed {v.Speed}");
        Assert.True(Log.Contains("vertical input 1"));
        Ok(UiControls.Release("Move"));
        // The release reaches the vehicle's input only when a frame runs.
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(0, v.Input.Vertical);
        Ok(UiControls.Press("Brakedown"));
        DrivingFixture.Run(0.5f);
        // Full brake shows that the earlier hold no longer forces the throttle to 1.
        Assert.Equal(-1, v.Input.Vertical);
        Ok(UiControls.Release("Brakedown"));
    }

    [Fact]
    public void The_steering_wheel_angle_reaches_the_run_value_and_the_hands_let_go_past_30_degrees()
    {
        var g = DrivingFixture.LoadLevel(1, car: 1);
        var v = DrivingFixture.Vehicle(g);
        var hands = g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == "hands").GetComponent<HandsAnimator>()!;
        Ok(UiControls.Click("Changecam"));
        Ok(UiControls.Click("Changecam"));
        InputState.SetKey(Key.Right, true);
        DrivingFixture.Run(0.8f);
        Assert.True(v.SteerAngle > 20, $"steer {v.SteerAngle}");
        // The run value is the road wheels' angle times the turn ratio with the sign flipped, so
        // steering right makes it negative and it is the left hand that opens.
        Assert.Equal(-(v.SteerAngle * v.SteeringWheelTurnRatio), Constants.angel, 2);
        Assert.True(hands.LeftOpen);
        Assert.False(hands.RightOpen);
        InputState.SetKey(Key.Right, false);
        DrivingFixture.Run(1);
        Assert.Equal(0, Constants.angel, 2);
        Assert.False(hands.RightOpen || hands.LeftOpen);
    }

    /// <summary>
    /// The columns are the angle, then the right hand, then the left. One degree either side of
    /// each switch point pins it down, and NaN, which fails every ordered comparison, must leave
    /// both hands closed.
    /// </summary>
    [Theory]
    [InlineData(-31f, false, true)]
    [InlineData(-29f, false, false)]
    [InlineData(29f, false, false)]
    [InlineData(31f, true, false)]
    [InlineData(float.NaN, false, false)]
    public void Hands_switch_points_are_plus_and_minus_30(float angel, bool right, bool left)
    {
        Engine.Reset();
        var hands = new SceneObject("Hands").AddComponent<HandsAnimator>();
        Constants.angel = angel;
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(right, hands.RightOpen);
        Assert.Equal(left, hands.LeftOpen);
        Constants.angel = 0;
    }

    [Fact]
    public void On_a_desktop_the_touch_controls_fade_while_the_keys_drive_and_return_for_the_mouse()
    {
        DrivingFixture.LoadLevel(1);
        var fade = SceneObject.FindWithTag("hudmenu")!.GetComponent<TouchButtonsFade>()!;
        var keys = SceneObject.Find("KeysPanel");
        Assert.Null(keys);
        Assert.Equal(1, fade.Opacity);
        // Driving on the keys, held the whole time: the controls go a moment after the keys took over.
        InputState.SetKey(Key.Up, true);
        DrivingFixture.Run(1);
        Assert.Equal(1, fade.Opacity);
        // Brings the time on the keys to 3.5 seconds: still fully opaque after 1, completely gone
        // by now.
        DrivingFixture.Run(2.5f);
        Assert.Equal(0, fade.Opacity);
        InputState.SetKey(Key.Up, false);
        Assert.NotNull(SceneObject.Find("KeysPanel"));
        Assert.Contains("Space", SceneObject.Find("Keys")!.GetComponent<Text>()!.Value);
        // Faded buttons still work.
        Ok(UiControls.Press("Throttledown"));
        Ok(UiControls.Release("Throttledown"));

        // The mouse moving over the lower part of the screen brings them back.
        Pointer(new Vector2(600, Screen.Height - 100));
        // A second position, 40 across and 10 down from the first, makes this a real movement and
        // not just a pointer at rest.
        Pointer(new Vector2(640, Screen.Height - 90));
        Assert.Equal(1, fade.Opacity);
        Assert.Null(SceneObject.Find("KeysPanel"));

        // Set to "always", the keyboard no longer fades them.
        Ok(UiControls.Click("TouchButtons"));
        Assert.Equal(1, SaveKeys.Touchbuttons.Get());
        InputState.SetKey(Key.Up, true);
        // Longer than the 3.5 seconds that hid the controls above, so an unchanged opacity comes
        // from the setting and not from stopping early.
        DrivingFixture.Run(4);
        InputState.SetKey(Key.Up, false);
        Assert.Equal(1, fade.Opacity);
    }
}
