using System.Globalization;
using System.Text;

namespace Kiln.App;

/// <summary>Keeps a one-line message one line: control characters from outside input are shown as escapes.</summary>
public static class PrintableText
{
    /// <summary>The text with every control character written as \n, \r, \t or \uXXXX (and a backslash before it left as is).</summary>
    public static string Escape(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.ToString();
    }

    // Controls, plus the line and paragraph separators and the bidirectional overrides, which
    // can break or reorder a terminal line just as well.
    private static bool NeedsEscape(char c)
        => char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
