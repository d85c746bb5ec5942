/*
 * Checks the text side of the interface without a window: splitting tagged strings into coloured
 * runs, breaking runs into lines, and parsing key names. Line breaking takes its widths from a
 * delegate, so a fixed width per character replaces a real font and makes the expected breaks easy
 * to count.
 */
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class TextTests
{
    /// <summary>Runs written as "text|colour|b" joined by " ; " (colour empty for the label's own).</summary>
    static string Describe(string input) =>
        string.Join(" ; ", RichText.Parse(input).Select(r => $"{r.Text}|{r.Color?.ToHex()}{(r.Bold ? "|b" : "")}"));

    /// <summary>
    /// Colours nest: after the inner tag closes, "c" is red again. An unclosed tag lasts to the end
    /// of the text, whereas an unknown tag, a bad colour or a stray closing tag stays as literal
    /// text. Empty input gives no runs at all.
    /// </summary>
    [Theory]
    [InlineData("Plain", "Plain|")]
    [InlineData("Reward <Color=yellow>300</Color> gems", "Reward | ; 300|#FFFF00 ;  gems|")]
    [InlineData("<COLOR=#35C8E0>cyan</color>", "cyan|#35C8E0")]
    [InlineData("<color=\"#FF000080\">half</color>", "half|#FF000080")]
    [InlineData("<color=red>a<color=#00FF00>b</color>c</color>d", "a|#FF0000 ; b|#00FF00 ; c|#FF0000 ; d|")]
    [InlineData("<b>Bold <color=gold>gold</color></b>", "Bold ||b ; gold|#FFD700|b")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>|")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>|")]
    [InlineData("a </color> b", "a </color> b|")]
    [InlineData("<color=red>never closed", "never closed|#FF0000")]
    [InlineData("less < more", "less < more|")]
    [InlineData("<color=red", "<color=red|")]
    [InlineData("", "")]
    public void Rich_text_parses_colour_tags(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    [Fact]
    public void Plain_text_drops_only_understood_tags()
    {
        var t = new Text { Value = "Level <color=yellow>7</color> <i>cleared</i>" };
        Assert.Equal("Level 7 <i>cleared</i>", t.PlainText);
        // With rich text off, even a valid tag counts as text.
        t.RichTextEnabled = false;
        t.Value = "<color=red>x</color>";
        Assert.Equal("<color=red>x</color>", t.PlainText);
    }

    [Fact]
    public void Wrapping_breaks_between_words_keeps_colours_and_cuts_long_words()
    {
        // Every character is 10 units wide.
        TextLayout.Measure measure = (s, _) => s.Length * 10;
        var runs = RichText.Parse("Drive <color=red>fast</color> and stay upright\nDone");
        var lines = TextLayout.Lines(runs, 120, true, measure);
        // The limit is 12 characters: "Drive fast" has 10 and adding " and" would make 14. The
        // space at a break is dropped, and "\n" forces one.
        Assert.Equal(["Drive fast", "and stay", "upright", "Done"], lines.Select(l => string.Concat(l.Segments.Select(s => s.Text))));
        Assert.Equal(UiColor.Parse("red"), lines[0].Segments[1].Color);
        Assert.Equal(100, lines[0].Width);

        // Eight characters fit, so the 20 letters split into 8, 8 and 4.
        var longWord = TextLayout.Lines(RichText.Parse("Supercalifragilistic"), 80, true, measure);
        Assert.Equal(["Supercal", "ifragili", "stic"], longWord.Select(l => l.Segments[0].Text));

        var one = TextLayout.Lines(RichText.Parse("A very long title"), 80, false, measure);
        TextLayout.Ellipsize(one[0], 80, measure);
        // Seven characters plus the ellipsis fit in 80; the seventh is a space and is trimmed.
        // Ellipsize changes the line in place.
        Assert.Equal("A very…", one[0].Segments[0].Text);
    }

    /// <summary>
    /// Case, outer spaces and a "KEY_" prefix do not matter, and underscores may separate words.
    /// </summary>
    [Theory]
    [InlineData("UP", Key.Up)]
    [InlineData("up", Key.Up)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("ESC", Key.Escape)]
    [InlineData("KEY_W", Key.W)]
    [InlineData("key_page_up", Key.PageUp)]
    [InlineData("LEFT_SHIFT", Key.LeftShift)]
    [InlineData("F11", Key.F11)]
    [InlineData("7", Key.Seven)]
    [InlineData("KEY_KP_ENTER", Key.KpEnter)]
    [InlineData(" space ", Key.Space)]
    [InlineData("Backspace", Key.Backspace)]
    public void Key_names_parse(string name, Key expected) => Assert.Equal(expected, Key.TryParse(name));

    /// <summary>
    /// Failure is a null result, not an exception, also for a bare prefix.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("KEY_")]
    [InlineData("Null")]
    [InlineData("Upp")]
    [InlineData("Mouse1")]
    public void Unknown_key_names_do_not_parse(string name) => Assert.Null(Key.TryParse(name));
}
