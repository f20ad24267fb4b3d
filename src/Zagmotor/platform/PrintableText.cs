using System.Globalization;
using System.Text;

namespace Zagmotor.Platform;

/// <summary>Text from outside the game (a path as given, a file's content) made safe to print as one line.</summary>
public static class PrintableText
{
    /// <summary>
    /// The text on one line with nothing a terminal would act on: control characters (line breaks, escape
    /// sequences, the Unicode line and paragraph separators and direction overrides) are written as \xNN or \u{NNNN}.
    /// </summary>
    public static string Of(string text)
    {
        StringBuilder? b = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool escape = char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
                || char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
            if (!escape)
            {
                b?.Append(c);
                continue;
            }
            b ??= new StringBuilder(text, 0, i, text.Length + 16);
            b.Append(c <= '\xFF' ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "\\u{" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "}");
        }
        return b?.ToString() ?? text;
    }
}
