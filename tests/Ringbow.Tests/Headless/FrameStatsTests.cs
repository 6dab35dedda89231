using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Headless;

public class FrameStatsTests
{
    // Ten frames; objects are made or removed in the listed ones. The first frame, and each frame
    // that changed the objects and the one after it, are not steady.
    [Theory]
    [InlineData(new int[0], 9)]
    [InlineData(new[] { 3 }, 7)]
    [InlineData(new[] { 3, 4 }, 6)]
    [InlineData(new[] { 9 }, 8)]
    public void Steady_frames_are_those_without_an_object_made_or_removed_in_them_or_the_frame_before(int[] changing, int steady)
    {
        foreach (bool betweenFrames in new[] { false, true })
            Assert.Equal(steady, SteadyFrames(changing, betweenFrames));
    }

    // Objects made or removed by the frame, or (as the enemy bench tops its crowd up) just before it.
    private static int SteadyFrames(int[] changing, bool betweenFrames)
    {
        var w = TestWorlds.New(_ => { });
        var stats = new FrameStats(10, w);
        SceneObject? made = null;
        // A removal every other time, so both kinds count.
        void Change()
        {
            if (made is not null) { w.Destroy(made); made = null; }
            else made = w.CreateObject("made");
        }
        for (int f = 0; f < 10; f++)
        {
            bool change = changing.Contains(f);
            if (change && betweenFrames) Change();
            stats.Sample(() =>
            {
                if (change && !betweenFrames) Change();
                w.Step(TestWorlds.Dt);
            });
        }
        var output = new StringWriter();
        stats.Print(output);
        var m = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"steady frames \(no object made or removed in them or the frame before\): (\d+),");
        Assert.True(m.Success, output.ToString());
        return int.Parse(m.Groups[1].Value);
    }

    // Collections are process-wide and other tests run beside this one, so only a lower bound holds.
    [Fact]
    public void Collections_in_the_measured_frames_are_counted_by_generation()
    {
        var stats = new FrameStats(3);
        stats.Sample(() => GC.Collect(0));
        stats.Sample(() => GC.Collect(1));
        stats.Sample(() => GC.Collect(2));
        var output = new StringWriter();
        stats.Print(output);
        var m = System.Text.RegularExpressions.Regex.Match(output.ToString(),
            @"garbage collections over the 3 frames: gen0 (\d+), gen1 (\d+), gen2 (\d+); paused \d+\.\d ms in all");
        Assert.True(m.Success, output.ToString());
        Assert.True(int.Parse(m.Groups[1].Value) >= 3 && int.Parse(m.Groups[2].Value) >= 2 && int.Parse(m.Groups[3].Value) >= 1, output.ToString());
    }
}
