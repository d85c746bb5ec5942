namespace Trailbreaker.Platform.UI;

public enum ImageShape
{
    /// <summary>A rectangle with rounded corners (<see cref="Image.CornerRadius"/>, 0 for square).</summary>
    RoundedRect,
    /// <summary>A circle (or ellipse) filling the rectangle.</summary>
    Circle,
    /// <summary>Only the <see cref="Image.Icon"/>, centred, no background.</summary>
    Icon,
}

/// <summary>Icons drawn from shapes, so the game ships no icon files.</summary>
public enum UiIcon
{
    None,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Lock, MusicNote, Speaker, SpeakerMuted, Gear, Pause, Play, Camera, Close,
    Gem, Coin, Restart, Home, Video, Check, Palette,
}

/// <summary>
/// A filled shape (rounded rectangle or circle), an icon, or a picture, tinted by <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;

    /// <summary>Corner radius in canvas units; clamped to half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The icon drawn over the shape (or alone, for <see cref="ImageShape.Icon"/>).</summary>
    public UiIcon Icon { get; set; }

    /// <summary>Colour of the icon when drawn over a shape; the image colour is used for a lone icon.</summary>
    public UiColor IconColor { get; set; } = UiTheme.Current.Text;

    /// <summary>A soft drop shadow under the shape (cards and buttons).</summary>
    public bool Shadow { get; set; }

    /// <summary>An outline of this colour, 2 pixels, when its alpha is above zero.</summary>
    public UiColor Outline { get; set; } = UiColor.Clear;

    /// <summary>Optional picture drawn inside the rectangle, tinted by the colour.</summary>
    public UiPicture? Picture { get; set; }

    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Part of the shape that is filled, left to right (bars); 1 is all of it.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
