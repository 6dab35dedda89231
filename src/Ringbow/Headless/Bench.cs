/*
 * Times single frames of a level in two passes: the player walking back and forth, then the same
 * walk while shooting among enemies topped up to ten. Each pass builds its own world, runs warm-up
 * frames untimed, then hands the same local frame function to FrameStats for each sample. That
 * function sets the sticks, restores the player's health and steps the world. A non-zero code from
 * the first pass ends the run before the second.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Headless;

/// <summary>Headless cost of one frame of the first level: the archer walking, then walking and shooting among ten enemies.</summary>
public static class Bench
{
    private const int Warmup = 600;
    private const int DefaultFrames = 6000;

    public static int Run(Options options, TextWriter stdout)
    {
        if (!BenchStage.TryFrames(options, DefaultFrames, stdout, out int frames)) return ExitCodes.BadInput;
        int code = Measure(options, stdout, frames, "walking", enemies: 0, fire: false);
        if (code != 0) return code;
        return Measure(options, stdout, frames, "walking and shooting among 10 enemies", enemies: 10, fire: true);
    }

    private static int Measure(Options options, TextWriter stdout, int frames, string label, int enemies, bool fire)
    {
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.LoadSceneNow(options.Scene ?? GameSetup.FirstLevel);
        var player = world.FindWithTag("Player");
        var move = world.Find("joyMove")?.GetComponent<OnScreenStick>();
        var aim = world.Find("joyTiro")?.GetComponent<OnScreenStick>();
        if (player is null || move is null || aim is null) { stdout.WriteLine("bench: scene has no player or sticks"); return 2; }
        var playerScript = player.GetComponent<script_playerTudo>()!;

        float dir = 1f;
        void Frame()
        {
            float x = player.Transform.Position.X;
            // Between -15 and -1 neither test holds, so dir keeps its last value and the player
            // walks the whole stretch before turning.
            if (x > -1f) dir = -1f;
            if (x < -15f) dir = 1f;
            world.Input.BeginFeed();
            world.Input.EndFeed();
            move.Push(new Vector2(dir, 0));
            if (fire) aim.Push(new Vector2(dir, 0.15f));
            // Keep the crowd: top the enemies up and keep the archer alive.
            if (enemies > 0 && world.FrameCount % 30 == 0) TopUp(world, enemies);
            // Refilled before each step, so damage does not add up over thousands of frames and
            // end the walk.
            playerScript.vidaAtual = 100f;
            BenchStage.StayOnLeg(player, -18f, PitEdge);
            world.Step(HeadlessRunner.FrameTime);
        }

        for (int i = 0; i < Warmup; i++) Frame();
        var stats = new FrameStats(frames, world);
        string scene = world.ActiveSceneName;
        for (int i = 0; i < frames; i++)
        {
            stats.Sample(Frame);
            // The player and sticks were looked up once in the starting scene, so after a change
            // the samples would no longer measure this walk.
            if (world.ActiveSceneName != scene)
            {
                stdout.WriteLine($"bench: the scene changed to {world.ActiveSceneName} at frame {i}");
                return 2;
            }
        }
        int arrows = world.Objects.Count(o => o.GetComponent<script_tiroTudo>() is not null);
        stdout.WriteLine($"{label}: scene {world.ActiveSceneName}, {frames} frames after {Warmup} warm-up frames, {world.Objects.Count} objects, {world.Physics.BodyCount} bodies, {arrows} arrows at the end");
        stats.Print(stdout);
        // The count is the world's own, so errors from the warm-up frames fail the pass too.
        if (world.ErrorCount > 0) { stdout.WriteLine($"  errors: {world.ErrorCount}: {world.Errors[0].Message}"); return 3; }
        return 0;
    }

    // The first leg's ground has a pit from x = 3 to 5; the walk turns at -1.
    private const float PitEdge = 1f;

    private static void TopUp(World world, int wanted)
    {
        for (int i = BenchStage.EnemiesAlive(world); i < wanted; i++)
        {
            // Spreads a full refill over distinct places: i = 0, 1, 2, 3 gives x = -18, -11, -4,
            // -14. With nine of ten alive, i starts at 9 and the replacement appears at -6.
            float x = -18f + (i * 7 % 17);
            var e = world.Instantiate(CombatTemplates.Enemy, new Vector3(x, 0.05f, 0f), Quaternion.Identity);
            e.GetComponent<script_inimigoTudo>()!.StatusSet(30f);
        }
    }
}
