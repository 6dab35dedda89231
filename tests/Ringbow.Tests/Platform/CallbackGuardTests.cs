/*
 * Checks that an exception thrown in any of nine callback kinds is contained by the world. `Build`
 * makes a small scene whose `Thrower` can reach every kind, and the theory picks the one that
 * fails. Before it throws, the thrower asks for a destroy and a scene load, so the test can tell
 * whether the rest of the frame was carried out. A second test covers a throw from the scene
 * builder itself.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>Every kind of callback runs under one guard: a throw is logged with its real cause, counted, and the frame finishes.</summary>
public class CallbackGuardTests
{
    /// <summary>Throws from the callback named by <see cref="Kind"/>, after asking for a destroy and a scene load in the same frame.</summary>
    private sealed class Thrower : Component
    {
        public string Kind = "";
        public SceneObject Victim = null!;
        private int _frames;

        /// <summary>
        /// Callbacks call this unconditionally, and only the chosen kind gets past the first line.
        /// The throw must stay last: the destroy and the scene load have to be requested already
        /// for the test to find them done.
        /// </summary>
        private void Fail(string kind)
        {
            if (kind != Kind) return;
            World.Destroy(Victim);
            World.LoadScene("after");
            throw new InvalidOperationException("boom in " + kind);
        }

        protected override void OnStart()
        {
            Fail("start");
            if (Kind == "delayed call") Invoke(nameof(Later), 0f);
            if (Kind == "repeating call") InvokeRepeating(nameof(Later), 0f, 0.1f);
            if (Kind == "click") Object.AddComponent<UiButton>().OnClick(() => Fail("click"));
        }

        protected override void OnFrame()
        {
            _frames++;
            Fail("frame step");
            // Matching exactly frame 2 makes the click, remote call or destroy happen once, after
            // the object has started.
            if (_frames == 2 && Kind == "click") GetComponent<UiButton>()!.Click();
            if (_frames == 2 && Kind == "remote call") GetComponent<NetworkView>()!.Rpc(nameof(Remote), RpcTarget.All);
            // Here the throw comes later, from `OnDestroyed`, so the victim's destroy and the
            // scene load are requested now instead of through `Fail`.
            if (_frames == 2 && Kind == "destroy") { World.Destroy(Object); World.Destroy(Victim); World.LoadScene("after"); }
        }

        protected override void OnTriggerEnter(Collider other) => Fail("trigger enter");
        protected override void OnContactBegin(Collider other) => Fail("contact begin");
        protected override void OnDestroyed() { if (Kind == "destroy") throw new InvalidOperationException("boom in destroy"); }

        /// <summary>
        /// Serves both timer kinds, so it passes `Kind` itself; the check in `Fail` then matches
        /// and the message names the right one.
        /// </summary>
        public void Later() => Fail(Kind);

        [RemoteCall]
        public void Remote() => Fail("remote call");
    }

    private static World Build(string kind, MemoryLog log, out SceneObject victim)
    {
        // A lambda cannot capture an `out` parameter, so the builder fills this local, which is
        // copied out after `LoadSceneNow` has run it.
        SceneObject v = null!;
        var w = new World(new WorldOptions { Log = log });
        w.RegisterScene("after", _ => { });
        w.RegisterScene("test", w =>
        {
            v = w.CreateObject("victim");
            var floor = w.CreateObject("floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var zone = w.CreateObject("zone");
            zone.Transform.Position = new Vector3(0, 1.5f, 0);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;

            var o = w.CreateObject("thrower");
            // The sphere spans y 0.7 to 1.7, so it already covers the zone's centre at 1.5, and it
            // falls 0.2 to the floor's top at 0.5. One scene thus gives both a trigger and a
            // contact.
            o.Transform.Position = new Vector3(0, 1.2f, 0);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            o.AddComponent<Rigidbody>();
            o.AddComponent<NetworkView>();
            var t = o.AddComponent<Thrower>();
            t.Kind = kind;
            t.Victim = v;
        });
        w.LoadSceneNow("test");
        victim = v;
        return w;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("frame step")]
    [InlineData("trigger enter")]
    [InlineData("contact begin")]
    [InlineData("delayed call")]
    [InlineData("repeating call")]
    [InlineData("click")]
    [InlineData("remote call")]
    [InlineData("destroy")]
    public void A_throw_is_logged_with_its_cause_counted_and_the_rest_of_the_frame_still_runs(string kind)
    {
        var log = new MemoryLog();
        var w = Build(kind, log, out var victim);
        // Stops as soon as an error is counted, so the assertions see the world as that frame left
        // it. The limit of 60 steps keeps a callback that never fires from hanging the test.
        for (int i = 0; i < 60 && w.ErrorCount == 0; i++) w.Step(TestWorlds.Dt);

        Assert.Equal(1, w.ErrorCount);
        string line = Assert.Single(log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Contains($"InvalidOperationException: boom in {kind}", line);
        // Methods invoked by reflection have their exceptions wrapped in
        // `TargetInvocationException`; the log must show the inner cause instead.
        Assert.DoesNotContain("TargetInvocation", line);
        Assert.True(victim.IsDestroyed, "the destroy asked for in that frame happened");
        Assert.Equal("after", w.ActiveSceneName);
        w.Step(TestWorlds.Dt);
    }

    [Fact]
    public void A_scene_build_that_throws_is_logged_and_counted_and_keeps_what_it_built()
    {
        var log = new MemoryLog();
        var w = new World(new WorldOptions { Log = log });
        w.RegisterScene("broken", w =>
        {
            w.CreateObject("built first");
            throw new InvalidOperationException("no ground");
        });
        // The builder's exception must not escape this call, or the test ends here.
        w.LoadSceneNow("broken");
        w.Step(TestWorlds.Dt);

        Assert.Equal(1, w.ErrorCount);
        Assert.Contains(log.Lines, l => l.Contains("scene 'broken'") && l.Contains("no ground"));
        Assert.NotNull(w.Find("built first"));
    }
}
