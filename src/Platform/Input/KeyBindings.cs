namespace Trailbreaker.Platform.Input;

/// <summary>What a key can be bound to while driving.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake }

/// <summary>
/// The player's keys for driving, two per action (the second may be <see cref="Key.Null"/>), with the
/// steering sensitivity and the gamepad's dead zone. The settings screen changes them; the driving code asks
/// <see cref="Held"/> and <see cref="Pressed"/> instead of naming keys.
/// </summary>
public static class KeyBindings
{
    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    static readonly (Key Primary, Key Secondary)[] defaults =
    [
        (Key.Up, Key.W), (Key.Down, Key.S), (Key.Left, Key.A), (Key.Right, Key.D), (Key.Space, Key.Null),
    ];

    static readonly (Key Primary, Key Secondary)[] keys = ((Key, Key)[])defaults.Clone();

    /// <summary>Keys that keep their own meaning everywhere: back and pause, the pause key, fullscreen, screenshot.</summary>
    static readonly Key[] reserved = [Key.Escape, Key.P, Key.F11, Key.F12];

    public const float DefaultSensitivity = 1f, DefaultDeadZone = 0.15f;

    /// <summary>Multiplies keyboard and stick steering; 1 is the tuned feel (the game sets the range it offers).</summary>
    public static float SteeringSensitivity { get; set; } = DefaultSensitivity;

    /// <summary>Share of a stick's or trigger's travel that counts as rest (the game sets the range it offers).</summary>
    public static float GamepadDeadZone { get; set; } = DefaultDeadZone;

    /// <summary>The keys an action has before the player binds any.</summary>
    public static (Key Primary, Key Secondary) Default(DriveAction a) => defaults[(int)a];

    /// <summary>Whether <paramref name="key"/> can drive an action: a real key, and not one with its own meaning.</summary>
    public static bool Bindable(Key key) => key != Key.Null && Enum.IsDefined(key) && Array.IndexOf(reserved, key) < 0;

    public static Key Primary(DriveAction a) => keys[(int)a].Primary;
    public static Key Secondary(DriveAction a) => keys[(int)a].Secondary;

    public static bool Held(DriveAction a)
    {
        var (p, s) = keys[(int)a];
        return InputState.KeyHeld(p) || (s != Key.Null && InputState.KeyHeld(s));
    }

    public static bool Pressed(DriveAction a)
    {
        var (p, s) = keys[(int)a];
        return InputState.KeyPressed(p) || (s != Key.Null && InputState.KeyPressed(s));
    }

    /// <summary>-1, 0 or 1 from two actions held (both or neither: 0).</summary>
    public static float Axis(DriveAction negative, DriveAction positive) => (Held(positive) ? 1 : 0) - (Held(negative) ? 1 : 0);

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key; its old first key becomes the second. A key bound to
    /// another action leaves that action, so no key drives two things. False for keys that cannot be bound.
    /// </summary>
    public static bool Bind(DriveAction action, Key key)
    {
        if (!Bindable(key))
            return false;
        for (var i = 0; i < keys.Length; i++)
        {
            if (i == (int)action) continue;
            if (keys[i].Secondary == key) keys[i].Secondary = Key.Null;
            if (keys[i].Primary == key) keys[i] = (keys[i].Secondary, Key.Null);
        }
        var (p, _) = keys[(int)action];
        keys[(int)action] = p == key ? (key, keys[(int)action].Secondary) : (key, p);
        return true;
    }

    /// <summary>Sets both keys at once (loading saved bindings); an unbindable key there is dropped.</summary>
    public static void Set(DriveAction action, Key primary, Key secondary)
    {
        static Key Check(Key k) => Bindable(k) ? k : Key.Null;
        keys[(int)action] = (Check(primary), Check(secondary));
    }

    /// <summary>Bindings as "Up+W" for display and saving; "-" when the action has no key.</summary>
    public static string Describe(DriveAction a)
    {
        var (p, s) = keys[(int)a];
        if (p == Key.Null && s == Key.Null) return "-";
        return s == Key.Null ? p.ToString() : p == Key.Null ? s.ToString() : $"{p}+{s}";
    }

    /// <summary>Reads "Up+W", "Space" or "-" back; null when a part names no key.</summary>
    public static (Key Primary, Key Secondary)? Parse(string text)
    {
        if (text == "-") return (Key.Null, Key.Null);
        var parts = text.Split('+');
        if (parts.Length is < 1 or > 2) return null;
        var found = new Key[2];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse<Key>(parts[i], ignoreCase: false, out var k) || !Enum.IsDefined(k) || int.TryParse(parts[i], out _))
                return null;
            found[i] = k;
        }
        return (found[0], found[1]);
    }

    public static void ResetKeys()
    {
        Array.Copy(defaults, keys, defaults.Length);
    }

    public static void Reset()
    {
        ResetKeys();
        SteeringSensitivity = DefaultSensitivity;
        GamepadDeadZone = DefaultDeadZone;
    }
}
