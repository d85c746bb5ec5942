using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Input;

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons by place: the four face buttons (South is the bottom one), shoulders, and the middle pair.</summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Select, Start }

/// <summary>
/// What the player is doing this frame: one pointer (the mouse is the single touch), the keyboard, the tilt
/// and a gamepad. Hosts feed it: <see cref="BeginFrame"/> once per frame before the engine frame, then the
/// setters (the window host from the devices, the script runner from its actions). Game code and the UI's
/// event system only read it.
/// </summary>
public static class InputState
{
    static readonly HashSet<Key> held = new();

    // A key is held while the keyboard or a script holds it. The window's poll rewrites the keyboard's side every
    // frame, so a script's key must live apart from it or it would be let go after one frame.
    static readonly HashSet<Key> deviceHeld = new();
    static readonly HashSet<Key> scriptHeld = new();
    static readonly HashSet<Key> pressed = new();
    static readonly HashSet<Key> released = new();
    static readonly HashSet<Key> repeated = new();
    static readonly List<char> typed = new();
    static readonly float[] pad = new float[6];
    static readonly bool[] padHeld = new bool[8];
    static readonly bool[] padPressed = new bool[8];
    static Vector2 pointer = new(-1, -1);
    static Vector2 delta;
    static bool pointerHeld, pointerPressed, pointerReleased;
    static Vector3? sensor;

    /// <summary>Pointer position in screen pixels (origin top-left); (-1, -1) before any pointer was seen.</summary>
    public static Vector2 PointerPosition => pointer;

    /// <summary>Pointer movement this frame in screen pixels (x right, y down).</summary>
    public static Vector2 PointerDelta => delta;

    public static bool PointerHeld => pointerHeld;
    public static bool PointerPressed => pointerPressed;
    public static bool PointerReleased => pointerReleased;

    /// <summary>The pointer is inside the window (hover effects only then).</summary>
    public static bool PointerInside { get; private set; }

    /// <summary>Axis units per pixel of pointer movement for "Mouse X" and "Mouse Y".</summary>
    public static float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>Characters typed this frame, in order.</summary>
    public static IReadOnlyList<char> TypedChars => typed;

    public static bool GamepadConnected { get; private set; }

    /// <summary>
    /// The device tilt as an accelerometer reading in g (a phone lying flat reads (0, 0, -1)); x grows as
    /// the right side goes down. Without a sensor the arrow keys and A/D tilt it by
    /// <see cref="SimulatedTilt"/> to either side.
    /// </summary>
    public static Vector3 Acceleration
    {
        get
        {
            if (sensor is { } s) return s;
            var x = 0f;
            if (KeyHeld(Key.Left) || KeyHeld(Key.A)) x -= SimulatedTilt;
            if (KeyHeld(Key.Right) || KeyHeld(Key.D)) x += SimulatedTilt;
            return new Vector3(x, 0, -MathF.Sqrt(1 - x * x));
        }
    }

    /// <summary>Sideways reading of the simulated tilt, g (0.5 is a tilt of 30°).</summary>
    public static float SimulatedTilt { get; set; } = 0.5f;

    public static bool KeyHeld(Key k) => !covered && held.Contains(k);
    public static bool KeyPressed(Key k) => !covered && pressed.Contains(k);
    public static bool KeyReleased(Key k) => !covered && released.Contains(k);

    static bool covered;
    static readonly HashSet<Key> none = new();

    /// <summary>
    /// Something covers the whole game (an advert card): while it does, the keyboard and the gamepad are
    /// its alone, so keys read as not held, presses as not made and sticks as centred. A player holding the
    /// throttle when a card opens must not drive on unseen beneath it; the hold counts again once the card is
    /// gone. The pointer is left alone: the card's own controls need it, and the card blocks what lies beneath.
    /// Whatever covers the game sets this every frame; a reset clears it.
    /// </summary>
    public static bool GameCovered
    {
        get => covered;
        set => covered = value;
    }

    /// <summary>
    /// Uses this frame's press of a key: true once, when it was pressed and nobody took it yet; after it
    /// <see cref="KeyPressed"/> reads false for the rest of the frame. What sits on top (an advert, a text
    /// field, the topmost screen) takes the key, so one Esc closes one thing, not also what lies beneath.
    /// </summary>
    public static bool TakeKey(Key k) => pressed.Remove(k);

    /// <summary>Pressed this frame or repeated by the keyboard while held (editing keys).</summary>
    public static bool KeyRepeated(Key k) => !covered && (pressed.Contains(k) || repeated.Contains(k));

    public static IReadOnlyCollection<Key> HeldKeys => covered ? none : held;

    public static bool AnyKeyPressed => !covered && pressed.Count > 0;

    /// <summary>Keys that went down this frame (a settings screen waiting for a key to bind).</summary>
    public static IReadOnlyCollection<Key> PressedKeys => covered ? none : pressed;

    public static float GetGamepadAxis(GamepadAxis axis) => covered ? 0 : pad[(int)axis];

    public static bool GamepadButtonHeld(GamepadButton b) => !covered && padHeld[(int)b];

    /// <summary>The button went down this frame.</summary>
    public static bool GamepadButtonPressed(GamepadButton b) => !covered && padPressed[(int)b];

    /// <summary>A real tilt sensor is feeding <see cref="Acceleration"/> (not the keyboard's stand-in).</summary>
    public static bool HasTiltSensor => sensor != null;

    /// <summary>
    /// Named axes: "Mouse X" and "Mouse Y" are the pointer movement this frame times
    /// <see cref="PointerAxisScale"/> (y positive upwards); "Horizontal" and "Vertical" combine the arrow keys,
    /// WASD and the left stick into -1..1 (up positive). Unknown names read 0 with a warning once.
    /// </summary>
    public static float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return delta.X * PointerAxisScale;
            case "Mouse Y": return -delta.Y * PointerAxisScale;
            case "Horizontal":
                return Math.Clamp(KeyAxis(Key.Left, Key.A, Key.Right, Key.D) + GetGamepadAxis(GamepadAxis.LeftX), -1, 1);
            case "Vertical":
                return Math.Clamp(KeyAxis(Key.Down, Key.S, Key.Up, Key.W) - GetGamepadAxis(GamepadAxis.LeftY), -1, 1);
            default:
                if (warnedAxes.Add(name)) Log.Warning($"There is no input axis \"{name}\"; it reads 0");
                return 0;
        }
    }

    static readonly HashSet<string> warnedAxes = new();

    static float KeyAxis(Key neg1, Key neg2, Key pos1, Key pos2) =>
        (KeyHeld(pos1) || KeyHeld(pos2) ? 1 : 0) - (KeyHeld(neg1) || KeyHeld(neg2) ? 1 : 0);

    // ---- feeding ----

    /// <summary>Starts a frame: clears this frame's edges, movement and typed characters; held state stays.</summary>
    public static void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        repeated.Clear();
        typed.Clear();
        delta = Vector2.Zero;
        pointerPressed = pointerReleased = false;
        Array.Clear(padPressed);
    }

    /// <summary>The keyboard's state of a key (the window's poll, and tests standing in for it).</summary>
    public static void SetKey(Key k, bool down)
    {
        if (k == Key.Null) return;
        if (down) deviceHeld.Add(k);
        else deviceHeld.Remove(k);
        Update(k);
    }

    /// <summary>
    /// A script's hold of a key: the key stays down, whatever the keyboard says, until the script lets go. Press
    /// and release edges come once each, as from the keyboard.
    /// </summary>
    public static void SetScriptKey(Key k, bool down)
    {
        if (k == Key.Null) return;
        if (down) scriptHeld.Add(k);
        else scriptHeld.Remove(k);
        Update(k);
    }

    static void Update(Key k)
    {
        var down = deviceHeld.Contains(k) || scriptHeld.Contains(k);
        if (down && held.Add(k)) pressed.Add(k);
        else if (!down && held.Remove(k)) released.Add(k);
    }

    /// <summary>A press and release within this frame (a tap).</summary>
    public static void TapKey(Key k)
    {
        SetKey(k, true);
        SetKey(k, false);
    }

    /// <summary>The keyboard's auto-repeat of a held key.</summary>
    public static void RepeatKey(Key k) => repeated.Add(k);

    public static void TypeChar(char c) => typed.Add(c);

    public static void TypeText(string text)
    {
        foreach (var c in text) typed.Add(c);
    }

    /// <summary>Moves the pointer (screen pixels); the movement adds to this frame's delta.</summary>
    public static void SetPointerPosition(Vector2 pixels, bool inside = true)
    {
        if (pointer.X >= 0 && PointerInside) delta += pixels - pointer;
        pointer = pixels;
        PointerInside = inside;
    }

    public static void SetPointerButton(bool down)
    {
        if (down == pointerHeld) return;
        pointerHeld = down;
        if (down) pointerPressed = true;
        else pointerReleased = true;
    }

    /// <summary>A real tilt sensor's reading; null returns to the keyboard simulation.</summary>
    public static void SetAcceleration(Vector3? g) => sensor = g;

    public static void SetGamepad(bool connected) => GamepadConnected = connected;

    public static void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down && !padHeld[(int)b]) padPressed[(int)b] = true;
        padHeld[(int)b] = down;
    }

    public static void SetGamepadAxis(GamepadAxis axis, float value) =>
        pad[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1, 1) : 0;

    /// <summary>Nothing held, pointer away (tests, and a window that lost focus).</summary>
    public static void Reset()
    {
        BeginFrame();
        covered = false;
        held.Clear();
        deviceHeld.Clear();
        scriptHeld.Clear();
        pointer = new Vector2(-1, -1);
        pointerHeld = false;
        PointerInside = false;
        sensor = null;
        Array.Clear(pad);
        Array.Clear(padHeld);
        GamepadConnected = false;
    }
}
