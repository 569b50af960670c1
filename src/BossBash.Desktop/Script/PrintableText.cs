using System.Globalization;
using System.Text;

namespace BossBash.Desktop.Script;

/// <summary>
/// Text from a command line or a script made safe to echo: control characters (terminal escape sequences, carriage
/// returns, the C1 range) become visible escapes, so a line can neither drive the terminal nor forge a log line.
/// </summary>
public static class PrintableText
{
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // Bidirectional overrides and line separators reorder or break a terminal line as surely as a control code.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
