using System.Numerics;
using Ringbow.Game;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

[Collection(Ringbow.Tests.Support.LongRuns.Name)]
public class BossSceneTests
{
    [Fact]
    public void Each_spawn_point_makes_an_enemy_at_itself_after_five_seconds_then_every_three_to_four()
    {
        var w = GameWorlds.New(scene_gameBossOff_01.Name);
        var points = w.FindAllWithTag("Spawn");
        Assert.Equal(new[] { 1, 2, 3, 4 }, points.Select(p => p.GetComponent<script_spawnInimigoTudo>()!.lado).Order());
        var times = points.ToDictionary(p => p, _ => new List<double>());
        var seen = new HashSet<SceneObject>();
        while (w.Time < 16.0)
        {
            double t = w.Time;
            w.Step(TestWorlds.Dt);
            foreach (var e in w.FindAllWithTag("Inimigo"))
            {
                if (!seen.Add(e)) continue;
                var at = points.FirstOrDefault(p => p.Transform.Position == e.Transform.Position && e.Transform.Rotation == Quaternion.Identity);
                if (at is not null) times[at].Add(t);
            }
        }
        foreach (var (_, ts) in times)
        {
            Assert.InRange(ts[0], 5.0 - 1e-3, 5.0 + TestWorlds.Dt);
            Assert.True(ts.Count >= 3, $"only {ts.Count} enemies");
            for (int i = 1; i < ts.Count; i++) Assert.InRange(ts[i] - ts[i - 1], 3.0 - TestWorlds.Dt, 4.0 + TestWorlds.Dt);
        }
    }

    [Fact]
    public void Outside_the_boss_scene_a_point_makes_nothing_on_its_own()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        Assert.NotEmpty(w.FindAllWithTag("Spawn"));
        var ponto = w.FindAllWithTag("Spawn")[0].GetComponent<script_spawnInimigoTudo>()!;
        w.Run(1);
        Assert.False(ponto.IsInvoking(nameof(script_spawnInimigoTudo.SpawnInimigo2)));
    }

    [Fact]
    public void Destruir_in_the_boss_scene_stops_the_points_own_enemies_at_once()
    {
        var w = GameWorlds.New(scene_gameBossOff_01.Name);
        w.RunSeconds(4.8f);
        var ponto = w.FindAllWithTag("Spawn")[0];
        Vector3 at = ponto.Transform.Position;
        ponto.GetComponent<script_spawnInimigoTudo>()!.Destruir();
        w.RunSeconds(3f);
        Assert.True(ponto.IsDestroyed);
        Assert.DoesNotContain(w.Objects, o => o.Tag == "Inimigo" && MathF.Abs(o.Transform.Position.X - at.X) < 0.01f && MathF.Abs(o.Transform.Position.Z - at.Z) < 3f);
    }

    private const string Archer = """
        # fire ahead while walking the front leg back and forth, then round the corner and back
        at 0.5 fire 1 0
        at 0.5 move 0.7 0 for 4
        at 6 move -0.7 0 for 4
        at 12 move 0.7 0 for 3
        at 20 fire -1 0.1
        at 20 move -0.7 0 for 3
        at 30 fire 1 0
        at 30 move 0.7 0 for 8
        at 45 move 0.7 0 for 6
        at 60 fire -1 0
        at 60 move -0.7 0 for 5
        at 80 fire 1 0.2
        at 80 move 0.7 0 for 5
        at 100 move -0.7 0 for 4
        """;

    [Fact]
    public void Two_minutes_of_the_boss_scene_with_a_walking_archer_raise_no_error()
    {
        var w = new World(new WorldOptions { Seed = 1, Log = new MemoryLog() });
        GameContent.Register(w);
        w.LoadSceneNow(scene_gameBossOff_01.Name);
        var script = InputScript.Parse(Archer, "archer.txt");
        var made = new HashSet<SceneObject>();
        var archer = w.FindWithTag("Player")!;
        for (int f = 0; f < 120 * 60; f++)
        {
            script.Apply(w, w.FrameCount);
            // The run is about the scene going on without faults: the archer is kept alive.
            archer.GetComponent<script_playerTudo>()!.vidaAtual = 100f;
            w.Step(HeadlessRunner.FrameTime);
            foreach (var e in w.FindAllWithTag("Inimigo")) made.Add(e);
        }
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors.Select(e => e.ToString())));
        Assert.Equal(scene_gameBossOff_01.Name, w.ActiveSceneName);
        Assert.True(made.Count > 100, $"{made.Count} enemies");
        Assert.Contains(made, e => e.IsDestroyed);
    }
}
