/*
 * Checks the sizing, wrapping, aligning and clipping of text without a real font or window. The
 * Fit helper hands TextFit.Fit a linear width measure, so the expected sizes and positions follow
 * by hand from characters times 0.6 times size. PixelSize and OnScreen are called directly.
 */
using Ringbow.Desktop;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Window;

public class TextFitTests
{
    // A font whose glyphs are six tenths of the size wide.
    private static float Width(string line, float size) => line.Length * 0.6f * size;

    private static FittedText Fit(string text, float w, float h, int size, bool wrap = false, TextAlign align = TextAlign.Center)
        => TextFit.Fit(text, new PixelRect(0, 0, w, h), size, wrap, 1f, align, TextVAlign.Top, Width);

    /// <summary>
    /// The rows agree with the font size times the smaller side over 1440, rounded to the nearest
    /// ten: 40 * 600 / 1440 is 16.7, giving 20, and 420 gives 11.7, so 10.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 40, 20)]
    [InlineData(1280, 720, 40, 20)]
    [InlineData(720, 1280, 40, 20)]
    [InlineData(420, 980, 40, 10)]
    [InlineData(1920, 1080, 40, 30)]
    [InlineData(8192, 8192, 40, 230)]
    public void Text_is_sized_by_the_windows_smaller_side(int w, int h, float fontSize, int pixels)
        => Assert.Equal(pixels, TextFit.PixelSize(fontSize, w, h));

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_line()
    {
        var t = Fit("LEVEL 1", 200, 40, 30);
        Assert.Equal(30, t.Size);
        Assert.Equal(["LEVEL 1"], t.Lines);
        Assert.Equal(126f, t.Extent.Width, 3);
    }

    [Fact]
    public void A_text_too_wide_steps_down_in_whole_steps()
    {
        // Seven characters take 126 at size 30 and 84 at size 20, so 20 is the first step of ten
        // within 100.
        var t = Fit("LEVEL 1", 100, 40, 30);
        Assert.Equal(20, t.Size);
        Assert.True(t.Extent.Width <= 100);
    }

    [Fact]
    public void A_wrapping_text_breaks_at_spaces_before_it_steps_down()
    {
        // At size 10 a character takes 6, so "one two three" would need 78 of the 70, while "three
        // four" needs 60.
        var t = Fit("one two three four", 70, 100, 10, wrap: true);
        Assert.Equal(10, t.Size);
        Assert.Equal(["one two", "three four"], t.Lines);
        Assert.True(t.Extent.Width <= 70 && t.Extent.Height <= 100);
    }

    [Fact]
    public void Only_a_text_that_cannot_fit_at_the_fonts_own_size_is_drawn_smaller_than_it()
    {
        var t = Fit("a long line of text", 60, 40, 20);
        Assert.True(t.Size < TextFit.Step);
        Assert.True(t.Extent.Width <= 60 && t.Extent.Height <= 40);
    }

    /// <summary>
    /// Four characters at size 10 take 24, leaving 176 of the 200 free: all of it goes before a
    /// right-aligned line, half before a centred one.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 0)]
    [InlineData(TextAlign.Right, 176)]
    [InlineData(TextAlign.Center, 88)]
    public void The_lines_stand_where_the_widget_aligns_them(TextAlign align, float x)
        => Assert.Equal(x, Fit("abcd", 200, 40, 10, align: align).Extent.X);

    [Fact]
    public void A_centred_label_wider_than_the_window_loses_as_much_on_both_sides()
    {
        // The label spans -100 to 400 on a window 200 wide; the larger overhang, 200, comes off
        // both ends and leaves 100 to 200.
        var cut = TextFit.OnScreen(new PixelRect(-100, 10, 500, 30), 200, 100, TextAlign.Center);
        Assert.Equal(new PixelRect(100, 10, 100, 30), cut);
        var left = TextFit.OnScreen(new PixelRect(20, -5, 500, 30), 200, 100, TextAlign.Left);
        Assert.Equal(new PixelRect(20, 0, 180, 25), left);
    }
}
