/*
 * Checks that worlds share no state that could change a result. The same seeded run is dumped once
 * alone and once while three other worlds step on other threads, and the two dumps must be equal
 * as text.
 */
using System.Numerics;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class ParallelWorldsTests
{
    private static string Busy(ulong seed, Action? between = null)
    {
        var w = GameWorlds.New("scene_gameBossOff_01", seed: seed);
        // Far more health than usual, so that the player can outlast the random script's 1800
        // frames.
        w.Player().vidaMaxBase = 1e6f;
        w.Player().vidaAtual = 1e6f;
        var script = InputScript.Parse(Soak.RandomScript(seed, 30), "busy");
        for (int f = 0; f < 1800; f++)
        {
            script.Apply(w, w.FrameCount);
            w.Step(TestWorlds.Dt);
            between?.Invoke();
        }
        return SceneDump.ToJson(w);
    }

    [Fact]
    public async Task A_busy_world_gives_the_same_dump_alone_and_while_other_worlds_step_on_other_threads()
    {
        string alone = Busy(21);
        using var stop = new CancellationTokenSource();
        // The callback throws after a step once stop is set, so a noise run ends at once instead
        // of playing out its frames. That exception is expected and is swallowed after the
        // comparison run is done.
        var noise = Enumerable.Range(0, 3).Select(i => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) Busy(100 + (ulong)i, () => { if (stop.IsCancellationRequested) throw new OperationCanceledException(); });
        })).ToArray();
        string crowded = Busy(21);
        stop.Cancel();
        try { await Task.WhenAll(noise); } catch (OperationCanceledException) { }
        Assert.Equal(alone, crowded);
    }
}
