/*
 * Plays many random games side by side and sorts them by how they ended. FromArgs reads the
 * options and prints the report; RunMany deals out seeds and scenes and starts RunOne on pool
 * tasks. RunOne builds its own world and log, parses the text RandomScript made from the seed,
 * then alternates script input and world steps, checking positions as it goes. The tasks share a
 * semaphore that bounds how many run at once and a result array in which a run writes to its own
 * index.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;

namespace Ringbow.Headless;

/// <summary>
/// Random-input soak: many short headless runs, each from its own seed, with a script of random
/// stick holds (long diagonal walk-and-jump holds among them), fire holds, taps and button presses,
/// across every scene. Reports the runs that crashed, hung, met a hook error or left an object
/// non-finite, with the seeds that reproduce them.
/// </summary>
public static class Soak
{
    public const string Flag = "--soak";

    /// <summary>A run that takes longer than this on the wall clock counts as hung.</summary>
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Names for the script's press command. A scene need not hold them: InputScript logs a warning
    /// and goes on when no such button is found.
    /// </summary>
    private static readonly string[] Buttons =
        { "btn_voltar", "btn_jogar", "btn_1jogador", "btn_2jogadores", "btn_passar", "btn_creditos" };

    private static readonly string[] Targets =
        { "prefab_obj_bau", "prefab_obj_teleportador", "prefab_obj_onca", "prefab_obj_inimigo", "prefab_obj_item" };

    /// <summary>
    /// NonFinite and Crash end a run on the spot, while HookErrors is judged after the last frame,
    /// so a run that had both reports the former.
    /// </summary>
    public enum Outcome { Clean, HookErrors, NonFinite, Crash, Hang }

    public readonly record struct Result(ulong Seed, string Scene, Outcome Outcome, string Detail);

    /// <summary><c>--soak N [--seed S] [--seconds T]</c>: N runs of T seconds (default 20) from seeds S, S+1, ...</summary>
    public static int FromArgs(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Exit status: 2 for a bad command line, 3 when at least one run was not Clean, otherwise
        // 0.
        if (!TryParse(args, out int runs, out ulong seed, out int seconds, out string? error))
        {
            stderr.WriteLine($"ringbow: {error}");
            return 2;
        }
        var sw = Stopwatch.StartNew();
        var results = RunMany(runs, seed, seconds);
        var failed = results.Where(r => r.Outcome != Outcome.Clean).ToList();
        foreach (var r in failed) stdout.WriteLine($"  {r.Outcome}: seed {r.Seed}, {r.Scene}: {r.Detail}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {runs} runs of {seconds} s in {sw.Elapsed.TotalSeconds:F1} s: {Count(results, Outcome.Crash)} crashes, {Count(results, Outcome.Hang)} hangs, " +
            $"{Count(results, Outcome.HookErrors)} with hook errors, {Count(results, Outcome.NonFinite)} left non-finite"));
        if (failed.Count > 0) stdout.WriteLine("failed seeds: " + string.Join(' ', failed.Select(r => r.Seed)));
        return failed.Count == 0 ? 0 : 3;
    }

    private static int Count(IEnumerable<Result> results, Outcome o) => results.Count(r => r.Outcome == o);

    private static bool TryParse(string[] args, out int runs, out ulong seed, out int seconds, out string? error)
    {
        runs = 0; seed = 1; seconds = 20; error = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument. TryParse fails on null, so a flag without its value
            // gets the same message as a bad value.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case Flag:
                    // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are refused
                    // before the range test.
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1 || runs > 1_000_000)
                    { error = "--soak needs a number of runs from 1 to 1000000"; return false; }
                    i++; break;
                case "--seed":
                    if (!ulong.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
                    { error = "--seed needs a whole number, 0 or more"; return false; }
                    i++; break;
                case "--seconds":
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds < 1 || seconds > 3600)
                    { error = "--seconds needs a whole number of seconds from 1 to 3600"; return false; }
                    i++; break;
                case "--headless": break;
                default: error = $"unknown option '{args[i]}' for the soak (it takes --soak N, --seed S, --seconds T)"; return false;
            }
        }
        return true;
    }

    /// <summary>Runs <paramref name="runs"/> soak runs in parallel; run k uses seed <paramref name="firstSeed"/> + k and the k-th scene in turn.</summary>
    public static IReadOnlyList<Result> RunMany(int runs, ulong firstSeed, int seconds)
    {
        var scenes = SceneNames();
        var results = new Result[runs];
        var tasks = new Task[runs];
        using var gate = new SemaphoreSlim(Environment.ProcessorCount);
        for (int k = 0; k < runs; k++)
        {
            // The lambda needs its own copy: a for loop has one k for all its turns, and a task
            // may start after k has moved on.
            int run = k;
            ulong seed = firstSeed + (ulong)k;
            // Scenes repeat once used up: with 3 scenes and first seed 10, run 4 gets seed 14 and
            // scene 1.
            string scene = scenes[k % scenes.Count];
            // Taken before the task starts, so this loop blocks while as many runs as there are
            // processors are under way. The finally below gives the slot back even when the run
            // throws.
            gate.Wait();
            var work = Task.Run(() =>
            {
                try { results[run] = RunOne(seed, scene, seconds); }
                finally { gate.Release(); }
            });
            tasks[run] = work;
        }
        for (int k = 0; k < runs; k++)
        {
            // Wait returns false on timeout without stopping the task, so the result is filled in
            // here. If the task threw, Wait rethrows that as an AggregateException.
            if (!tasks[k].Wait(HangAfter))
                results[k] = new Result(firstSeed + (ulong)k, scenes[k % scenes.Count], Outcome.Hang, $"still running after {HangAfter.TotalSeconds:F0} s");
        }
        return results;
    }

    /// <summary>
    /// Builds a throwaway world just to ask for its scenes. Ordinal order keeps the pairing of run
    /// number and scene independent of culture and of registration order.
    /// </summary>
    private static List<string> SceneNames()
    {
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        GameContent.Register(w);
        return w.SceneNames.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>One run: a fresh world in <paramref name="scene"/>, driven by <see cref="RandomScript"/> for <paramref name="seconds"/>.</summary>
    public static Result RunOne(ulong seed, string scene, int seconds)
    {
        var log = new MemoryLog();
        var world = new World(new WorldOptions { Seed = seed, Log = log });
        GameContent.Register(world);
        int frames = seconds * (int)InputScript.FrameRate;
        // Building the world comes before the try, so an exception there faults the task instead
        // of becoming a Crash result.
        try
        {
            // No run length is passed to Parse, because holds may outlast the run: a 9 s hold in a
            // 5 s soak would otherwise be refused as a fault.
            var script = InputScript.Parse(RandomScript(seed, seconds), $"soak-{seed}");
            world.LoadSceneNow(scene);
            for (int f = 0; f < frames && !world.QuitRequested; f++)
            {
                script.Apply(world, world.FrameCount);
                world.Step(HeadlessRunner.FrameTime);
                // Checked after each step, so the frame reported is the one where the bad position
                // first showed.
                if (NonFinite(world) is { } bad)
                    return new Result(seed, scene, Outcome.NonFinite, $"'{bad}' at frame {world.FrameCount}");
            }
        }
        catch (Exception e)
        {
            return new Result(seed, scene, Outcome.Crash, $"frame {world.FrameCount}: {e.GetType().Name}: {e.Message}");
        }
        // Errors the world counted without throwing out of Step end up here. The log's first
        // matching line is preferred, with the world's own first error as fallback.
        if (world.ErrorCount > 0)
        {
            string first = log.Lines.FirstOrDefault(l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("refused", StringComparison.Ordinal)) ?? world.Errors[0].Message;
            return new Result(seed, scene, Outcome.HookErrors, $"{world.ErrorCount} error(s), the first: {first}");
        }
        return new Result(seed, scene, Outcome.Clean, "");
    }

    /// <summary>
    /// Name of the first object with a NaN or infinite coordinate, or null when all positions are
    /// finite.
    /// </summary>
    private static string? NonFinite(World world)
    {
        foreach (var o in world.Objects)
        {
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return o.Name;
        }
        return null;
    }

    /// <summary>A random input script of <paramref name="seconds"/> from <paramref name="seed"/>, in the script format.</summary>
    public static string RandomScript(ulong seed, int seconds)
    {
        // The mask gives the script a different seed from the one handed to the world. Adding,
        // dropping or reordering draws below changes the script an existing seed yields.
        var rng = new Rng(seed ^ 0x50A4_50A4_50A4_50A4UL);
        var sb = new StringBuilder();
        float t = 0f;
        while (t < seconds)
        {
            t += rng.Range(0.05f, 1.5f);
            // Drops a command that would fall at or past the end, since t may have grown beyond it
            // in the line above.
            if (t >= seconds) break;
            // The limits below are cumulative: 66 to 72 is a release, 7 picks in 100. The integer
            // draws here count on Range including its upper bound, as Length - 1 shows.
            int pick = rng.Range(1, 100);
            // Pushes (±0.7, 0.7), about 0.99 long and so just within the stick's radius. A later
            // move replaces the hold and a release ends it, so it may last less than its 3 to 10
            // s.
            if (pick <= 20) Line(sb, t, $"move {Sign(rng) * 0.7f:F2} 0.70 for {rng.Range(3f, 10f):F2}");
            else if (pick <= 45) Line(sb, t, $"move {rng.Range(-1f, 1f):F2} {rng.Range(-1f, 1f):F2} for {rng.Range(0.1f, 6f):F2}");
            else if (pick <= 65) Line(sb, t, $"fire {rng.Range(-1f, 1f):F2} {rng.Range(-1f, 1f):F2} for {rng.Range(0.1f, 3f):F2}");
            else if (pick <= 72) Line(sb, t, rng.Range(0, 1) == 0 ? "release move" : "release fire");
            else if (pick <= 85) Line(sb, t, $"tap {rng.Range(0f, 2560f):F0} {rng.Range(0f, 1440f):F0}");
            else if (pick <= 93) Line(sb, t, "tap-object " + Targets[rng.Range(0, Targets.Length - 1)]);
            else Line(sb, t, "press " + Buttons[rng.Range(0, Buttons.Length - 1)]);
        }
        return sb.ToString();
    }

    private static float Sign(Rng rng) => rng.Range(0, 1) == 0 ? -1f : 1f;

    private static void Line(StringBuilder sb, float t, string command)
        => sb.Append(CultureInfo.InvariantCulture, $"at {t:F2} {command}\n");
}
