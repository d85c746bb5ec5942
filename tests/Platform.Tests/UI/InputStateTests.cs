/*
 * Checks the static InputState: key edges, pointer axes and the tilt simulated by keys. BeginFrame
 * starts a new frame and ends the edges and movement of the last one, so the tests call it before
 * feeding input. The state is shared, hence the reset before and after a test.
 */
using System.Numerics;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Platform.Tests.UI;

public class InputStateTests : IDisposable
{
    public InputStateTests() => InputState.Reset();
    public void Dispose() { InputState.Reset(); GC.SuppressFinalize(this); }

    [Fact]
    public void Keys_have_edges_for_one_frame_and_a_tap_is_both()
    {
        InputState.BeginFrame();
        InputState.SetKey(Key.W, true);
        Assert.True(InputState.KeyPressed(Key.W) && InputState.KeyHeld(Key.W));
        InputState.BeginFrame();
        // Repeating "down" for a key already held is not a new press.
        InputState.SetKey(Key.W, true);
        Assert.False(InputState.KeyPressed(Key.W));
        Assert.Equal(1, InputState.GetAxis("Vertical"));
        InputState.BeginFrame();
        InputState.SetKey(Key.W, false);
        Assert.True(InputState.KeyReleased(Key.W) && !InputState.KeyHeld(Key.W));
        InputState.BeginFrame();
        InputState.TapKey(Key.P);
        Assert.True(InputState.KeyPressed(Key.P) && InputState.KeyReleased(Key.P) && !InputState.KeyHeld(Key.P));
    }

    [Fact]
    public void Pointer_axes_are_this_frames_movement_and_keys_tilt_without_a_sensor()
    {
        InputState.BeginFrame();
        InputState.SetPointerPosition(new Vector2(100, 100));
        InputState.BeginFrame();
        InputState.SetPointerPosition(new Vector2(150, 80));
        // Moving 50 px right gives 5, a tenth per pixel. The Y axis points up, so going from 100
        // to 80 gives +2.
        Assert.Equal(5, InputState.GetAxis("Mouse X"), 4);
        Assert.Equal(2, InputState.GetAxis("Mouse Y"), 4);
        InputState.BeginFrame();
        Assert.Equal(0, InputState.GetAxis("Mouse X"));

        Assert.Equal(0, InputState.Acceleration.X);
        InputState.SetKey(Key.Left, true);
        Assert.Equal(-InputState.SimulatedTilt, InputState.Acceleration.X, 4);
        // The simulated tilt turns the vector without changing its length of about 1.
        Assert.Equal(1, InputState.Acceleration.Length(), 3);
        // Left is still held, yet the sensor's reading replaces the simulated tilt.
        InputState.SetAcceleration(new Vector3(0.2f, 0, -0.98f));
        Assert.Equal(0.2f, InputState.Acceleration.X, 4);
    }
}
