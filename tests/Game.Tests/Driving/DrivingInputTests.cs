/*
 * Every way of steering the vehicle is tried here: tilt, on-screen buttons, keyboard, gamepad and
 * autopilot. Each test loads level 1 through DrivingFixture, sets an input, and reads the result
 * from the vehicle's Input, where Horizontal runs from -1 (left) to 1 (right) and Vertical from -1
 * (brake) to 1 (throttle). Steering is read after at least one Engine.Frame, while the pedal
 * buttons act at once. InputState is static, so a key, tilt or gamepad left set would leak into
 * the next test.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Driving;

public class DrivingInputTests
{
    /// <summary>
    /// UI calls report failure in their result, so each one is checked here. A missing control then
    /// fails at its own step, with the result's text as the message.
    /// </summary>
    static void Ok(UiResult r) => Assert.True(r.Ok, r.ToString());

    [Fact]
    public void The_control_scheme_button_swaps_tilt_for_buttons_and_back()
    {
        DrivingFixture.LoadLevel(1);
        var tilt = SceneObject.Find("SteeringControl")!;
        Assert.True(tilt.ActiveSelf);
        // The steering buttons cannot be found while tilt is in charge, so tests that press them
        // must click "controlchange" first.
        Assert.Null(UiControls.Find("Leftdown"));
        Ok(UiControls.Click("controlchange"));
        Assert.Equal(1, Constants.controlchange);
        Assert.False(tilt.ActiveSelf);
        Assert.NotNull(UiControls.Find("Leftdown"));
        Ok(UiControls.Click("controlchange"));
        Assert.Equal(0, Constants.controlchange);
        Assert.True(tilt.ActiveSelf);
    }

    [Fact]
    public void Steering_buttons_steer_right_wins_and_release_centres()
    {
        var g = DrivingFixture.LoadLevel(1);
        var input = DrivingFixture.Vehicle(g).Input;
        Ok(UiControls.Click("controlchange"));
        Ok(UiControls.Press("Leftdown"));
        Engine.Frame(DrivingFixture.Frame);
        Assert.True(Constants.left);
        Assert.Equal(-1, input.Horizontal);
        // The left button is still held here, so the 1 below shows that right overrides left and
        // does not cancel it to 0.
        Ok(UiControls.Press("rightdown"));
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(1, input.Horizontal);
        Ok(UiControls.Release("rightdown"));
        Ok(UiControls.Release("Leftdown"));
        Engine.Frame(DrivingFixture.Frame);
        Assert.False(Constants.left || Constants.right);
        Assert.Equal(0, input.Horizontal);
    }

    [Fact]
    public void With_the_buttons_shown_tilting_does_nothing()
    {
        var g = DrivingFixture.LoadLevel(1);
        Ok(UiControls.Click("controlchange"));
        // A strong sideways lean, which would turn the wheel if tilt were still being read.
        InputState.SetAcceleration(new Vector3(0.5f, 0, -0.86f));
        try
        {
            Engine.Frame(DrivingFixture.Frame);
            Assert.Equal(0, DrivingFixture.Vehicle(g).Input.Horizontal);
        }
        finally
        {
            InputState.SetAcceleration(null);
        }
    }

    [Fact]
    public void Tilt_steers_while_the_steering_control_is_shown()
    {
        var g = DrivingFixture.LoadLevel(1);
        // A device with a tilt sensor steers by tilt (the desktop HUD authors the on-screen wheel instead).
        SceneObject.FindWithTag("hudmenu")!.GetComponent<TouchInputManager>()!.InputType = 0;
        InputState.SetAcceleration(new Vector3(-0.25f, 0, -0.97f));
        try
        {
            Engine.Frame(DrivingFixture.Frame);
            // The expected steering is twice the sideways reading: -0.25 gives -0.5.
            Assert.Equal(-0.5f, DrivingFixture.Vehicle(g).Input.Horizontal, 4);
        }
        finally
        {
            InputState.SetAcceleration(null);
        }
    }

    [Fact]
    public void Throttle_and_brake_buttons_set_the_pedal_while_held_and_the_vehicle_responds()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        DrivingFixture.Run(1);
        Ok(UiControls.Press("Throttledown"));
        // No frame has run since the press: the button sets the pedal directly.
        Assert.Equal(1, v.Input.Vertical);
        DrivingFixture.Run(3);
        Assert.True(v.Speed > 5, $"speed {v.Speed}");
        Ok(UiControls.Release("Throttledown"));
        Assert.Equal(0, v.Input.Vertical);
        Ok(UiControls.Press("Brakedown"));
        Assert.Equal(-1, v.Input.Vertical);
        var stopped = false;
        // The loop ends as soon as the vehicle has all but stopped. The brake stays held, so a
        // fixed three seconds could run on into reverse and hide the stop.
        for (var t = 0f; t < 3 && !stopped; t += DrivingFixture.Frame)
        {
            Engine.Frame(DrivingFixture.Frame);
            stopped = MathF.Abs(v.Speed) < 0.5f;
        }
        Assert.True(stopped, $"still at {v.Speed} m/s");
        // Held on at a standstill, the brake pedal reverses.
        DrivingFixture.Run(2);
        Assert.True(v.Speed < -0.5f, $"speed {v.Speed}");
        Ok(UiControls.Release("Brakedown"));
        Assert.Equal(0, v.Input.Vertical);
    }

    [Fact]
    public void Keyboard_steering_and_pedal_ramp_in_and_return_when_let_go()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        InputState.SetKey(Key.W, true);
        InputState.SetKey(Key.D, true);
        try
        {
            // A tap is a nudge: one frame of a key asks for a little, not for full lock.
            Engine.Frame(DrivingFixture.Frame);
            Assert.InRange(v.Input.Horizontal, 0.01f, 0.2f);
            Assert.InRange(v.Input.Vertical, 0.01f, 0.1f);
            // Half a second is enough for both ramps to reach exactly 1, where they stop.
            DrivingFixture.Run(0.5f);
            Assert.Equal(1, v.Input.Vertical);
            Assert.Equal(1, v.Input.Horizontal);
        }
        finally
        {
            InputState.SetKey(Key.W, false);
            InputState.SetKey(Key.D, false);
        }
        // One frame after release the steering is on its way back but not yet centred. After the
        // further 0.4 seconds it must be exactly 0, so the return may not overshoot.
        Engine.Frame(DrivingFixture.Frame);
        Assert.InRange(v.Input.Horizontal, 0.5f, 0.99f);
        DrivingFixture.Run(0.4f);
        Assert.Equal(0, v.Input.Vertical);
        Assert.Equal(0, v.Input.Horizontal);

        // From full right, the left key passes through the middle at the return rate and builds up on the other side.
        InputState.SetKey(Key.D, true);
        DrivingFixture.Run(0.5f);
        InputState.SetKey(Key.D, false);
        InputState.SetKey(Key.A, true);
        try
        {
            // Starting from 1, the steering must travel between 1.05 and 1.5 in 0.15 seconds: past
            // the middle, but not yet at full left.
            DrivingFixture.Run(0.15f);
            Assert.InRange(v.Input.Horizontal, -0.5f, -0.05f);
        }
        finally
        {
            InputState.SetKey(Key.A, false);
        }
    }

    /// <summary>
    /// The second row fits a dead zone of 0.15 with the remaining travel stretched over 0 to 1:
    /// (0.575 - 0.15) / 0.85 = 0.5. Full stick therefore still gives full lock.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]      // inside the dead zone: rest
    [InlineData(0.575f, 0f, 0.5f)]  // half of the travel past the dead zone
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0f, 1f, 0f)]        // right trigger: throttle (checked on the pedal)
    public void Gamepad_stick_and_triggers_pass_a_dead_zone(float stick, float trigger, float steer)
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        InputState.SetGamepad(true);
        InputState.SetGamepadAxis(GamepadAxis.LeftX, stick);
        InputState.SetGamepadAxis(GamepadAxis.RightTrigger, trigger);
        try
        {
            Engine.Frame(DrivingFixture.Frame);
            Assert.Equal(steer, v.Input.Horizontal, 3);
            // The trigger value doubles as the expected pedal. That works because the rows use
            // only 0 and 1, the two ends that a dead zone leaves unchanged.
            Assert.Equal(trigger, v.Input.Vertical, 3);
        }
        finally
        {
            InputState.Reset();
        }
    }

    [Fact]
    public void The_autopilot_takes_over_the_input_and_gives_it_back()
    {
        var g = DrivingFixture.LoadLevel(1);
        var v = DrivingFixture.Vehicle(g);
        Autopilot.Enable();
        DrivingFixture.Run(2);
        Assert.True(v.Speed > 3);
        Autopilot.Disable();
        // Checked before another frame runs: switching the autopilot off must itself let go of the
        // pedal, or its last throttle would stay on.
        Assert.Equal(0, v.Input.Vertical);
        // The player's controls work again.
        Ok(UiControls.Press("Brakedown"));
        var slowest = v.Speed;
        for (var t = 0f; t < 3; t += DrivingFixture.Frame)
        {
            Engine.Frame(DrivingFixture.Frame);
            // The lowest speed is kept because a held brake goes on to reverse, so the speed at
            // the end would not show that the vehicle had stopped.
            slowest = MathF.Min(slowest, MathF.Abs(v.Speed));
        }
        Assert.True(slowest < 0.5f, $"speed {slowest}");
    }
}
