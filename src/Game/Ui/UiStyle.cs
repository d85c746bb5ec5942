using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>The game's palette and its three text sizes (canvas units at the 1280×720 reference).</summary>
public static class UiStyle
{
    public static readonly UiColor Mud = new(0x5B, 0x46, 0x36);
    public static readonly UiColor Forest = new(0x2F, 0x5D, 0x3A);
    public static readonly UiColor Sand = new(0xD8, 0xC4, 0x9A);
    public static readonly UiColor Sunset = new(0xE8, 0x83, 0x3A);
    public static readonly UiColor Sky = new(0x7F, 0xB3, 0xD5);
    public static readonly UiColor TextLight = new(0xF4, 0xF1, 0xEA);
    public static readonly UiColor Panel = new(0x1E, 0x1E, 0x1E, 204);
    public static readonly UiColor Gem = new(0x35, 0xC8, 0xE0);
    public static readonly UiColor Gold = new(0xF2, 0xC2, 0x30);
    public static readonly UiColor Danger = new(0xC8, 0x45, 0x3A);

    /// <summary>The prompts' cards are opaque: a see-through card over the clear screen's card reads as clutter.</summary>
    public static readonly UiColor PromptCard = new(0x26, 0x23, 0x20);

    /// <summary>The rewarded-video buttons (and the replays'): a deeper sky blue, so white text reads on it.</summary>
    public static readonly UiColor VideoBlue = new(0x3A, 0x7C, 0xA5);

    public const float TitleSize = 44;
    public const float LabelSize = 26;
    public const float SmallSize = 18;

    /// <summary>Corner radius of buttons and cards, canvas units.</summary>
    public const float CornerRadius = 12;

    /// <summary>How far a pressed control sinks, canvas units.</summary>
    public const float PressDepth = 3;

    /// <summary>The house style handed to the platform's controls and ad cards.</summary>
    public static readonly UiTheme Theme = new()
    {
        Text = TextLight,
        Accent = Sunset,
        Highlight = Gold,
        Danger = Danger,
        Control = Mud,
        LabelSize = LabelSize,
        SmallSize = SmallSize,
        CornerRadius = CornerRadius,
        PressDepth = PressDepth,
    };
}
