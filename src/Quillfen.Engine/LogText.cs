using System.Globalization;
using System.Text;

namespace Quillfen.Engine;

/// <summary>Puts values that come from files or other programs into log lines, so one entry stays one line.</summary>
public static class LogText
{
    /// <summary>The value with control characters written as escapes (\n, \r, \t, \uXXXX) and backslashes doubled; null gives the empty text.</summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        var plain = true;
        foreach (var c in value)
        {
            if (NeedsEscape(c))
            {
                plain = false;
                break;
            }
        }

        if (plain)
        {
            return value;
        }

        var text = new StringBuilder(value.Length + 8);
        foreach (var c in value)
        {
            _ = c switch
            {
                '\\' => text.Append(@"\\"),
                '\n' => text.Append(@"\n"),
                '\r' => text.Append(@"\r"),
                '\t' => text.Append(@"\t"),
                _ when NeedsEscape(c) => text.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)),
                _ => text.Append(c),
            };
        }

        return text.ToString();
    }

    /// <summary>The escaped value in double quotes.</summary>
    public static string Quote(string? value) => "\"" + Escape(value) + "\"";

    // Line and paragraph separators break lines in editors as well.
    private static bool NeedsEscape(char c) => c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
