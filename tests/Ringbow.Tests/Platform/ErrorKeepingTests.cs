/*
 * Loads a scene whose one component throws in each frame, steps the world 1005 times, then
 * compares the running count, the raised events and the kept list.
 */
using Ringbow.Platform;

namespace Ringbow.Tests.Platform;

/// <summary>Every caught error is counted and raised; the first 1000 are kept.</summary>
public class ErrorKeepingTests
{
    private sealed class FailsEachFrame : Component
    {
        private int _n;
        protected override void OnFrame() => throw new InvalidOperationException("fault " + _n++);
    }

    [Fact]
    public void Every_error_is_counted_and_raised_and_the_first_thousand_kept()
    {
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        w.RegisterScene("s", x => x.CreateObject("o").AddComponent<FailsEachFrame>());
        w.LoadSceneNow("s");
        int raised = 0;
        w.ErrorCaught += _ => raised++;
        // One error a step, five past the limit: the list must stop at fault 999, the thousandth
        // counting from fault 0.
        for (int i = 0; i < 1005; i++) w.Step(1f / 60f);
        Assert.Equal(1005, w.ErrorCount);
        Assert.Equal(1005, raised);
        Assert.Equal(1000, w.Errors.Count);
        Assert.Contains("fault 0", w.Errors[0].ToString());
        Assert.Contains("fault 999", w.Errors[^1].ToString());
    }
}
