/*
 * Runs the boss scene frame by frame and checks its enemy spawn points, its helicopter and its
 * freedom from errors over a long run. The spawn tests step a ready-made world and time what
 * appears. The two long tests build their own world with a fixed seed, apply a text script of
 * stick input before each frame, and reset the archer's life so that its death can't end the
 * scene. What they gather over the frames is judged after the loop.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

[StartsFirst]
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
        // With a first enemy at 5 s and gaps of at most 4 s, the third comes by about 13 s, so 16
        // s leaves room for the three required below.
        while (w.Time < 16.0)
        {
            // The time is read before the step, so an enemy is dated to the start of the frame
            // that made it.
            double t = w.Time;
            w.Step(TestWorlds.Dt);
            foreach (var e in w.FindAllWithTag("Inimigo"))
            {
                // Add returns false for an enemy already met, so each is considered only in the
                // first frame it is seen.
                if (!seen.Add(e)) continue;
                // An enemy is credited to a point only if it stands exactly there, unrotated, when
                // first seen. Others match no point and are left out of the timing.
                var at = points.FirstOrDefault(p => p.Transform.Position == e.Transform.Position && e.Transform.Rotation == Quaternion.Identity);
                if (at is not null) times[at].Add(t);
            }
        }
        foreach (var (_, ts) in times)
        {
            Assert.InRange(ts[0], 5.0 - 1e-3, 5.0 + TestWorlds.Dt);
            Assert.True(ts.Count >= 3, $"only {ts.Count} enemies");
            // A gap can be off by a frame at either end, because enemies only appear on whole
            // frames.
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
        // This stops just short of the first enemy at 5 s. The 3 s run after Destruir then passes
        // that moment, so a timer left running would show itself.
        w.RunSeconds(4.8f);
        var ponto = w.FindAllWithTag("Spawn")[0];
        // The position is copied now because the point will be destroyed by the time it is
        // compared.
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
        // The fixed seed makes the random draws repeat, so a failure can be reproduced.
        var w = new World(new WorldOptions { Seed = 1, Log = new MemoryLog() });
        GameContent.Register(w);
        w.LoadSceneNow(scene_gameBossOff_01.Name);
        var script = InputScript.Parse(Archer, "archer.txt");
        var made = new HashSet<SceneObject>();
        var archer = w.FindWithTag("Player")!;
        for (int f = 0; f < 120 * 60; f++)
        {
            // Input goes in before the step, so that the frame about to run sees it.
            script.Apply(w, w.FrameCount);
            // The run is about the scene going on without faults: the archer is kept alive.
            archer.GetComponent<script_playerTudo>()!.vidaAtual = 100f;
            w.Step(HeadlessRunner.FrameTime);
            // The set keeps enemies after they leave the scene, which lets the last assertion find
            // destroyed ones.
            foreach (var e in w.FindAllWithTag("Inimigo")) made.Add(e);
        }
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors.Select(e => e.ToString())));
        Assert.Equal(scene_gameBossOff_01.Name, w.ActiveSceneName);
        // At the slowest pace a point makes its first enemy at 5 s and 28 more by 120 s, so four
        // points give 116 and 100 is a safe floor.
        Assert.True(made.Count > 100, $"{made.Count} enemies");
        Assert.Contains(made, e => e.IsDestroyed);
    }

    private const string ToTheBackLeg = """
        # round the corner behind the start onto the back leg, then stand and shoot up
        at 0.5 move -0.7 0 for 14
        at 16 fire 0.2 1 for 14
        """;

    [Fact]
    public void On_the_back_leg_the_helicopter_flies_between_its_walls_fires_and_carries_enemies()
    {
        var w = new World(new WorldOptions { Seed = 1, Log = new MemoryLog() });
        GameContent.Register(w);
        w.LoadSceneNow(scene_gameBossOff_01.Name);
        var script = InputScript.Parse(ToTheBackLeg, "back.txt");
        var archer = w.FindWithTag("Player")!;
        var heli = w.Find("obj_chefaoHeli")!.GetComponent<script_chefaoHeliTudo>()!;
        var rig = w.Find("prefab_obj_camera")!.GetComponent<script_cameraTudo>()!;
        // Null means not seen yet. Each is set once, in the first frame its event shows, and stays
        // null if it never happens.
        double? arrived = null, firstShot = null, firstCarry = null;
        float minX = float.MaxValue, maxX = float.MinValue;
        var turns = 0;
        float lastV = heli.velocidade;
        for (int f = 0; f < 32 * 60; f++)
        {
            script.Apply(w, w.FrameCount);
            archer.GetComponent<script_playerTudo>()!.vidaAtual = 100f;
            w.Step(HeadlessRunner.FrameTime);
            // The camera rig's side number tells when the archer has reached the back leg, and
            // both helicopter delays are counted from here.
            if (arrived is null && rig.cameraLado == 3) arrived = w.Time;
            if (firstShot is null && w.Find("prefab_obj_tiroHeli") is not null) firstShot = w.Time;
            if (firstCarry is null && heli.inimigoCarregado is not null) firstCarry = w.Time;
            minX = MathF.Min(minX, heli.Transform.Position.X);
            maxX = MathF.Max(maxX, heli.Transform.Position.X);
            // A change in velocidade from the last frame counts as a turn, so the value must hold
            // steady between walls.
            if (heli.velocidade != lastV) { turns++; lastV = heli.velocidade; }
            Assert.Equal(7f, heli.Transform.Position.Y, 3);
        }
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors.Select(e => e.ToString())));
        Assert.Equal(scene_gameBossOff_01.Name, w.ActiveSceneName);
        Assert.NotNull(arrived);
        // It opens fire 5 s after the archer reaches its leg and lowers the first enemy 2 s later.
        Assert.InRange(firstShot!.Value - arrived!.Value, 5.0 - 0.05, 5.0 + 0.05);
        // Both delays start at the arrival: 5 s to the first shot plus 2 s more makes 7.
        Assert.InRange(firstCarry!.Value - arrived.Value, 7.0 - 0.05, 7.0 + 0.05);
        // Each bound works both ways: the helicopter must get at least 9 units out on this side
        // but not past 14.
        Assert.InRange(minX, -14f, -9f);
        Assert.InRange(maxX, 9f, 14f);
        Assert.True(turns >= 4, $"{turns} turns at the walls");
    }
}
