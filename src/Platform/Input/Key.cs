namespace Trailbreaker.Platform.Input;

/// <summary>
/// Keyboard keys. Member names and numbers are those of the window library's key codes, so the window host
/// converts with a cast and scripts can name keys as the library does ("Up", "KEY_W").
/// </summary>
public enum Key
{
    Null = 0,
    Back = 4,
    Menu = 5,
    VolumeUp = 24,
    VolumeDown = 25,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Zero = 48,
    One = 49,
    Two = 50,
    Three = 51,
    Four = 52,
    Five = 53,
    Six = 54,
    Seven = 55,
    Eight = 56,
    Nine = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65,
    B = 66,
    C = 67,
    D = 68,
    E = 69,
    F = 70,
    G = 71,
    H = 72,
    I = 73,
    J = 74,
    K = 75,
    L = 76,
    M = 77,
    N = 78,
    O = 79,
    P = 80,
    Q = 81,
    R = 82,
    S = 83,
    T = 84,
    U = 85,
    V = 86,
    W = 87,
    X = 88,
    Y = 89,
    Z = 90,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    ScrollLock = 281,
    NumLock = 282,
    PrintScreen = 283,
    Pause = 284,
    F1 = 290,
    F2 = 291,
    F3 = 292,
    F4 = 293,
    F5 = 294,
    F6 = 295,
    F7 = 296,
    F8 = 297,
    F9 = 298,
    F10 = 299,
    F11 = 300,
    F12 = 301,
    Kp0 = 320,
    Kp1 = 321,
    Kp2 = 322,
    Kp3 = 323,
    Kp4 = 324,
    Kp5 = 325,
    Kp6 = 326,
    Kp7 = 327,
    Kp8 = 328,
    Kp9 = 329,
    KpDecimal = 330,
    KpDivide = 331,
    KpMultiply = 332,
    KpSubtract = 333,
    KpAdd = 334,
    KpEnter = 335,
    KpEqual = 336,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    LeftSuper = 343,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
    RightSuper = 347,
    KeyboardMenu = 348,
}

/// <summary>Key names as scripts write them.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> byName = BuildNames();

    static Dictionary<string, Key> BuildNames()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
        {
            d[k.ToString()] = k;
            // "PAGE_UP", "LEFT_SHIFT", "KP_ENTER": the library's constant spelling.
            d[Underscored(k.ToString())] = k;
        }
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (var i = 0; i < 10; i++) d[i.ToString()] = Enum.Parse<Key>(digits[i]);
        d["Esc"] = Key.Escape;
        d["Return"] = Key.Enter;
        d["Spacebar"] = Key.Space;
        d["Del"] = Key.Delete;
        return d;
    }

    static string Underscored(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append('_');
            else if (i > 0 && char.IsDigit(name[i]) && !char.IsDigit(name[i - 1])) sb.Append('_');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a key name in any case, with or without the "KEY_" prefix: "UP", "up", "Escape", "KEY_W",
    /// "KEY_PAGE_UP", "F11", "7". False (and <see cref="Key.Null"/>) for anything else.
    /// </summary>
    public static bool TryParse(string? text, out Key key)
    {
        key = Key.Null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase)) s = s[4..];
        if (s.Length == 0 || s.Equals("Null", StringComparison.OrdinalIgnoreCase)) return false;
        return byName.TryGetValue(s, out key);
    }
}

public static class KeyExtensions
{
    extension(Key)
    {
        /// <summary>The key a name stands for, or null; see <see cref="KeyNames.TryParse"/>.</summary>
        public static Key? TryParse(string? text) => KeyNames.TryParse(text, out var k) ? k : null;
    }
}
