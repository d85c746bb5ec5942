using Raylib_cs;

namespace Trailbreaker.Platform.Input;

/// <summary>Reads the window's devices into <see cref="InputState"/>. The window host calls it once per frame.</summary>
public static class RaylibInput
{
    static readonly Key[] allKeys = Enum.GetValues<Key>().Where(k => k != Key.Null).ToArray();

    // Keys whose auto-repeat matters (editing text).
    static readonly Key[] repeatKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    /// <summary>
    /// Starts the input frame and reads mouse, keyboard, typed characters and the first gamepad. The window host
    /// tells the UI the window's size itself: input knows devices, not screens.
    /// </summary>
    public static void Poll()
    {
        InputState.BeginFrame();

        var focused = Raylib.IsWindowFocused();
        var m = Raylib.GetMousePosition();
        var inside = focused && m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < Raylib.GetScreenHeight();
        InputState.SetPointerPosition(m, inside);
        InputState.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));

        foreach (var k in allKeys)
            InputState.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        foreach (var k in repeatKeys)
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)(int)k))
                InputState.RepeatKey(k);

        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0xFFFF) InputState.TypeChar((char)c);

        var pad = Raylib.IsGamepadAvailable(0);
        InputState.SetGamepad(pad);
        if (pad)
        {
            InputState.SetGamepadAxis(GamepadAxis.LeftX, Dead(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
            InputState.SetGamepadAxis(GamepadAxis.LeftY, Dead(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
            InputState.SetGamepadAxis(GamepadAxis.RightX, Dead(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
            InputState.SetGamepadAxis(GamepadAxis.RightY, Dead(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
            // Triggers rest at -1 in the library; ours rest at 0.
            InputState.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2);
            InputState.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2);
            for (var b = 0; b < padButtons.Length; b++)
                InputState.SetGamepadButton((GamepadButton)b, Raylib.IsGamepadButtonDown(0, padButtons[b]));
        }
    }

    // In the order of our GamepadButton.
    static readonly Raylib_cs.GamepadButton[] padButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
    ];

    // Sticks never rest exactly at zero; ignore the last few percent.
    static float Dead(float v) => MathF.Abs(v) < 0.12f ? 0 : v;
}
