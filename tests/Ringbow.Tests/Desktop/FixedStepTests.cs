using Ringbow.Desktop;

namespace Ringbow.Tests.Desktop;

public class FixedStepTests
{
    private const double S = 1.0 / 60;

    // Real frame times in milliseconds, and the steps each frame runs.
    [Theory]
    [InlineData("16.6667 16.6667 16.6667 16.6667", "1 1 1 1")]
    // A 60 Hz display's jitter within half a millisecond still steps once a frame.
    [InlineData("16.3 17.1 16.5 16.9 16.2", "1 1 1 1 1")]
    [InlineData("8.3333 8.3333 8.3333 8.3333 8.3333 8.3333", "1 0 1 0 1 0")]
    [InlineData("33.3333 33.3333", "2 2")]
    [InlineData("6.9444 6.9444 6.9444 6.9444 6.9444 6.9444 6.9444", "1 0 1 0 1 0 0")]
    [InlineData("20 20 20 20 20 20", "2 1 1 1 1 2")]
    // A stall runs a few steps and drops the rest; the next frames go on as before.
    [InlineData("500 16.6667 16.6667", "4 1 1")]
    [InlineData("66.6667 83.3333", "4 4")]
    // Times that are not real frame times step nothing.
    [InlineData("0 -5 NaN Infinity -Infinity 16.6667", "0 0 0 0 0 1")]
    public void Real_frame_times_become_whole_steps(string millis, string steps)
    {
        var clock = new FixedStep();
        var got = millis.Split(' ').Select(t => clock.Advance(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture) / 1000)).ToArray();
        Assert.Equal(steps.Split(' ').Select(int.Parse).ToArray(), got);
    }

    [Fact]
    public void Many_frames_of_any_length_add_up_to_the_steps_of_their_time()
    {
        var clock = new FixedStep();
        var rng = new Random(7);
        double total = 0;
        long steps = 0;
        for (int i = 0; i < 10_000; i++)
        {
            double ms = 2 + rng.NextDouble() * 40;
            total += ms / 1000;
            steps += clock.Advance(ms / 1000);
        }
        // No stall was long enough to drop a step, and the odd snap moves the count by little.
        Assert.InRange(steps, (long)(total / S * 0.99), (long)(total / S * 1.01) + 1);
    }

    [Fact]
    public void The_part_of_a_step_left_over_says_how_far_the_drawing_is_between_steps()
    {
        var clock = new FixedStep();
        Assert.Equal(1, clock.Advance(S));
        // A display at the step rate draws each step as it comes.
        Assert.True(clock.Alpha > 0.99f, $"alpha {clock.Alpha}");
        // Half-step frames: a step every other frame, the drawing half way or all the way to it.
        Assert.Equal(1, clock.Advance(S / 2));
        Assert.InRange(clock.Alpha, 0.49f, 0.51f);
        Assert.Equal(0, clock.Advance(S / 2));
        Assert.True(clock.Alpha > 0.99f, $"alpha {clock.Alpha}");
        Assert.Equal(1, clock.Advance(S / 2));
        Assert.InRange(clock.Alpha, 0.49f, 0.51f);
    }
}
