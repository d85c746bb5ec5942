using System.Text;

namespace Trailbreaker.Platform.UI;

/// <summary>A stretch of text in one style. A null colour means the text's own colour.</summary>
public readonly record struct TextRun(string Text, UiColor? Color = null, bool Bold = false);

/// <summary>
/// The rich-text tags a label understands: <c>&lt;color=yellow&gt;…&lt;/color&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA, quotes allowed) and <c>&lt;b&gt;…&lt;/b&gt;</c>; tag names are
/// case-insensitive and tags nest. Anything that is not one of these tags, a colour that does not parse, and a
/// closing tag with nothing open stay in the text as written. An opening tag that is never closed lasts to
/// the end of the text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colours = new Stack<UiColor>();
        var bold = 0;
        var current = new StringBuilder();

        void Flush()
        {
            if (current.Length == 0) return;
            UiColor? colour = colours.Count > 0 ? colours.Peek() : null;
            var piece = current.ToString();
            current.Clear();
            if (runs.Count > 0 && runs[^1].Color == colour && runs[^1].Bold == bold > 0)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + piece };
            else
                runs.Add(new TextRun(piece, colour, bold > 0));
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var tag))
            {
                var handled = true;
                switch (tag.Kind)
                {
                    case TagKind.OpenColor:
                        Flush();
                        colours.Push(tag.Color);
                        break;
                    case TagKind.CloseColor when colours.Count > 0:
                        Flush();
                        colours.Pop();
                        break;
                    case TagKind.OpenBold:
                        Flush();
                        bold++;
                        break;
                    case TagKind.CloseBold when bold > 0:
                        Flush();
                        bold--;
                        break;
                    default:
                        handled = false;
                        break;
                }
                if (handled)
                {
                    i = end;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Plain(string? text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    enum TagKind { OpenColor, CloseColor, OpenBold, CloseBold }

    readonly record struct Tag(TagKind Kind, UiColor Color);

    static bool TryTag(string s, int start, out int end, out Tag tag)
    {
        end = start;
        tag = default;
        var close = s.IndexOf('>', start + 1);
        if (close < 0) return false;
        var inner = s.AsSpan(start + 1, close - start - 1).Trim();
        end = close + 1;
        if (inner.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.CloseColor, default); return true; }
        if (inner.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.OpenBold, default); return true; }
        if (inner.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.CloseBold, default); return true; }
        if (inner.Length > 6 && inner[..5].Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            var rest = inner[5..].TrimStart();
            if (rest.Length < 2 || rest[0] != '=') return false;
            var value = rest[1..].Trim().Trim('"').Trim('\'').ToString();
            if (!UiColor.TryParse(value, out var colour)) return false;
            tag = new Tag(TagKind.OpenColor, colour);
            return true;
        }
        return false;
    }
}
