/*
 * Pins down the text format of a recording: a header, one line for each step with input, optional
 * "online" and "end" lines. RecordingFormat writes and reads single lines, and Recording.Parse
 * reads a whole text, from which Fill gives the input of any step. Size and hover are written when
 * they change, so writer and reader each hold a StepCarry that must start from the same header and
 * see the steps in order. The remaining tests feed broken texts and check that the error names the
 * right line and cause, or that a torn last line is dropped.
 */
using System.Numerics;
using System.Text;
using Ringbow.Platform.Input;
using Ringbow.Replay;

namespace Ringbow.Tests.Replay;

public class RecordingFormatTests
{
    /// <summary>
    /// The settings are a raw string, so the \n in them is a backslash and a letter, not a line
    /// break, and the settings stay on one header line.
    /// </summary>
    private static readonly RecordingHeader Start = new("1.0.0+abc", 42, "scene_menu", 1280, 720, """{"ints":{"a":1},"floats":{},"strings":{"s":"x y\n"}}""", "10.0.0.2:7350");

    /// <summary>
    /// Sets every kind of input at once, with values that a careless text form would lose: negative
    /// zero, the smallest and very large floats, spaces, percent and plus signs, letters outside
    /// ASCII, an empty field, and a field text that begins with "=" and holds two spaces in a row.
    /// </summary>
    private static StepInput Full()
    {
        var s = new StepInput
        {
            PixelSize = (1920, 1080),
            Hover = new Vector2(-0f, 1e-8f),
            Move = new Vector2(0.70710677f, -0.3f),
            Fire = new Vector2(float.Epsilon, 1e30f),
            Backspace = true,
            Scene = "scene with spaces%",
            MenuOptions = true,
            Fault = true,
        };
        s.Touches.Add(new Touch(0, new Vector2(100.25f, 1439.999f), TouchPhase.Began));
        s.Touches.Add(new Touch(1003, new Vector2(3, 4), TouchPhase.Moved));
        s.Touches.Add(new Touch(1004, new Vector2(5, 6), TouchPhase.Stationary));
        s.Touches.Add(new Touch(-7, new Vector2(7, 8), TouchPhase.Ended));
        s.Typed.Append("é ü%20+\u4e2d");
        s.Focus.AddRange([FocusAsk.Up, FocusAsk.Previous, FocusAsk.Submit]);
        s.Clicks.AddRange(["btn_voltar", "a b", "ünï"]);
        s.Fields.AddRange([("if_servidor", "127.0.0.1:7350"), ("if_sala", ""), ("if x", "= two  spaces ")]);
        return s;
    }

    /// <summary>
    /// Flattens a step to one string so that two can be compared in one assertion. "R" writes a
    /// float so that it reads back to the same value, and the raw bits of Hover.X tell -0 from 0,
    /// which compare as equal.
    /// </summary>
    private static string Describe(StepInput s)
        => string.Join("|", s.PixelSize, s.Hover.X.ToString("R"), s.Hover.Y.ToString("R"), BitConverter.SingleToInt32Bits(s.Hover.X),
            s.Move, s.Fire.X.ToString("R"), s.Fire.Y.ToString("R"), s.Backspace, s.Scene, s.MenuOptions, s.Fault,
            string.Join(",", s.Touches), s.Typed, string.Join(",", s.Focus), string.Join(",", s.Clicks), string.Join(",", s.Fields));

    [Fact]
    public void A_step_comes_back_from_its_line_exactly()
    {
        var input = Full();
        // The writer's carry changes as it writes, so the reader needs a fresh one from the same
        // header; with the used one it would start from a size and hover it has not yet read.
        var carry = new StepCarry(Start);
        var line = new StringBuilder();
        Assert.True(RecordingFormat.Step(line, 17, input, ref carry));
        // A recording is split at newlines, so one inside a step would cut it in two.
        Assert.DoesNotContain('\n', line.ToString());

        var back = new StepInput();
        var readCarry = new StepCarry(Start);
        long step = RecordingFormat.ParseStep(line.ToString(), back, ref readCarry);
        Assert.Equal(17, step);
        Assert.Equal(Describe(input), Describe(back));
    }

    [Fact]
    public void A_step_without_input_writes_nothing_and_the_size_and_hover_only_when_they_change()
    {
        var carry = new StepCarry(Start);
        var line = new StringBuilder();
        var input = new StepInput { PixelSize = (1280, 720) };
        // The size equals the header's, so there is nothing to say. Step 1 changes it and moves
        // the carry on, which is why step 2, with the same 800 by 600, is silent again.
        Assert.False(RecordingFormat.Step(line, 0, input, ref carry));
        input.PixelSize = (800, 600);
        Assert.True(RecordingFormat.Step(line, 1, input, ref carry));
        Assert.Equal("1 s 800 600", line.ToString());
        Assert.False(RecordingFormat.Step(line, 2, input, ref carry));
        input.Hover = new Vector2(10, 20);
        Assert.True(RecordingFormat.Step(line, 3, input, ref carry));
        // The builder was not cleared here since step 1, so this also shows that Step begins its
        // line afresh instead of appending.
        Assert.Equal("3 h 10 20", line.ToString());
    }

    [Fact]
    public void A_recording_gives_each_step_its_input_with_the_size_and_hover_carried_on()
    {
        // Steps 0, 1, 3, 5 and 6 have no line. The end line at 7 is what makes steps 5 and 6 part
        // of the run.
        string text = RecordingFormat.Header(Start) + "2 s 800 600 h 5 6 t 0 b 1 2\n4 m 1 0\n" + RecordingFormat.End(7) + "\n";
        var r = Recording.Parse(text, "r.txt");
        Assert.Equal(Start, r.Header);
        Assert.Equal(7, r.Steps);
        Assert.True(r.Ended);
        Assert.Null(r.OnlineAt);

        var s = new StepInput();
        var seen = new List<string>();
        for (long f = 0; f < r.Steps; f++)
        {
            r.Fill(f, s);
            seen.Add($"{s.PixelSize} {s.Hover} {s.Touches.Count} {s.Move}");
        }
        // Size and hover hold from step 2 to the end, while the touch belongs to step 2 and the
        // move to step 4. As one StepInput is reused, Fill has to clear what the previous step
        // left in it.
        Assert.Equal(
        [
            "(1280, 720) <0, 0> 0 <0, 0>", "(1280, 720) <0, 0> 0 <0, 0>", "(800, 600) <5, 6> 1 <0, 0>",
            "(800, 600) <5, 6> 0 <0, 0>", "(800, 600) <5, 6> 0 <1, 0>", "(800, 600) <5, 6> 0 <0, 0>", "(800, 600) <5, 6> 0 <0, 0>",
        ], seen);
    }

    [Fact]
    public void A_recording_without_an_end_runs_to_its_last_input_and_one_that_went_online_says_where()
    {
        // With no end line the length is the last input plus one: 12 + 1 = 13. The online line may
        // name the same step as the line before it, since it is written after that step.
        var r = Recording.Parse(RecordingFormat.Header(Start) + "3 m 1 0\n9 m 1 0\nonline 9\n12 m 0 1\n", "r.txt");
        Assert.False(r.Ended);
        Assert.Equal(13, r.Steps);
        Assert.Equal(9, r.OnlineAt);
    }

    [Theory]
    [InlineData("", 0, "empty, not a recording")]
    [InlineData("ringbow-recording 2\n", 1, "this game reads format 1")]
    [InlineData("a recording\n", 1, "not a recording")]
    [InlineData("ringbow-recording 1\nversion x\nseed 1\nscene s\nscreen 10 10\nsettings {}\ncolour red\nsteps\n", 7, "unknown header line 'colour red'")]
    [InlineData("ringbow-recording 1\nversion x\nseed 1\nscene s\nsettings {}\nsteps\n", 6, "no 'screen' line")]
    [InlineData("ringbow-recording 1\nversion x\nseed -1\nscene s\nscreen 10 10\nsettings {}\nsteps\n", 7, "seed '-1' is not a whole number")]
    [InlineData("ringbow-recording 1\nversion x\nseed 1\nscene s\nscreen 0 10\nsettings {}\nsteps\n", 7, "screen: '0' is not a size")]
    [InlineData("ringbow-recording 1\nversion x\nseed 1\nscene s\nscreen 10 10\nsettings {}\nfrom 300\nsteps\n", 8, "the steps before it were dropped")]
    [InlineData("ringbow-recording 1\nversion x\nseed 1\nscene s\nscreen 10 10\nsettings {}\n", 0, "no 'steps' line")]
    public void A_broken_header_is_named_by_its_line(string text, int line, string message)
    {
        var e = Assert.Throws<FormatException>(() => Recording.Parse(text, "r.txt"));
        Assert.StartsWith(line == 0 ? "r.txt:" : $"r.txt:{line}:", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each case follows a good step 3, and its last line is the broken one. Step numbers must
    /// rise, so a repeated 3 is refused as well as a 2. "online 5" closes step 5, so input for step
    /// 5 after it is refused too.
    /// </summary>
    [Theory]
    [InlineData("x m 1 0", "expected a step number, got 'x'")]
    [InlineData("5 m 1", "y is missing")]
    [InlineData("5 m 1 NaN", "'NaN' is not a finite number")]
    [InlineData("5 t 0 q 1 1", "phase 'q' is not b, m, s or e")]
    [InlineData("5 t zero b 1 1", "pointer id 'zero' is not a whole number")]
    [InlineData("5 n sideways", "focus move 'sideways' is not one of")]
    [InlineData("5 jump", "unknown item 'jump'")]
    [InlineData("5 s 10 99999", "'99999' is not a size in pixels")]
    [InlineData("2 m 1 0", "step 2 comes after step 3")]
    [InlineData("3 m 1 0", "step 3 comes after step 3")]
    [InlineData("end 3", "the run ends at 3 steps, but step 3 has input")]
    [InlineData("end", "expected 'end STEPS'")]
    [InlineData("end 9\n10 m 1 0", "a line after the end")]
    [InlineData("online 2", "the world went online in step 2, but step 3 came before")]
    [InlineData("online 5\n5 m 1 0", "step 5 comes after step 5")]
    [InlineData("online soon", "expected 'online STEP'")]
    [InlineData("4 w if_sala 12", "a field's text '12' does not start with '='")]
    public void A_broken_step_line_is_named_by_its_line(string lines, string message)
    {
        string text = RecordingFormat.Header(Start) + "# a comment\n\n3 m 1 0\n" + lines + "\n";
        int header = RecordingFormat.Header(Start).Count(c => c == '\n');
        // The comment, the blank line and step 3 take three lines after the header, so a one-line
        // case is at header + 4; "end 9\n10 m 1 0" has one newline more and fails at header + 5.
        // Skipped lines still count.
        int bad = header + 4 + lines.Count(c => c == '\n');
        var e = Assert.Throws<FormatException>(() => Recording.Parse(text, "r.txt"));
        Assert.StartsWith($"r.txt:{bad}:", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// What marks a line as torn is the missing newline, not whether it can be read: "0." might
    /// pass for a number that has lost its digits. The length falls back to the last whole step, 3
    /// + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData("9 m 0.5 0.")]
    [InlineData("9 t 0 b 1")]
    [InlineData("en")]
    public void A_last_line_cut_short_is_left_out_and_named(string torn)
    {
        var r = Recording.Parse(RecordingFormat.Header(Start) + "3 m 1 0\n" + torn, "r.txt");
        Assert.Equal(torn, r.TornLine);
        Assert.Equal(4, r.Steps);
        Assert.False(r.Ended);
        Assert.Null(Recording.Parse(RecordingFormat.Header(Start) + "3 m 1 0\n", "r.txt").TornLine);
    }

    /// <summary>
    /// A day at 60 steps a second is 24 * 60 * 60 * 60 = 5,184,000 steps. Added to the last input,
    /// step 3, that makes 5,184,003 the largest end accepted, and one more is refused.
    /// </summary>
    [Theory]
    [InlineData("end 1000000000", true)]
    [InlineData("end 5184003", false)]
    [InlineData("end 5184004", true)]
    public void An_end_more_than_a_day_of_steps_after_the_last_input_is_refused(string end, bool refused)
    {
        string text = RecordingFormat.Header(Start) + "3 m 1 0\n" + end + "\n";
        if (!refused)
        {
            Assert.Equal(5184003, Recording.Parse(text, "r.txt").Steps);
            return;
        }
        var e = Assert.Throws<FormatException>(() => Recording.Parse(text, "r.txt"));
        Assert.Contains("more than a day of steps after its last input (step 3)", e.Message);
    }
}
