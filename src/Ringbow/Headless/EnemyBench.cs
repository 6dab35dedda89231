using System.Diagnostics;
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Headless;

/// <summary>Headless cost of one frame of the first boss level with fifty enemies alive on the archer's leg, the archer walking and shooting.</summary>
public static class EnemyBench
{
    public const string Scene = "scene_gameBossOff_01";
    public const int Enemies = 50;
    private const int Warmup = 1200;
    private const int DefaultFrames = 6000;
    private const float Vida = 1e6f;

    public const string Flag = "--bench-enemies";

    /// <summary>Runs the bench from a command line holding <see cref="Flag"/>; the other options are the game's own.</summary>
    public static int FromArgs(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = Options.Parse(args.Where(a => a != Flag).ToArray(), out string? error);
        if (options is null)
        {
            stderr.WriteLine($"ringbow: {error}");
            return 2;
        }
        return Run(options, stdout);
    }

    public static int Run(Options options, TextWriter stdout)
    {
        if (!BenchStage.TryFrames(options, DefaultFrames, stdout, out int frames)) return ExitCodes.BadInput;
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.LoadSceneNow(Scene);
        world.Step(HeadlessRunner.FrameTime);
        var player = world.FindWithTag("Player");
        var move = world.Find("joyMove")?.GetComponent<OnScreenStick>();
        var aim = world.Find("joyTiro")?.GetComponent<OnScreenStick>();
        var points = world.FindAllWithTag("Spawn").Select(o => o.GetComponent<script_spawnInimigoTudo>()!).ToArray();
        var ponto = points.FirstOrDefault(p => p.lado == 1);
        if (player is null || move is null || aim is null || ponto is null)
        {
            stdout.WriteLine("bench: scene has no player, sticks or spawn point on side 1");
            return 2;
        }
        var archer = player.GetComponent<script_playerTudo>()!;
        // Fifty enemies can outdo any health bar in one frame; the archer must stay for the whole run.
        archer.vidaMaxBase = Vida;
        // Only the bench makes enemies: the points' own timer and the director's waves are stopped.
        foreach (var p in points) p.CancelInvoke(nameof(script_spawnInimigoTudo.SpawnInimigo2));
        world.Find("prefab_obj_admGame")?.GetComponent<script_admGameOff>()?.CancelInvoke(nameof(script_admGameOff.SpawnInimigo));

        float dir = 1f;
        void Frame()
        {
            float x = player.Transform.Position.X;
            if (x > -5f) dir = -1f;
            if (x < -16f) dir = 1f;
            world.Input.BeginFeed();
            world.Input.EndFeed();
            move.Push(new Vector2(dir, 0));
            aim.Push(new Vector2(dir, 0.1f));
            archer.vidaAtual = Vida;
            BenchStage.StayOnLeg(player, -CornerClear, CornerClear);
            world.Step(HeadlessRunner.FrameTime);
        }

        int made = 0;
        for (int i = 0; i < Warmup; i++) { made += TopUp(world, ponto); Frame(); }
        var stats = new FrameStats(frames, world);
        long alive = 0;
        for (int i = 0; i < frames; i++)
        {
            made += TopUp(world, ponto);
            stats.Sample(Frame);
            alive += BenchStage.EnemiesAlive(world);
            if (world.ActiveSceneName != Scene)
            {
                stdout.WriteLine($"bench: the scene changed to {world.ActiveSceneName} at frame {i}");
                return 2;
            }
        }
        int axes = world.Objects.Count(o => o.GetComponent<script_machadoTudo>() is not null);
        stdout.WriteLine($"{Enemies} enemies on the archer's leg: scene {world.ActiveSceneName}, {frames} frames after {Warmup} warm-up frames, "
            + $"{alive / (double)frames:F1} enemies alive after a frame on average, {made} made in all, {world.Objects.Count} objects, {world.Physics.BodyCount} bodies, {axes} axes at the end");
        stats.Print(stdout);
        if (world.ErrorCount > 0) { stdout.WriteLine($"  errors: {world.ErrorCount}: {world.Errors[0].Message}"); return 3; }
        return 0;
    }

    // Clear of both corners of the leg.
    private const float CornerClear = 18f;


    /// <summary>Brings the enemies back up to <see cref="Enemies"/> through a spawn point of the archer's side.</summary>
    private static int TopUp(World world, script_spawnInimigoTudo ponto)
    {
        int missing = Enemies - BenchStage.EnemiesAlive(world);
        for (int i = 0; i < missing; i++) ponto.SpawnInimigo(false, 0f);
        return Math.Max(missing, 0);
    }
}
