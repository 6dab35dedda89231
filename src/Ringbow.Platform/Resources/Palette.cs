using System.Globalization;

namespace Ringbow.Platform.Resources;

/// <summary>One straight-alpha RGBA colour.</summary>
public readonly record struct PaletteColor(byte R, byte G, byte B, byte A);

/// <summary>
/// The shared sprite palette: single printable characters mapped to colours.
/// <c>.</c> is always fully transparent.
/// </summary>
public sealed class Palette
{
    /// <summary>The character that always means a fully transparent pixel.</summary>
    public const char Transparent = '.';

    private readonly Dictionary<char, PaletteColor> _colors;

    private Palette(Dictionary<char, PaletteColor> colors) => _colors = colors;

    /// <summary>Every mapped character, <c>.</c> included.</summary>
    public IReadOnlyDictionary<char, PaletteColor> Colors => _colors;

    public bool TryGetColor(char key, out PaletteColor color) => _colors.TryGetValue(key, out color);

    /// <summary>
    /// Parses lines of <c>X RRGGBB</c> or <c>X RRGGBBAA</c>, optionally followed by a
    /// <c>#</c> comment; blank lines and lines starting with <c>#</c> are skipped. Throws <see cref="FormatException"/> naming
    /// <paramref name="sourceName"/> and the line on any fault.
    /// </summary>
    public static Palette Parse(string text, string sourceName = "palette.txt")
    {
        ArgumentNullException.ThrowIfNull(text);
        var colors = new Dictionary<char, PaletteColor> { [Transparent] = new PaletteColor(0, 0, 0, 0) };
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;

            int hash = line.IndexOf('#', 1);
            if (hash > 0)
                line = line[..hash].TrimEnd();
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || parts[0].Length != 1)
                throw Fault(sourceName, i + 1, $"expected 'X RRGGBB' or 'X RRGGBBAA', got '{line}'");

            char key = parts[0][0];
            if (key == Transparent || !IsUsableKey(key))
                throw Fault(sourceName, i + 1, $"'{key}' cannot be a palette key");
            if (colors.ContainsKey(key))
                throw Fault(sourceName, i + 1, $"'{key}' is defined twice");
            if (!TryParseHex(parts[1], out var color))
                throw Fault(sourceName, i + 1, $"'{parts[1]}' is not RRGGBB or RRGGBBAA");
            colors[key] = color;
        }
        return new Palette(colors);
    }

    /// <summary>Printable ASCII other than space and the comment mark.</summary>
    internal static bool IsUsableKey(char c) => c > ' ' && c < '\x7f' && c != '#';

    private static bool TryParseHex(string hex, out PaletteColor color)
    {
        color = default;
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new PaletteColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static FormatException Fault(string source, int line, string message) =>
        new($"{source}, line {line}: {message}");
}
