using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;

namespace Ringbow.Desktop;

/// <summary>
/// The HUD's letters: raylib's own pixel font for text of plain ASCII (the game's look), and DejaVu Sans,
/// which ships with the game (<c>Fonts/</c>, with its licence), for any text with other characters:
/// Latin-1 and Latin Extended-A, general punctuation, currency signs, arrows, symbols and dingbats, and the
/// emoji faces it has (U+1F600 on). What neither draws cannot be typed (<see cref="CanDraw"/>), so a text
/// field never shows a character as "?".
/// </summary>
public sealed class TextFont : IDisposable
{
    public const string Resource = "Ringbow.Fonts.DejaVuSans.ttf";

    /// <summary>The blocks loaded from the font, as far as it has them.</summary>
    public static readonly (int First, int Last)[] Blocks =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x21FF),
        (0x2600, 0x27BF), (0xFE00, 0xFE0F), (0x1F600, 0x1F64F),
    ];

    /// <summary>The size its glyphs are made at; text is drawn scaled from it.</summary>
    private const int AtlasSize = 64;

    private readonly Font? _wide;
    private readonly HashSet<int> _drawn;

    private TextFont(Font? wide, HashSet<int> drawn)
    {
        _wide = wide;
        _drawn = drawn;
    }

    /// <summary>The characters the HUD can draw, from the font's character map (no window needed).</summary>
    public static HashSet<int> Characters(byte[] ttf)
    {
        var has = FontCharacters.Read(ttf);
        var drawn = new HashSet<int>();
        foreach (var (first, last) in Blocks)
            for (int c = first; c <= last; c++)
                if ((c is >= 0x20 and <= 0x7E) || has.Contains(c)) drawn.Add(c);
        return drawn;
    }

    /// <summary>The font as it ships with the game.</summary>
    public static byte[] Shipped()
    {
        using var stream = typeof(TextFont).Assembly.GetManifestResourceStream(Resource)
                           ?? throw new InvalidOperationException($"the game's font {Resource} is missing from its assembly");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Loads the wide font into the open window; without it (a broken file) only ASCII is drawn and typed, with one warning.</summary>
    public static TextFont Load(ILog log)
    {
        try
        {
            var ttf = Shipped();
            var drawn = Characters(ttf);
            var codepoints = drawn.Order().ToArray();
            var font = Raylib.LoadFontFromMemory(".ttf", ttf, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0) throw new FormatException("raylib made no glyphs of it");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new TextFont(font, drawn);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            log.Warning($"font: {e.Message}; the HUD draws and takes plain ASCII only");
            var ascii = new HashSet<int>();
            for (int c = 0x20; c <= 0x7E; c++) ascii.Add(c);
            return new TextFont(null, ascii);
        }
    }

    /// <summary>Whether the HUD can draw this code point.</summary>
    public bool CanDraw(int codepoint) => _drawn.Contains(codepoint);

    /// <summary>The wide font when a text has more than plain ASCII; null when the pixel font draws it.</summary>
    public Font? WideFor(string text)
    {
        if (_wide is not { } wide) return null;
        foreach (char c in text)
            if (c is < ' ' or > '~' && c != '\n') return wide;
        return null;
    }

    public void Dispose()
    {
        if (_wide is { } wide) Raylib.UnloadFont(wide);
    }
}
