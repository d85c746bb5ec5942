using System.Globalization;
using System.Text;

namespace Trailbreaker.Platform.Storage;

/// <summary>
/// The store as one JSON object on one line, keys in ordinal order. Ints print as integers, texts as
/// JSON strings, floats in the shortest form that reads back to the same 32-bit float (C#'s "R" form:
/// 0.5, 5, 0.1, 1E-07). JSON has no NaN or infinities, so those print as the strings "NaN",
/// "Infinity" and "-Infinity".
/// </summary>
internal static class StoreJson
{
    public static string Write(IEnumerable<KeyValuePair<string, StoreValue>> entries)
    {
        var sb = new StringBuilder();
        sb.Append('{');
        var first = true;
        foreach (var (key, value) in entries)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            switch (value.Kind)
            {
                case StoreKind.Int:
                    sb.Append(value.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case StoreKind.Float when float.IsFinite(value.Float):
                    sb.Append(FormatFloat(value.Float));
                    break;
                case StoreKind.Float:
                    AppendString(sb, FormatFloat(value.Float));
                    break;
                default:
                    AppendString(sb, value.Text);
                    break;
            }
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>Shortest round-trip text of a float, culture-independent.</summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Other control characters have no short escape; the line stays one line.
                    if (ch < ' ' || ch == '\u2028' || ch == '\u2029')
                        sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
