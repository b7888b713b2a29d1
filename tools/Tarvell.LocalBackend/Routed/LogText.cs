using System.Globalization;
using System.Text;

namespace Tarvell.LocalBackend.Routed;

/// <summary>Text made safe for one line of the tool's log.</summary>
public static class LogText
{
    /// <summary>Control characters, line and paragraph separators become \uXXXX, and a backslash is doubled.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\\') escaped.Append(@"\\");
            else if (NeedsEscape(c)) escaped.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    private static bool NeedsEscape(char c) => c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
