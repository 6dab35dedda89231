/*
 * Builds levels that lack something and checks that the error names what is missing. Broken makes
 * a small working level, takes one part away and runs a single step, so the start hooks meet the
 * gap. The other two tests fail earlier, while the scene is being built, so loading alone records
 * their error in the world's Errors.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Level;

/// <summary>A level built without one of the parts its components look up fails at their start, naming the part.</summary>
public class MissingPartTests
{
    // A flat level whose HUD lost the object named <paramref name="part"/>; with <paramref name="empty"/>
    // an empty object takes its name, so the object is there and its component is not.
    private static (World W, MemoryLog Log) Broken(string part, bool empty)
    {
        var log = new MemoryLog();
        var w = new World(new WorldOptions { Log = log });
        GameContent.Register(w);
        w.RegisterScene("broken", x =>
        {
            LevelKit.Director(x);
            LevelKit.Ground(x, 1, -30f, 30f, 0f);
            Templates.CameraRig.Build(x);
            Templates.Player.Build(x).Transform.Position = new Vector3(0f, 0.05f, 0f);
            // The part is renamed after the level is built but before any start hook runs, so
            // building succeeds and the later lookup by name fails.
            x.Require(part).Name = part + "_gone";
            if (empty) x.CreateObject(part);
        });
        w.LoadSceneNow("broken");
        w.Step(TestWorlds.Dt);
        return (w, log);
    }

    /// <summary>
    /// The component is null when the object itself is missing; it is named when the object is
    /// found but lacks that component.
    /// </summary>
    [Theory]
    [InlineData("txt_tempo", false, null)]
    [InlineData("txt_tempo", true, "UiText")]
    [InlineData("joyTiro", false, null)]
    [InlineData("img_vidaBarraFrente", false, null)]
    [InlineData("txt_dinheiro", true, "UiText")]
    [InlineData("prefab_obj_admGame", false, null)]
    public void A_missing_hud_part_fails_at_start_naming_the_scene_and_the_part_and_the_world_goes_on(string part, bool empty, string? component)
    {
        var (w, log) = Broken(part, empty);
        // Just the first error is examined, since one missing part may make further components
        // fail.
        var e = Assert.IsType<MissingPartException>(w.Errors[0]);
        Assert.Equal(("broken", part, component), (e.Scene, e.ObjectName, e.Component));
        Assert.Contains(log.Lines, l => l.Contains(e.Message, StringComparison.Ordinal));
        // A second step shows that the failure did not stop the world or change its scene.
        w.Step(TestWorlds.Dt);
        Assert.Equal("broken", w.ActiveSceneName);
    }

    [Fact]
    public void A_boss_built_before_the_level_hud_fails_the_build_naming_the_canvas()
    {
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        GameContent.Register(w);
        w.RegisterScene("no hud", x => BossTemplates.Truck(x, 1, 0f));
        w.LoadSceneNow("no hud");
        var e = Assert.IsType<MissingPartException>(Assert.Single(w.Errors));
        Assert.Equal(("no hud", "Canvas"), (e.Scene, e.ObjectName));
    }

    [Fact]
    public void A_level_ring_piece_on_no_leg_is_refused_by_its_number()
    {
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        // Ground takes the leg's number as its second argument; 5 is outside the ring and must
        // come back in the exception.
        w.RegisterScene("ring", x => LevelKit.Ground(x, 5, -10f, 10f, 0f));
        w.LoadSceneNow("ring");
        var e = Assert.IsType<ArgumentOutOfRangeException>(Assert.Single(w.Errors));
        Assert.Equal(5, e.ActualValue);
    }
}
