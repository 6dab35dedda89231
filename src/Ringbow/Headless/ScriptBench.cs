using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ringbow.Platform;

namespace Ringbow.Headless;

/// <summary>
/// What a long input script costs: parsing a million lines, and feeding a frame from a script of ten
/// thousand lines and from one of a million (one command a frame in both), which should cost alike.
/// </summary>
public static class ScriptBench
{
    public const string Flag = "--bench-script";
    private const int Lines = 1_000_000, ShortLines = 10_000;
    private const int WarmUp = 600, Frames = 6000;

    /// <summary>Runs the bench from a command line holding <see cref="Flag"/>; the other options are the game's own.</summary>
    public static int FromArgs(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = Options.Parse(args.Where(a => a != Flag).ToArray(), out string? error);
        if (options is null)
        {
            stderr.WriteLine($"ringbow: {error}");
            return ExitCodes.BadInput;
        }
        return Run(options, stdout);
    }

    public static int Run(Options options, TextWriter stdout)
    {
        string text = Script(Lines);
        InputScript.Parse(Script(ShortLines), "warm-up.txt");
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        var big = InputScript.Parse(text, "big.txt");
        double parseMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        stdout.WriteLine($"parse: {big.Count} commands from {text.Length / 1e6:F1} MB of text in {parseMs:F0} ms, {bytes / 1e6:F0} MB allocated");

        Feed(options, stdout, InputScript.Parse(Script(ShortLines), "short.txt"), $"{ShortLines}-line script");
        Feed(options, stdout, big, $"{Lines}-line script");
        return ExitCodes.Ok;
    }

    /// <summary>One command a frame, cycling through holds, releases and taps, for <paramref name="lines"/> frames.</summary>
    private static string Script(int lines)
    {
        var sb = new StringBuilder(lines * 28);
        string[] commands = ["move 0.7 0.7 for 0.5", "fire 0.5 0.2", "release fire", "tap 1280 900", "release move"];
        for (int i = 0; i < lines; i++)
            sb.Append("at ").Append((i / (double)InputScript.FrameRate).ToString("0.####", CultureInfo.InvariantCulture))
              .Append(' ').Append(commands[i % commands.Length]).Append('\n');
        return sb.ToString();
    }

    private static void Feed(Options options, TextWriter stdout, InputScript script, string label)
    {
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.LoadSceneNow(options.Scene ?? GameSetup.FirstLevel);
        for (long f = 0; f < WarmUp; f++) script.Apply(world, f);
        var stats = new FrameStats(Frames);
        long frame = WarmUp;
        for (int i = 0; i < Frames; i++) stats.Sample(() => script.Apply(world, frame++));
        stdout.WriteLine($"feeding a frame from a {label} (input only, no step), {Frames} frames:");
        stats.Print(stdout);
    }
}
