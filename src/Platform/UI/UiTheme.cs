namespace Trailbreaker.Platform.UI;

/// <summary>
/// The look the platform's own controls start with: text, sliders, input fields, icons, the press of a button and
/// the local ad cards. The platform's values are plain and neutral; a game sets <see cref="Current"/> to its house
/// style before it builds its first screen (a control reads the theme when it is made, the renderer each frame).
/// Sizes are canvas units at the 1280×720 reference.
/// </summary>
public sealed record UiTheme
{
    /// <summary>The theme new controls take their defaults from.</summary>
    public static UiTheme Current { get; set; } = new();

    /// <summary>Text, icons and slider handles.</summary>
    public UiColor Text { get; init; } = new(0xF0, 0xF0, 0xF0);

    /// <summary>Slider fills, a focused input field, the main action of an ad card.</summary>
    public UiColor Accent { get; init; } = new(0x3C, 0x7D, 0xD0);

    /// <summary>What should catch the eye: the video countdown and its bar, the ad badge.</summary>
    public UiColor Highlight { get; init; } = new(0xE6, 0xB4, 0x3C);

    /// <summary>Closing and refusing.</summary>
    public UiColor Danger { get; init; } = new(0xC0, 0x40, 0x40);

    /// <summary>The face of a plain button.</summary>
    public UiColor Control { get; init; } = new(0x50, 0x50, 0x50);

    public float LabelSize { get; init; } = 26;
    public float SmallSize { get; init; } = 18;

    /// <summary>Corner radius of buttons and cards.</summary>
    public float CornerRadius { get; init; } = 12;

    /// <summary>How far a pressed control sinks.</summary>
    public float PressDepth { get; init; } = 3;
}
