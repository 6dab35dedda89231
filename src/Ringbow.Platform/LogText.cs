using System.Globalization;
using System.Text;

namespace Ringbow.Platform;

/// <summary>Outside text made safe to show in one log line.</summary>
public static class LogText
{
    public const int MaxQuoted = 200;

    /// <summary>
    /// The text in single quotes, cut after <paramref name="max"/> characters, with control, format,
    /// separator and unpaired surrogate characters written as <c>\xNN</c> or <c>\uNNNN</c> (and the
    /// backslash and quote escaped), so a line from a file or a peer cannot forge or break log lines.
    /// </summary>
    public static string Quote(string text, int max = MaxQuoted)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        var sb = new StringBuilder(Math.Min(text.Length, max) + 2);
        sb.Append('\'');
        int shown = 0, i = 0;
        for (; i < text.Length && shown < max; i++, shown++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\'': sb.Append(@"\'"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\n': sb.Append(@"\n"); break;
                default:
                    if (!Printable(c)) sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('\'');
        if (i < text.Length) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length - i} more characters)");
        return sb.ToString();
    }

    private static bool Printable(char c) => CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse => false,
        _ => true,
    };
}
