/*
 * Plays the game on held, seeded random and scripted input and checks that it ends without errors
 * and repeats itself. The first tests work inside this process through GameWorlds and Soak, while
 * the last starts separate game processes and compares the dumps they write. xUnit builds a new
 * instance for each test, so a test gets its own temporary directory and Dispose removes it
 * afterwards.
 */
using System.Numerics;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Headless;

/// <summary>Random and long input: no crash, no hang, no hook error, and the same run in every process.</summary>
public sealed class ReliabilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-reliability-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Holding_walk_and_jump_for_eight_seconds_in_the_first_level_leaves_the_archer_finite()
    {
        var w = GameWorlds.New("scene_gameOff_01", seed: 1);
        w.Run(30);
        // 480 frames at 60 a second are the eight seconds of the test's name; the 90 frames after
        // it let the archer come to rest.
        w.Hold("joyMove", new Vector2(0.7f, 0.7f), 480);
        w.Run(90);
        var p = w.FindWithTag("Player")!.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"archer at {p}");
        Assert.Equal(0, w.ErrorCount);
        Assert.Equal(2, w.Rig().cameraLado);
    }

    [Fact]
    public void A_short_random_input_soak_across_every_scene_meets_no_crash_hang_or_error()
    {
        var results = Soak.RunMany(runs: 36, firstSeed: 7, seconds: 12);
        var failed = results.Where(r => r.Outcome != Soak.Outcome.Clean).Select(r => $"{r.Outcome} seed {r.Seed} {r.Scene}: {r.Detail}");
        Assert.Empty(failed);
        // The first 12 of the 36 runs must already reach as many scenes as all of them, so a
        // shorter soak leaves no scene out.
        Assert.Equal(results.Select(r => r.Scene).Distinct().Count(), results.Take(12).Select(r => r.Scene).Distinct().Count());
    }

    [Fact]
    public void The_soak_script_of_a_seed_is_always_the_same_and_holds_long_walk_and_jump_diagonals()
    {
        string a = Soak.RandomScript(42, 60), b = Soak.RandomScript(42, 60);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Soak.RandomScript(43, 60));
        // Dropping the minus sign lets a diagonal to the left count as well as one to the right.
        Assert.Contains("move 0.70 0.70 for", a.Replace("-0.70", "0.70"));
        Assert.Equal(InputScript.Parse(a, "soak").Count, a.Count(c => c == '\n'));
    }

    // A crowd of enemies in the first boss level gave a different dump in nearly every process
    // within a minute when the physics solved contacts in hash order.
    [Fact]
    public void A_busy_minute_in_the_boss_level_gives_the_same_dump_in_separate_processes()
    {
        File.WriteAllText(Path.Combine(_dir, "play.txt"), Soak.RandomScript(5, 60) + "at 0.2 move 0.7 0.7 for 20\nat 30 fire 0.9 0.2 for 20\n");
        // ToList starts all three processes before the first wait, so they run side by side. The
        // numbered settings and dump files keep one run from overwriting another's.
        var runs = Enumerable.Range(0, 3).Select(i =>
        {
            File.WriteAllText(Path.Combine(_dir, $"s{i}.json"), """{"ints":{"itemQuant01":99},"strings":{"itemNome01":"item_vidaMaxMais"}}""");
            return GameProcess.Start(_dir, new[]
            {
                "--headless", "--scene", "scene_gameBossOff_01", "--frames", "3600", "--seed", "3",
                "--script", "play.txt", "--settings", $"s{i}.json", "--dump", $"d{i}.json",
            });
        }).ToList();
        foreach (var p in runs)
        {
            var (code, output) = GameProcess.Finish(p, TimeSpan.FromMinutes(3));
            Assert.True(code == 0, output);
            p.Dispose();
        }
        byte[] first = File.ReadAllBytes(Path.Combine(_dir, "d0.json"));
        // Equal dumps prove little if the level is empty, so the dump must hold enemies first.
        Assert.Contains("\"Inimigo\"", System.Text.Encoding.UTF8.GetString(first));
        for (int i = 1; i < runs.Count; i++) Assert.Equal(first, File.ReadAllBytes(Path.Combine(_dir, $"d{i}.json")));
    }
}
