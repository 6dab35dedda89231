/*
 * Covers the teleporter in three settings: alone on a strip of ground built by OnGround, inside
 * the offline levels, and in a full headless run. The first two step a world directly and read its
 * components. The headless test works through files instead: a script goes in, and the saved
 * settings and a JSON dump are read back.
 */
using System.Numerics;
using System.Text.Json;
using Ringbow.Game;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Progress;

public class TeleporterTests
{
    /// <summary>
    /// A lambda cannot assign an out parameter, so the teleporter is caught in a local and handed
    /// over once the build callback has run.
    /// </summary>
    private static World OnGround(string groundTag, out SceneObject teleporter)
    {
        SceneObject? t = null;
        var w = TestWorlds.New(w =>
        {
            LevelKit.Ground(w, 1, -5f, 5f, 0f).Tag = groundTag;
            t = Teleporters.Point(w, 1, 0f, "scene_menu");
        });
        teleporter = t!;
        return w;
    }

    [Fact]
    public void The_light_dims_from_five_to_two_then_rises_to_ten_and_turns_again()
    {
        var w = OnGround("Chao", out var t);
        var luz = t.GetComponent<script_teleportadorTudo>()!.luz!.GetComponent<Light2D>()!;
        Assert.Equal(5f, luz.Intensity);

        var seen = new List<float>();
        w.Step(0.1f); // start hook: the first step comes 0.1 s later
        // The 23 steps are 6 down to 2, then 16 up to 10, and 1 more to see the light turn again.
        for (int i = 0; i < 23; i++)
        {
            w.Step(0.1f);
            seen.Add(luz.Intensity);
        }

        var down = new[] { 4.5f, 4f, 3.5f, 3f, 2.5f, 2f };
        // The integers 5 to 20 halved give 2.5 to 10. Multiples of 0.5 are exact as floats, so the
        // sequences can be compared without a tolerance.
        var up = Enumerable.Range(5, 16).Select(i => i * 0.5f);
        Assert.Equal(down.Concat(up).Append(9.5f), seen);
    }

    [Theory]
    [InlineData("Chao", true)]
    [InlineData("Untagged", false)]
    public void Only_landing_on_ground_freezes_it_and_makes_its_box_a_trigger(string groundTag, bool lands)
    {
        var w = OnGround(groundTag, out var t);
        var box = t.GetComponent<BoxCollider>()!;
        var rb = t.GetComponent<Rigidbody>()!;
        Assert.False(box.IsTrigger);

        w.RunSeconds(1f);

        // The box, the constraints and gravity have to change together: a trigger box no longer
        // rests on the ground, so without the freeze and with gravity on the teleporter would sink
        // through it.
        Assert.Equal(lands, box.IsTrigger);
        Assert.Equal(lands ? Freeze.All : Freeze.Rotation, rb.Constraints);
        Assert.Equal(!lands, rb.UseGravity);
        var at = t.Transform.Position;
        Assert.InRange(at.Y, -0.05f, 0.15f); // it rests on the ground either way
        w.RunSeconds(1f);
        if (lands) Assert.Equal(at, t.Transform.Position); // frozen: not even a settling jitter
    }

    [Theory]
    [InlineData("scene_gameOff_01", "scene_gameOff_02")]
    [InlineData("scene_gameOff_02", "scene_gameOff_03")]
    [InlineData("scene_gameOff_03", "scene_gameBossOff_01")]
    [InlineData("scene_gameBossOff_01", "scene_gameBossOff_02")]
    [InlineData("scene_gameBossOff_02", "scene_gameMecOff")]
    public void Each_level_has_one_teleporter_that_lands_on_its_ground(string scene, string next)
    {
        var w = GameWorlds.New(scene);
        // Two seconds leave time to fall and land. The trigger check below then doubles as proof
        // of landing, since the box becomes a trigger on ground with the right tag.
        w.RunSeconds(2f);
        var all = w.FindAllWithTag("Teleportador");
        var t = Assert.Single(all);
        Assert.Equal(next, t.GetComponent<script_teleportadorTudo>()!.cenaProx);
        Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
        // The target also has to be a registered scene, or the tap would leave the player where it
        // is.
        Assert.True(w.HasScene(next));
    }

    [Fact]
    public void A_headless_lap_to_the_first_teleporter_and_a_tap_on_it_reach_the_second_level_with_the_clock()
    {
        string dir = Directory.CreateTempSubdirectory("ringbow-teleport-").FullName;
        try
        {
            string script = Path.Combine(dir, "lap.txt"), dump = Path.Combine(dir, "d.json"), settings = Path.Combine(dir, "s.json");
            // Walk and hop the whole ring to the left leg, stop short of the teleporter, tap it.
            File.WriteAllText(script, """
                at 0.5 move 0.7 0.7 for 30.3
                at 31.5 tap-object prefab_obj_teleportador
                """);
            // The walk lasts from 0.5 s to 30.8 s and the tap comes at 31.5 s. 2000 frames last
            // about 33.3 s, which leaves some 1.8 s in the second level. The fixed seed keeps the
            // lap repeatable, which matters because the script steers blindly.
            var options = Options.Parse(new[] { "--headless", "--scene", "scene_gameOff_01", "--frames", "2000", "--seed", "1", "--script", script,
                "--dump", dump, "--settings", settings }, out string? error)!;
            Assert.Null(error);
            var err = new StringWriter();

            Assert.Equal(0, HeadlessRunner.Run(options, err));

            using var saved = JsonDocument.Parse(File.ReadAllText(settings));
            // The clock was saved when the tap took effect, so it has to lie close to 31.5.
            float tempo = saved.RootElement.GetProperty("floats").GetProperty("tempo").GetSingle();
            Assert.InRange(tempo, 31f, 31.6f);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            Assert.Equal("scene_gameOff_02", root.GetProperty("scene").GetString());
            Assert.Equal(0, root.GetProperty("errors").GetInt32());
            // First throws if the director is not in the dump, which fails the test as well. Its
            // clock must go on from the saved value; a restart from zero would read under 2.
            var adm = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "prefab_obj_admGame");
            float clock = adm.GetProperty("components").GetProperty("script_admGameOff").GetProperty("tempo").GetSingle();
            Assert.InRange(clock, tempo + 1f, tempo + 2f); // about 1.8 s in the new level
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
