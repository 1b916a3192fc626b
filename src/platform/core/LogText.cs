using System.Globalization;
using System.Text;

namespace ShadowErrands.Platform;

/// <summary>
/// Text read from outside (a save, an argument, the environment) made safe to print: control
/// characters are shown escaped, so a damaged value can neither drive the terminal (escape
/// sequences) nor pass for lines of its own (line breaks).
/// </summary>
public static class LogText
{
    /// <summary><paramref name="text"/> with every control character written as \n, \r, \t or \uXXXX.</summary>
    public static string Escape(string? text) => Escape(text, keepLineBreaks: false);

    /// <summary>
    /// As <see cref="Escape(string?)"/>; with <paramref name="keepLineBreaks"/> line feeds and tabs
    /// stay as they are (the game's own multi-line messages, such as an exception's trace).
    /// </summary>
    public static string Escape(string? text, bool keepLineBreaks)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i], keepLineBreaks)) i++;
        if (i == text.Length) return text;   // the usual case: nothing to copy

        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepLineBreaks)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    // C0, DEL and C1: the C1 range holds a one-byte form of the terminal's escape introducer.
    static bool NeedsEscape(char c, bool keepLineBreaks) =>
        char.IsControl(c) && !(keepLineBreaks && c is '\n' or '\t');
}
