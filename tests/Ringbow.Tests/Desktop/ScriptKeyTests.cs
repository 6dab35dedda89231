/*
 * Checks how a script of timed key presses turns into the pressed and held keys of a given frame,
 * and how a malformed key line is reported. Both tests go through InputScript.Parse: one then asks
 * for single frames, the other reads the message of the exception.
 */
using Raylib_cs;
using Ringbow.Headless;

namespace Ringbow.Tests.Desktop;

public class ScriptKeyTests
{
    [Fact]
    public void A_key_is_pressed_on_its_frame_and_held_for_one_frame_or_as_long_as_asked()
    {
        // Seconds become frames at 60 to the second: "at 1" is frame 60 and "at 2" frame 120. Half
        // a second is 30 frames, so the right arrow is held from 120 to 149, and 150 is the first
        // frame without it.
        var script = InputScript.Parse("at 1 key Escape\nat 2 key right for 0.5\n", "keys.txt");
        (HashSet<KeyboardKey> Pressed, HashSet<KeyboardKey> Held) At(long frame)
        {
            var pressed = new HashSet<KeyboardKey>();
            var held = new HashSet<KeyboardKey>();
            script.Keys(frame, pressed, held);
            return (pressed, held);
        }
        Assert.Empty(At(59).Held);
        Assert.Equal([KeyboardKey.Escape], At(60).Pressed);
        Assert.Equal([KeyboardKey.Escape], At(60).Held);
        Assert.Empty(At(61).Held);
        Assert.Equal([KeyboardKey.Right], At(120).Pressed);
        Assert.Empty(At(121).Pressed);
        Assert.Equal([KeyboardKey.Right], At(149).Held);
        Assert.Empty(At(150).Held);
    }

    [Theory]
    [InlineData("at 1 key Esc", "unknown key 'Esc'")]
    [InlineData("at 1 key 27", "unknown key '27'")]
    [InlineData("at 1 key Null", "unknown key 'Null'")]
    [InlineData("at 1 key", "'key' takes a key name")]
    [InlineData("at 1 key Enter during 2", "expected 'for'")]
    public void A_bad_key_line_is_named(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("at 0 key Enter\n" + line + "\n", "keys.txt"));
        Assert.Contains("keys.txt:2:", e.Message);
        Assert.Contains(message, e.Message);
    }
}
