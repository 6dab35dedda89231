/*
 * Checks calls that a component asks for by method name, to run later: once, repeating, cancelled,
 * or ended with their owner or scene. A component in a small test world logs its method's name and
 * the frame it ran in; the tests ask for calls, let frames pass and compare that log. Sixty frames
 * make one second here, so a delay of 0.1 s shows up as frame 6 and 0.5 s as frame 30.
 */
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class TimerTests
{
    private sealed class Clock : Component
    {
        public List<string> Log = new();
        public void A() => Log.Add("A@" + World.FrameCount);
        public void B() => Log.Add("B@" + World.FrameCount);
        /// <summary>
        /// Logs first and then asks for itself again, so each run starts the next wait of 0.1 s;
        /// any lateness would add up along the chain.
        /// </summary>
        public void Again() { Log.Add("again@" + World.FrameCount); Invoke(nameof(Again), 0.1f); }
        public void Now() { Log.Add("now@" + World.FrameCount); Invoke(nameof(Now), 0f); }
    }

    private static (World, Clock) Make()
    {
        // The set-up callback assigns this before New returns, so the null never reaches a caller.
        Clock c = null!;
        var w = TestWorlds.New(w => c = w.CreateObject("clock").AddComponent<Clock>());
        return (w, c);
    }

    [Fact]
    public void Calls_run_by_due_time_then_in_the_order_asked()
    {
        var (w, c) = Make();
        // B is asked for before A at the same due time, so at frame 30 B must come first. The 0.1
        // s call, asked for last, still runs ahead of both.
        c.Invoke(nameof(Clock.B), 0.5f);
        c.Invoke(nameof(Clock.A), 0.5f);
        c.Invoke(nameof(Clock.B), 0.1f);
        w.RunSeconds(1f);
        Assert.Equal(new[] { "B@6", "B@30", "A@30" }, c.Log);
    }

    private sealed class AsksInFrame : Component
    {
        public List<string> Log = new();
        protected override void OnFrame()
        {
            // The request is made inside frame 3 and is due at once, yet it has to wait for frame
            // 4.
            if (World.FrameCount == 3) Invoke(nameof(Now), 0f);
        }
        public void Now() => Log.Add("now@" + World.FrameCount);
    }

    [Fact]
    public void A_zero_delay_asked_in_a_frame_step_runs_in_the_next_frame()
    {
        AsksInFrame c = null!;
        var w = TestWorlds.New(w => c = w.CreateObject("x").AddComponent<AsksInFrame>());
        w.Run(10);
        Assert.Equal(new[] { "now@4" }, c.Log);
    }

    [Fact]
    public void A_self_renewing_chain_keeps_a_steady_period_without_drift()
    {
        var (w, c) = Make();
        c.Invoke(nameof(Clock.Again), 0.1f);
        // A period of 6 frames puts the hundredth call at frame 600. If each renewal slipped by
        // one frame the period would be 7, and only 85 calls would fit in 601 frames.
        w.Run(601);
        Assert.Equal(100, c.Log.Count);
        Assert.Equal("again@600", c.Log[^1]);
    }

    // A call that asks for itself at once, or repeats with no interval (in a frame of no time too),
    // would run for ever within one frame if calls asked for in a frame ran in it: the timeout makes
    // that a failure, not a hang.
    [Fact(Timeout = 30_000)]
    public async Task A_call_asking_for_itself_at_once_or_repeating_without_interval_runs_once_a_frame()
    {
        // The frames run on another thread because xunit's timeout can only fail a test that is
        // awaiting; a loop on the test's own thread would block it.
        var (w, c) = await Task.Run(() =>
        {
            var (w, c) = Make();
            c.Invoke(nameof(Clock.Now), 0f);
            c.InvokeRepeating(nameof(Clock.A), 0f, 0f);
            w.Run(4);
            // A frame of no time: the repeating call's next due time is this very moment.
            w.Step(0f);
            return (w, c);
        });
        Assert.Equal(new[] { "now@1", "A@1", "now@2", "A@2", "now@3", "A@3", "now@4", "A@4" }, c.Log);
        // Frame 5 was counted but logged nothing: both calls were asked for at the time of frame
        // 4, and the clock has not moved since.
        Assert.Equal(5, w.FrameCount);
    }

    [Fact]
    public void Repeating_calls_come_after_the_delay_then_every_interval()
    {
        var (w, c) = Make();
        c.InvokeRepeating(nameof(Clock.A), 1f, 1f);
        // 3.5 s is 210 frames, so the calls at 60, 120 and 180 fit and the one due at 240 does
        // not.
        w.RunSeconds(3.5f);
        Assert.Equal(new[] { "A@60", "A@120", "A@180" }, c.Log);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_calls()
    {
        var (w, c) = Make();
        c.InvokeRepeating(nameof(Clock.A), 0.1f, 0.1f);
        // 0.25 s is 15 frames: the calls at 6 and 12 have run and the next is still pending when
        // the owner is destroyed.
        w.RunSeconds(0.25f);
        int before = c.Log.Count;
        w.Destroy(c.Object);
        w.RunSeconds(1f);
        Assert.Equal(before, c.Log.Count);
        // The entry must be gone from the timer list, not merely skipped when it falls due.
        Assert.Equal(0, w.Timers.Count);
    }

    [Fact]
    public void A_scene_load_ends_every_call()
    {
        var (w, c) = Make();
        c.Invoke(nameof(Clock.A), 0.5f);
        // The load comes before any frame has run, while the call is still 30 frames away.
        w.LoadScene("test");
        w.RunSeconds(1f);
        Assert.Empty(c.Log);
    }

    [Fact]
    public void Cancelling_one_method_keeps_the_others()
    {
        var (w, c) = Make();
        c.Invoke(nameof(Clock.A), 0.1f);
        c.Invoke(nameof(Clock.B), 0.1f);
        c.CancelInvoke(nameof(Clock.A));
        Assert.False(c.IsInvoking(nameof(Clock.A)));
        Assert.True(c.IsInvoking(nameof(Clock.B)));
        w.RunSeconds(0.5f);
        Assert.Equal(new[] { "B@6" }, c.Log);
    }

    // Methods looked up ahead when the first of its kind wakes: only parameterless ones with no result can be called later.
    private class Mixed : Component
    {
        public readonly List<string> Log = new();
        public int Counted() => Log.Count;
        /// <summary>
        /// Shares its name with the parameterless overload below, so a lookup by name has to pick
        /// between the two.
        /// </summary>
        public void Taking(int n) => Log.Add("taking " + n);
        public void Taking() => Log.Add("taking");
        public virtual void Plain() => Log.Add("base");
    }

    private sealed class Hides : Mixed
    {
        public override void Plain() => Log.Add("derived");
    }

    [Fact]
    public void Methods_looked_up_at_wake_keep_what_a_later_call_may_name()
    {
        Hides h = null!;
        var w = TestWorlds.New(w => h = w.CreateObject("h").AddComponent<Hides>());
        h.Invoke(nameof(Mixed.Taking), 0f);
        h.Invoke(nameof(Mixed.Plain), 0f);
        w.Run(2);
        Assert.Equal(new[] { "taking", "derived" }, h.Log);
        // Refused when asked for, because the method returns a value; no frame has to pass.
        Assert.Throws<ArgumentException>(() => h.Invoke(nameof(Mixed.Counted), 0f));
    }

    [Fact]
    public void Asking_for_a_method_that_does_not_exist_fails_at_once()
    {
        var (_, c) = Make();
        var e = Assert.Throws<ArgumentException>(() => c.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }
}
