/*
 * Copies text one character at a time into a builder, escaping control characters and line
 * separators, until the output reaches the limit.
 */
using System.Text;

namespace CityDrive.Engine.Net;

/// <summary>Makes outside text (reply bodies, file contents) safe for one log line: cut and with control characters escaped.</summary>
public static class LogText
{
    public const int DefaultLimit = 2048;

    public static string Clip(string? text, int limit = DefaultLimit)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, limit) + 16);
        int i = 0;
        // The limit counts escaped output, so the last escape may overrun it: "ab\ncd" with limit
        // 3 stops after the two-character newline escape, at length 4.
        for (; i < text.Length && sb.Length < limit; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        // Counts input characters left unread, 2 in that example, not output characters.
        if (i < text.Length) sb.Append("… (").Append((text.Length - i).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" more)");
        return sb.ToString();
    }
}
