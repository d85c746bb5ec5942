namespace Trailbreaker.Platform.UI;

/// <summary>Where the block of lines sits inside the rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>What happens to text wider (or taller) than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Breaks lines between words to fit the width; extra lines run past the bottom.</summary>
    Wrap,
    /// <summary>One line per explicit line break, drawn past the edges.</summary>
    Overflow,
    /// <summary>One line per explicit line break, cut with "…" at the right edge.</summary>
    Ellipsis,
    /// <summary>Wraps, and makes the font smaller (down to half) until the lines fit the rectangle.</summary>
    Shrink,
}

/// <summary>A label in the game's sans-serif font, with rich-text colour tags (see <see cref="RichText"/>).</summary>
public sealed class Text : Graphic
{
    string value = "";
    List<TextRun>? runs;
    string? plain;

    public Text()
    {
        Color = UiTheme.Current.Text;
        // Labels usually sit on top of buttons; they should not take the pointer from them.
        RaycastTarget = false;
    }

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            runs = null;
            plain = null;
        }
    }

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize { get; set; } = UiTheme.Current.LabelSize;

    public bool Bold { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public TextOverflow Overflow { get; set; } = TextOverflow.Wrap;

    /// <summary>When false, tags are shown as written.</summary>
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>A soft dark shadow one pixel down, for text over pictures and the 3D scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The styled stretches of the text, tags parsed.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= RichTextEnabled ? RichText.Parse(value) : [new TextRun(value)];

    /// <summary>What the player reads: the text without its tags.</summary>
    public string PlainText => plain ??= RichTextEnabled ? RichText.Plain(value) : value;

    public override string ToString() => PlainText;

    /// <summary>The window's renderer keeps this text's last layout here (nothing headless touches it).</summary>
    internal object? RenderCache { get; set; }
}
