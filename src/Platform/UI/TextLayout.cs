/*
 * Turns styled runs into lines of measured segments, breaking either at spaces to fit a width or
 * only at explicit line breaks. Lines walks the runs in order and writes to the last line of its
 * list, so one line can hold segments from several runs. AddWrapped decides where a new line
 * starts, while Append measures and merges text. Ellipsize is a separate step that a caller
 * applies to a finished line, changing it in place.
 */
using System.Text;

namespace Trailbreaker.Platform.UI;

/// <summary>A piece of a laid-out line: one style, its width in the units of the measure.</summary>
public readonly record struct TextSegment(string Text, UiColor? Color, bool Bold, float Width);

public sealed class TextLine
{
    public List<TextSegment> Segments { get; } = new();
    /// <summary>
    /// Kept equal to the sum of the segment widths, within float rounding; code that changes
    /// Segments must update it too.
    /// </summary>
    public float Width { get; set; }
}

/// <summary>
/// Breaks styled runs into lines. The measure gives the advance width of a string in one style, so the same
/// code lays out for the renderer (real font metrics) and for tests (a fixed-width stand-in).
/// </summary>
public static class TextLayout
{
    public delegate float Measure(string text, bool bold);

    /// <param name="maxWidth">Width to wrap at; ignored when <paramref name="wrap"/> is false.</param>
    public static List<TextLine> Lines(IReadOnlyList<TextRun> runs, float maxWidth, bool wrap, Measure measure)
    {
        // The list starts with one line, so lines[^1] is valid and empty input still gives one
        // empty line.
        var lines = new List<TextLine> { new() };
        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                // Only parts after a break open a line; a run's first part continues the line the
                // previous run left. "a\n\nb" gives three lines, the middle one without segments.
                if (p > 0) lines.Add(new TextLine());
                if (wrap) AddWrapped(lines, parts[p], run, maxWidth, measure);
                else Append(lines[^1], parts[p], run, measure);
            }
        }
        foreach (var l in lines)
            TrimEnd(l, measure);
        return lines;
    }

    /// <summary>
    /// Words are found within one run, so a word whose style changes midway may be broken at that
    /// change.
    /// </summary>
    static void AddWrapped(List<TextLine> lines, string text, TextRun run, float maxWidth, Measure measure)
    {
        foreach (var word in Words(text))
        {
            var line = lines[^1];
            var w = measure(word.TrimEnd(' '), run.Bold);
            // The word is measured without its trailing spaces, which may hang past the edge. At
            // 10 units a character and a width of 50, "go " (30) leaves room for "on" (50) but not
            // "one" (60).
            if (line.Width + w > maxWidth + 0.01f && line.Width > 0 && word.Trim().Length > 0)
            {
                TrimEnd(line, measure);
                line = new TextLine();
                lines.Add(line);
            }
            if (w > maxWidth && line.Width == 0)
            {
                // A word longer than the line is cut where it reaches the edge.
                var rest = word;
                while (rest.Length > 0)
                {
                    var n = FitChars(rest, maxWidth, run.Bold, measure);
                    Append(line, rest[..n], run, measure);
                    rest = rest[n..];
                    if (rest.Trim().Length > 0)
                    {
                        line = new TextLine();
                        lines.Add(line);
                    }
                    else break;
                }
                // The last piece's line stays open, so the next word can follow it.
                continue;
            }
            Append(line, word, run, measure);
        }
    }

    static int FitChars(string s, float maxWidth, bool bold, Measure measure)
    {
        // Starts at one character even if that is too wide, so the cutting loop always advances.
        var n = 1;
        while (n < s.Length && measure(s[..(n + 1)], bold) <= maxWidth) n++;
        return n;
    }

    /// <summary>Words with their trailing spaces ("go ", "on").</summary>
    static IEnumerable<string> Words(string text)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            sb.Append(text[i]);
            if (text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' '))
            {
                yield return sb.ToString();
                sb.Clear();
            }
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    static void Append(TextLine line, string text, TextRun run, Measure measure)
    {
        if (text.Length == 0) return;
        if (line.Segments.Count > 0 && line.Segments[^1] is var last && last.Color == run.Color && last.Bold == run.Bold)
        {
            var joined = last.Text + text;
            var w = measure(joined, run.Bold);
            // The joined text is measured whole, so only the difference is added: a segment going
            // from 30 to 48 widens the line by 18.
            line.Width += w - last.Width;
            line.Segments[^1] = last with { Text = joined, Width = w };
            return;
        }
        var width = measure(text, run.Bold);
        line.Segments.Add(new TextSegment(text, run.Color, run.Bold, width));
        line.Width += width;
    }

    static void TrimEnd(TextLine line, Measure measure)
    {
        while (line.Segments.Count > 0)
        {
            var last = line.Segments[^1];
            var trimmed = last.Text.TrimEnd(' ');
            if (trimmed.Length == last.Text.Length) return;
            line.Width -= last.Width;
            if (trimmed.Length == 0)
            {
                // An all-space segment is dropped and the loop goes on to the one before it.
                line.Segments.RemoveAt(line.Segments.Count - 1);
                continue;
            }
            var w = measure(trimmed, last.Bold);
            line.Segments[^1] = last with { Text = trimmed, Width = w };
            line.Width += w;
            return;
        }
    }

    /// <summary>Cuts a line so that it and a trailing "…" fit the width.</summary>
    public static void Ellipsize(TextLine line, float maxWidth, Measure measure)
    {
        if (line.Width <= maxWidth + 0.01f) return;
        const string dots = "…";
        var used = 0f;
        var kept = new List<TextSegment>();
        foreach (var seg in line.Segments)
        {
            var dotsW = measure(dots, seg.Bold);
            if (used + seg.Width + dotsW <= maxWidth)
            {
                kept.Add(seg);
                used += seg.Width;
                continue;
            }
            // With a width of 50 and 10 units a character, "abc" then "defg" becomes "abc", "d…".
            // At n = 0 only the dots remain, even if they are too wide themselves.
            var n = seg.Text.Length;
            while (n > 0 && used + measure(seg.Text[..n], seg.Bold) + dotsW > maxWidth) n--;
            var text = seg.Text[..n].TrimEnd() + dots;
            var w = measure(text, seg.Bold);
            kept.Add(seg with { Text = text, Width = w });
            used += w;
            break;
        }
        line.Segments.Clear();
        line.Segments.AddRange(kept);
        line.Width = used;
    }
}
