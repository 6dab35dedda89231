/*
 * Checks which characters the shipped font is said to draw. TextFont.Characters gives the drawable
 * set and FontCharacters.Read gives what the font file itself contains; the tests try single code
 * points in the first, compare the two over whole ranges and feed the reader damaged data.
 */
using Ringbow.Desktop;

namespace Ringbow.Tests.Desktop;

/// <summary>The HUD's shipped font: what it can draw is what can be typed.</summary>
public sealed class TextFontTests
{
    /// <summary>
    /// Built once for the class and only read by the tests.
    /// </summary>
    private static readonly HashSet<int> Drawn = TextFont.Characters(TextFont.Shipped());

    [Theory]
    [InlineData('a')]
    [InlineData('é')]
    [InlineData('ß')]
    [InlineData('Ł')]
    [InlineData('€')]
    [InlineData('£')]
    [InlineData('—')]
    [InlineData('“')]
    [InlineData('…')]
    [InlineData(0x1F600)]
    [InlineData(0x1F60A)]
    public void It_draws_latin_punctuation_currency_and_the_emoji_faces(int codepoint) => Assert.Contains(codepoint, Drawn);

    [Theory]
    [InlineData(0x1F44D)]
    [InlineData(0x4E2D)]
    [InlineData(0x07)]
    public void Other_characters_are_not_drawn_and_so_not_typed(int codepoint) => Assert.DoesNotContain(codepoint, Drawn);

    [Fact]
    public void Every_character_of_latin_1_general_punctuation_and_currency_that_the_font_has_is_drawn()
    {
        var font = FontCharacters.Read(TextFont.Shipped());
        // Both ends are included. A character the font lacks is no failure, as long as it is not
        // listed as drawn.
        foreach (var (first, last) in new[] { (0xA0, 0xFF), (0x2000, 0x206F), (0x20A0, 0x20CF) })
            for (int c = first; c <= last; c++)
                Assert.True(font.Contains(c) == Drawn.Contains(c), $"U+{c:X4}");
        // 0x60 characters from 0xA0 end at 0xFF. The loop alone would accept a font without them.
        Assert.True(Enumerable.Range(0xA0, 0x60).All(Drawn.Contains), "all of Latin-1");
    }

    [Fact]
    public void A_font_file_cut_short_is_refused()
    {
        var ttf = TextFont.Shipped();
        Assert.Throws<FormatException>(() => FontCharacters.Read(ttf.AsSpan(0, 300)));
        Assert.Throws<FormatException>(() => FontCharacters.Read(new byte[64]));
    }
}
