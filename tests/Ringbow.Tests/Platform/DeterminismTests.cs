/*
 * Checks that a world's outcome depends only on its seed and input, not on other worlds in the
 * same process. Worlds are driven with identical stick input, and their full dumps are compared as
 * text.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class DeterminismTests
{
    private static void Play(World w)
    {
        w.Hold("joyMove", new Vector2(0.7f, 0.7f), 200);
        w.Hold("joyMove", new Vector2(-1f, 0f), 100);
        w.Run(60);
    }

    [Fact]
    public void Two_worlds_with_one_seed_run_side_by_side_to_the_same_dump()
    {
        var a = GameWorlds.New(seed: 5);
        var b = GameWorlds.New(seed: 5);
        for (int i = 0; i < 360; i++)
        {
            // Interleave the two so any shared state would show.
            a.Stick("joyMove").Push(new Vector2(0.7f, 0.7f));
            a.Step(TestWorlds.Dt);
            b.Stick("joyMove").Push(new Vector2(0.7f, 0.7f));
            b.Step(TestWorlds.Dt);
        }
        Assert.Equal(SceneDump.ToJson(a), SceneDump.ToJson(b));
        // Equal next draws show that both generators also stand at the same point, which the dump
        // alone might not reveal.
        Assert.Equal(a.Random.NextUInt(), b.Random.NextUInt());
    }

    [Fact]
    public void A_world_run_alone_matches_one_run_beside_another()
    {
        var alone = GameWorlds.New(seed: 9);
        Play(alone);
        // Created before the noise world but played after it, so another world's whole run falls
        // in between.
        var first = GameWorlds.New(seed: 9);
        var noise = GameWorlds.New(seed: 1);
        Play(noise);
        Play(first);
        Assert.Equal(SceneDump.ToJson(alone), SceneDump.ToJson(first));
    }
}
