/*
 * Checks that text written through TextBuffer's interpolated Set matches what TextForm gives for
 * the same values, and that a UiText reads back what was last put in it, by SetText or by
 * assignment.
 */
using Ringbow.Platform.Maths;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Platform;

public class TextBufferTests
{
    [Theory]
    [InlineData(100f)]
    [InlineData(99.9f)]
    [InlineData(-0.5f)]
    [InlineData(1234567.8f)]
    [InlineData(1e-7f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_written_float_reads_as_the_games_general_form_and_fixed_form(float value)
    {
        var text = new TextBuffer();
        text.Set($"{value}/{value:F2}");
        Assert.Equal(TextForm.General(value) + "/" + TextForm.F2(value), text.ToString());
    }

    [Fact]
    public void Ints_strings_and_texts_longer_than_the_first_buffer_are_written_whole()
    {
        var text = new TextBuffer();
        string longWord = new('x', 40);
        text.Set($"$ {int.MinValue} {longWord} {123456789012L}");
        Assert.Equal($"$ {TextForm.Int(int.MinValue)} {longWord} 123456789012", text.ToString());
        // A one-character text after a long one shows that Set starts over: nothing of the longer
        // text may remain in ToString or in Chars.
        text.Set($"{7}");
        Assert.Equal("7", text.ToString());
        Assert.Equal("7", new string(text.Chars));
    }

    [Fact]
    public void A_widget_reads_back_each_change_and_a_set_string_as_given()
    {
        var w = new UiText();
        Assert.Equal("", w.Text);
        w.SetText($"{12.5f}/{100f}");
        Assert.Equal("12.5/100", w.Text);
        w.SetText($"{13f}/{100f}");
        Assert.Equal("13/100", w.Text);
        w.Text = "RESUME";
        Assert.Equal("RESUME", w.Text);
        Assert.Equal("RESUME", new string(w.Chars));
        // Null is taken as no text and reads back as the empty string, just as a new widget does.
        w.Text = null!;
        Assert.Equal("", w.Text);
    }
}
