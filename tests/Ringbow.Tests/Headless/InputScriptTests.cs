/*
 * Checks how an input script is parsed and played. Parsing turns seconds into frames at 60 to the
 * second and refuses a bad line with a FormatException that names the file and line. Apply is then
 * called with a world and a frame number before the world is stepped, and puts that frame's input
 * into the world. The tests cover the limits of the run, very large times, the quoting of bad
 * lines and the order of commands.
 */
using System.Numerics;
using Ringbow.Headless;
using Ringbow.Platform.Input;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Headless;

public class InputScriptTests
{
    /// <summary>
    /// Returns the message of the parse error and fails if the text parses. The default of 600
    /// frames is a 10 s run; null means the length is not known.
    /// </summary>
    private static string Fault(string text, long? runFrames = 600)
        => Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt", runFrames)).Message;

    /// <summary>
    /// Frames run from 0 to 599, so 10 s, frame 600, is already outside. 9.999 s is refused too:
    /// 599.94 rounds to 600.
    /// </summary>
    [Theory]
    [InlineData("at 10 move 1 0", "time '10' is past the end: the run ends at 10 s (600 frames)")]
    [InlineData("at 9.999 tap 1 1", "past the end")]
    [InlineData("at 1e300 move 1 0", "time '1e300' is past the end")]
    [InlineData("at 9999999999999 tap 1 1", "time '9999999999999' is past the end")]
    [InlineData("at 1e400 tap 1 1", "time '1e400' is not a finite number")]
    [InlineData("at -0.5 tap 1 1", "time '-0.5' is negative")]
    [InlineData("at 1 move 1 0 for 10.01", "duration '10.01' is longer than the run")]
    [InlineData("at 1 fire 1 0 for 1e300", "duration '1e300' is longer than the run")]
    [InlineData("at 1 fire 1 0 for 9999999999999", "duration '9999999999999' is longer than the run")]
    [InlineData("at 1 move 1 0 for -1", "duration '-1' is negative")]
    [InlineData("at 1 move 1e39 0", "X '1e39' is not a finite number")]
    [InlineData("at 1 tap 0 NaN", "Y 'NaN' is not a finite number")]
    public void A_time_or_duration_outside_the_run_is_refused_with_its_line(string line, string message)
    {
        string error = Fault("# fine\nat 0 move 1 0 for 10\n" + line + "\n");
        Assert.StartsWith("s.txt:3: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// 35791394 s is 2147483640 frames, the last whole second that fits an int; one second more
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("at 35791395 tap 1 1", "past the end: scripts end at 35791394 s")]
    [InlineData("at 1e300 tap 1 1", "past the end")]
    [InlineData("at 1 move 1 0 for 9999999999999", "longer than the run")]
    public void Without_a_known_run_length_times_stop_where_frames_still_count(string line, string message)
        => Assert.Contains(message, Fault(line, runFrames: null));

    [Fact]
    public void A_hold_to_the_last_frame_and_beyond_it_are_fine()
    {
        // 9.98 s is 598.8 frames, rounded to 599, the last one. A hold may run past the end as
        // long as its own duration is no longer than the run.
        var script = InputScript.Parse("at 9.98 move 1 0 for 10\nat 0 fire 0 1 for 10\n", "s.txt", runFrames: 600);
        Assert.Equal(2, script.Count);
    }

    [Fact]
    public void A_late_long_hold_does_not_overflow_and_holds()
    {
        // Started and held near the last countable frame: the end is past any int.
        var world = GameWorlds.New();
        var script = InputScript.Parse("at 35000000 move 1 0 for 35000000\n", "s.txt");
        long start = InputScript.FrameAt(35_000_000);

        script.Apply(world, start);
        world.Step(TestWorlds.Dt);
        Assert.True(world.Stick("joyMove").KnobOffset.X > 0, "the hold did not push the stick");

        // The hold starts at frame 2,100,000,000 and ends at 4,200,000,000. This looks at frame
        // 4,140,000,000, beyond the range of int but still within the hold.
        script.Apply(world, start + InputScript.FrameAt(34_000_000));
        world.Step(TestWorlds.Dt);
        Assert.True(world.Stick("joyMove").KnobOffset.X > 0, "the hold ended early");
    }

    [Fact]
    public void A_bad_line_is_quoted_short_with_its_unprintable_characters_escaped()
    {
        string error = Fault("go 1 jm\u0001up\u001b[2J " + new string('x', 5000) + "\n");
        Assert.Contains(@"got 'go 1 jm\x01up\x1B[2J xxx", error);
        Assert.Contains("more characters", error);
        Assert.True(error.Length < 300, $"{error.Length} characters");
        Assert.DoesNotContain('\u0001', error);
        Assert.DoesNotContain('\u001b', error);

        // A long command word takes another path than a line without "at", and its message must be
        // kept short as well.
        error = Fault("at 1 " + new string('y', 5000) + "\n");
        Assert.True(error.Length < 300, $"{error.Length} characters");

        error = Fault("at 1 tap\u202E 1 1\n");
        Assert.Contains(@"unknown command 'tap\u202E'", error);
    }

    // The README: quoted, cut at 200 characters.
    [Fact]
    public void A_long_bad_line_is_quoted_to_its_first_200_characters()
    {
        string line = "go " + new string('x', 5000);
        string error = Fault(line + "\n");
        // Both checks are needed: the first 200 characters are there, and the 201st is not.
        Assert.Contains("got '" + line[..200] + "'", error);
        Assert.DoesNotContain(line[..201], error);
    }

    [Fact]
    public void Commands_apply_on_their_frames_whatever_their_order_in_the_file()
    {
        var world = TestWorlds.New(_ => { });
        var script = InputScript.Parse("at 2 tap 20 20\nat 1 tap 10 10\nat 1 tap 11 11\n", "s.txt");
        var taps = new List<(long, Vector2)>();
        for (long f = 0; f <= 150; f++)
        {
            script.Apply(world, f);
            // Only touches that begin are collected, so a tap that lasts more than one frame is
            // counted once.
            foreach (var t in world.Input.Touches) if (t.Phase == TouchPhase.Began) taps.Add((f, t.Position));
        }
        // Two taps on one frame: the later line wins, as it always has.
        Assert.Equal([(60L, new Vector2(11, 11)), (120L, new Vector2(20, 20))], taps);

        // Asked for a frame again (a rerun of a frame), its commands apply again.
        script.Apply(world, 60);
        Assert.Equal(new Vector2(11, 11), Assert.Single(world.Input.Touches).Position);
    }
}
