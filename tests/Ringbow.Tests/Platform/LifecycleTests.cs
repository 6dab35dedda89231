/*
 * Tests of when component hooks run and when changes to the world take effect. Components that
 * write down their hooks are put in small worlds, which are then stepped and checked. Waking
 * happens as soon as a component exists on an active object, while the start hook waits for a step
 * in which it is enabled. Destroying and LoadScene are only requests until the end of a frame, so
 * several tests check the state both before and after a step.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>Start order, enabling, destroying and scene loads: the promises game code leans on.</summary>
public class LifecycleTests
{
    /// <summary>
    /// Writes down the order of its hooks. Only the first frame goes into the log, so expected
    /// lists stay short however long a test runs; Frames counts them all.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Log = new();
        public int Frames;
        protected override void OnWake() => Log.Add("wake");
        protected override void OnStart() => Log.Add("start");
        protected override void OnFrame() { Frames++; if (Frames == 1) Log.Add("frame"); }
        public void Poke() => Log.Add("poke");
        public void Tick() => Log.Add("tick@" + World.FrameCount);
        public void Boom() => Log.Add("boom@" + World.FrameCount);
    }

    /// <summary>
    /// Can be shared by tests because it holds only the recipe: each use builds a new object in the
    /// world it is given.
    /// </summary>
    private static readonly ObjectTemplate ProbeTemplate = new("probe", w =>
    {
        var o = w.CreateObject("probe");
        o.AddComponent<Probe>();
        return o;
    });

    [Fact]
    public void A_copy_wakes_at_once_and_a_call_right_after_creating_it_runs_before_its_start_hook()
    {
        var w = TestWorlds.New(_ => { });
        var copy = w.Instantiate(ProbeTemplate, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<Probe>()!;
        // Called before any step, so the entry falls between wake and start. Code that creates a
        // copy can thus set it up before its start hook sees it.
        copy.Poke();
        Assert.Equal(new[] { "wake", "poke" }, copy.Log);
        w.Run(1);
        Assert.Equal(new[] { "wake", "poke", "start", "frame" }, copy.Log);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void A_component_switched_on_later_starts_then_and_not_before()
    {
        Probe p = null!;
        // The component is switched off after it was added, so it has already woken. Only start
        // and the frames are held back.
        var w = TestWorlds.New(w => { p = w.CreateObject("x").AddComponent<Probe>(); p.Enabled = false; });
        w.Run(3);
        Assert.Equal(new[] { "wake" }, p.Log);
        Assert.Equal(0, p.Frames);
        p.Enabled = true;
        w.Run(1);
        Assert.Equal(new[] { "wake", "start", "frame" }, p.Log);
    }

    [Fact]
    public void An_inactive_object_wakes_and_starts_when_it_is_activated()
    {
        Probe p = null!;
        // The object must be inactive before the component is added; the other way round it would
        // wake at once and the log would not be empty.
        var w = TestWorlds.New(w => { var o = w.CreateObject("x"); o.SetActive(false); p = o.AddComponent<Probe>(); });
        w.Run(2);
        Assert.Empty(p.Log);
        Assert.Null(w.Find("x"));
        // Goes through the kept component, since Find does not see inactive objects.
        p.Object.SetActive(true);
        w.Run(1);
        Assert.Equal(new[] { "wake", "start", "frame" }, p.Log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var w = TestWorlds.New(w => w.CreateObject("victim").Tag = "T");
        var victim = w.Find("victim")!;
        w.Destroy(victim);
        // Until the step the victim is still a full member of the world: found by tag and not
        // marked as destroyed. Afterwards the name and instance id searches both give null.
        Assert.Same(victim, w.FindWithTag("T"));
        Assert.False(victim.IsDestroyed);
        w.Run(1);
        Assert.True(victim.IsDestroyed);
        Assert.Null(w.Find("victim"));
        Assert.Null(w.FindByInstanceId(victim.InstanceId));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_delayed_destroy_waits()
    {
        var w = TestWorlds.New(w =>
        {
            var parent = w.CreateObject("parent");
            w.CreateObject("child", parent);
            w.CreateObject("later");
        });
        w.Destroy(w.Find("parent"));
        // The delay outlasts the single step below, so "later" survives it. Half a second more
        // takes the total past the delay.
        w.Destroy(w.Find("later"), 0.5f);
        w.Run(1);
        Assert.Null(w.Find("child"));
        Assert.NotNull(w.Find("later"));
        w.RunSeconds(0.5f);
        Assert.Null(w.Find("later"));
    }

    [Fact]
    public void Find_and_tag_searches_skip_inactive_objects_and_keep_creation_order()
    {
        var w = TestWorlds.New(w =>
        {
            w.CreateObject("a").Tag = "Spawn";
            // The hidden object sits between the two others, so the expected a, c shows both the
            // skipping and the order.
            var hidden = w.CreateObject("b");
            hidden.Tag = "Spawn";
            hidden.SetActive(false);
            w.CreateObject("c").Tag = "Spawn";
        });
        Assert.Equal(new[] { "a", "c" }, w.FindAllWithTag("Spawn").Select(o => o.Name));
        Assert.Equal("a", w.FindWithTag("Spawn")!.Name);
        Assert.Null(w.Find("b"));
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_destroys_every_object()
    {
        var w = TestWorlds.New(w => w.CreateObject("old"));
        w.RegisterScene("other", w => w.CreateObject("new"));
        // Kept because the object can no longer be found by name after the load, while its
        // IsDestroyed flag can still be read.
        var old = w.Find("old")!;
        w.LoadScene("other");
        Assert.Equal("test", w.ActiveSceneName);
        Assert.NotNull(w.Find("old"));
        w.Run(1);
        Assert.Equal("other", w.ActiveSceneName);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(w.Find("new"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_log_line()
    {
        var w = TestWorlds.New(w => w.CreateObject("stay"));
        // The refusal does not throw: the old scene stays active and the log names the scene that
        // was asked for.
        w.LoadScene("nowhere");
        w.Run(1);
        Assert.Equal("test", w.ActiveSceneName);
        Assert.Contains(((MemoryLog)w.Log).Lines, l => l.Contains("nowhere"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        // Built directly, with nothing but a log in its options. A hook's exception then ends up
        // in Errors instead of leaving Step.
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        w.RegisterScene("s", w =>
        {
            w.CreateObject("bad").AddComponent<Thrower>();
            w.CreateObject("good").AddComponent<Probe>();
        });
        w.LoadSceneNow("s");
        // Exactly one step, because Thrower throws in each frame and would add an error each time.
        // The good object's count of 1 shows that the frame reached it in spite of the exception.
        w.Step(TestWorlds.Dt);
        Assert.Single(w.Errors);
        Assert.Equal(1, w.Find("good")!.GetComponent<Probe>()!.Frames);
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
