/*
 * Checks how PadWatch turns successive maps of slot to pad name into a short notice. Update takes
 * the pads present at a time in seconds and announces a change, and Notice gives the text while it
 * lasts; times are passed in, so nothing waits.
 */
using Ringbow.Desktop;

namespace Ringbow.Tests.Desktop;

public class PadWatchTests
{
    private static Dictionary<int, string> Pads(params (int Slot, string Name)[] pads) => pads.ToDictionary(p => p.Slot, p => p.Name);

    // The README: a notice on screen for three seconds.
    [Fact]
    public void A_pad_plugged_in_and_out_is_said_for_three_seconds()
    {
        var watch = new PadWatch();
        watch.Update(Pads(), 0);
        Assert.Null(watch.Notice(0));
        watch.Update(Pads((0, "Xbox Controller")), 10);
        Assert.Equal("Gamepad connected: Xbox Controller", watch.Notice(10));
        Assert.Equal("Gamepad connected: Xbox Controller", watch.Notice(12.99));
        // The end is exclusive: a notice from 10 shows at 12.99 and is gone at 13.
        Assert.Null(watch.Notice(13));
        watch.Update(Pads((0, "Xbox Controller")), 20);
        Assert.Null(watch.Notice(20));
        watch.Update(Pads(), 30);
        Assert.Equal("Gamepad disconnected: Xbox Controller", watch.Notice(30));
    }

    /// <summary>
    /// Control characters and the accented letter are dropped one by one, so "[31m" stays behind; a
    /// blank name becomes "gamepad".
    /// </summary>
    [Theory]
    [InlineData("  ", "gamepad")]
    [InlineData("\u001b[31mEvil\nPad", "[31mEvilPad")]
    [InlineData("Manette\u00e9 sans fil", "Manette sans fil")]
    public void A_pad_name_shows_in_the_letters_the_font_has_or_as_a_gamepad(string name, string shown)
    {
        var watch = new PadWatch();
        Assert.Equal("Gamepad connected: " + shown, watch.Update(Pads((2, System.Text.RegularExpressions.Regex.Unescape(name))), 1));
        Assert.Equal("Gamepad connected: " + shown, watch.Notice(1));
        // Update returns text only when something changed; the same pad again gives null.
        Assert.Null(watch.Update(Pads((2, System.Text.RegularExpressions.Regex.Unescape(name))), 2));
    }
}
