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
        var w = TestWorlds.New(_ => { });
        var stats = new FrameStats(10, w);
        SceneObject? made = null;
        for (int f = 0; f < 10; f++)
        {
            bool change = changing.Contains(f);
            stats.Sample(() =>
            {
                // A removal every other time, so both kinds count.
                if (change && made is not null) { w.Destroy(made); made = null; }
                else if (change) made = w.CreateObject("made");
                w.Step(TestWorlds.Dt);
            });
        }
        var output = new StringWriter();
        stats.Print(output);
        Assert.Contains($"steady frames (no object made or removed in them or the frame before): {steady},", output.ToString());
    }
}
