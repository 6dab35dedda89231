/*
 * Checks the caged jaguar of the first level: taps are counted, the tenth opens the cage, and the
 * other levels listed have none. Cage finds the object by its tag and Onca takes the script from
 * it, so both need a loaded level.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class JaguarTests
{
    private static SceneObject Cage(World w) => w.FindWithTag("Onca")!;
    private static script_oncaTudo Onca(World w) => Cage(w).GetComponent<script_oncaTudo>()!;

    [Theory]
    [InlineData(9, 9, true)]
    [InlineData(10, 10, false)]
    [InlineData(11, 11, false)]
    public void The_tenth_tap_breaks_the_cage_and_later_taps_only_count(int taps, int clicks, bool caged)
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        w.Run(1);
        for (int i = 0; i < taps; i++) Onca(w).GaiolaQuebrar();
        Assert.Equal(clicks, Onca(w).clicks);
        Assert.Equal(caged, Onca(w).spr_armadilha!.ActiveSelf);
        // A trigger collider no longer blocks, so the broken cage can be walked through while its
        // object, script and count remain.
        Assert.Equal(!caged, Cage(w).GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(w.Find("spr_onca")!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_screen_over_the_cage_counts()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        w.Run(30);
        // This goes through screen input instead of calling GaiolaQuebrar, so it also covers the
        // way from a tap to the count.
        w.TapOn(Cage(w));
        Assert.Equal(1, Onca(w).clicks);
    }

    [Theory]
    [InlineData(scene_gameOff_02.Name)]
    [InlineData(scene_gameOff_03.Name)]
    [InlineData(scene_gameBossOff_01.Name)]
    public void Only_the_first_level_has_a_cage(string scene)
    {
        var w = GameWorlds.New(scene);
        Assert.Null(w.FindWithTag("Onca"));
    }
}
