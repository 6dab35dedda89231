/*
 * Opens a real window on the first level, lets a scripted walk steer the player, and prints how
 * long the frames took. Run first lets some frames pass untimed, then after each timed frame
 * copies the window's own update and draw spans into arrays that Mean, MeanSum and P99 summarise.
 * The exit code tells how it went: 0 for a clean run, 1 when there is no window or it closes
 * before a timed frame, 2 when the scene lacks the player or stick, 3 when the world counted
 * errors.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringbow.Platform.UI;
using Ringbow.Replay;

namespace Ringbow.Desktop;

/// <summary>
/// The window's cost per frame: the first level at 1280×720 with the archer walking back and forth, about
/// ten seconds of frames; with <c>--record</c> the input also goes to that file.
/// </summary>
public static class WindowBench
{
    public const int Width = 1280, Height = 720;
    public const int WarmUpFrames = 60, Frames = 600;

    public static int Run(Options options, TextWriter stdout, TextWriter stderr)
    {
        if (DisplayCheck.Missing() is { } why)
        {
            stderr.WriteLine($"ringbow: {why}");
            return 1;
        }
        var log = new GameLog(stderr, options.Verbose);
        using var online = GameSetup.OnlinePlay(options, log);
        using var window = GameWindow.Open(options, log, online, out string? error, GameSetup.FirstLevel, (Width, Height));
        if (window is null)
        {
            stderr.WriteLine($"ringbow: {error}");
            return 1;
        }
        // Otherwise switching to another window could pause the game in the middle of the
        // measurement.
        window.Shell.PauseOnFocusLoss = false;
        var world = window.World;
        var player = world.FindWithTag("Player");
        var stick = world.Find(StepInput.MoveStick)?.GetComponent<OnScreenStick>();
        if (player is null || stick is null) { stdout.WriteLine("bench: scene has no player or move stick"); return 2; }

        float dir = 1f;
        void Walk(StepInput step)
        {
            // Between the two bounds dir keeps its value, so the player turns only at the ends: at
            // x = -0.5 it becomes -1 and stays so until x drops below -15.
            float x = player.Transform.Position.X;
            if (x > -1f) dir = -1f;
            if (x < -15f) dir = 1f;
            step.Move += new Vector2(dir, 0);
        }

        window.Drive = Walk;
        for (int i = 0; i < WarmUpFrames; i++)
            if (!window.Frame()) return 1;

        var update = new double[Frames];
        var draw = new double[Frames];
        var updateCpu = new double[Frames];
        var drawCpu = new double[Frames];
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int done = 0;
        for (; done < Frames; done++)
        {
            // An early close leaves done at the number of completed frames; later entries are
            // still zero, so the statistics take done rather than Frames.
            if (!window.Frame()) break;
            update[done] = window.UpdateMs;
            draw[done] = window.DrawMs;
            updateCpu[done] = window.UpdateCpuMs;
            drawCpu[done] = window.DrawCpuMs;
        }
        // Stopped before the recording is finished, so that work does not lower the fps figure.
        wall.Stop();
        window.FinishRecording();
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        // With no frames, Average would throw on an empty sequence and the divisions by done would
        // mean nothing.
        if (done == 0) return 1;

        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(inv, $"window {Width}x{Height}, scene {world.ActiveSceneName}, {done} frames after {WarmUpFrames} warm-up frames, target {world.TargetFrameRate} fps, {window.Ticks} steps in all"));
        stdout.WriteLine(options.RecordPath is { } record ? $"recording to {record}" : "recording in memory only");
        stdout.WriteLine(string.Create(inv, $"fps: {done / wall.Elapsed.TotalSeconds:F1} ({wall.Elapsed.TotalSeconds:F2} s)"));
        stdout.WriteLine(string.Create(inv, $"update: mean {Mean(update, done):F3} ms, p99 {P99(update, done):F3} ms"));
        stdout.WriteLine(string.Create(inv, $"draw:   mean {Mean(draw, done):F3} ms, p99 {P99(draw, done):F3} ms"));
        stdout.WriteLine(string.Create(inv, $"update+draw: mean {MeanSum(update, draw, done):F3} ms per frame"));
        // The same spans in the main thread's own CPU time: without its waits for the display server and the
        // time other programs had its core.
        if (ThreadClock.Available)
        {
            stdout.WriteLine(string.Create(inv, $"update, thread CPU: mean {Mean(updateCpu, done):F3} ms, p99 {P99(updateCpu, done):F3} ms"));
            stdout.WriteLine(string.Create(inv, $"draw, thread CPU:   mean {Mean(drawCpu, done):F3} ms, p99 {P99(drawCpu, done):F3} ms"));
        }
        stdout.WriteLine(string.Create(inv, $"process CPU, every thread (the GL driver's too): {cpuMs / done:F3} ms per frame"));
        // Checked last, so the figures are printed even for a run that had errors.
        if (world.ErrorCount > 0) { stdout.WriteLine($"errors: {world.ErrorCount}"); return 3; }
        return 0;
    }

    private static double Mean(double[] v, int n) => v.Take(n).Average();

    private static double MeanSum(double[] a, double[] b, int n) => Enumerable.Range(0, n).Average(i => a[i] + b[i]);

    /// <summary>
    /// Sorts the first n values and picks by rank: 600 frames give index 594, with five values
    /// ranked above it; up to 100 frames give the slowest one.
    /// </summary>
    private static double P99(double[] v, int n)
    {
        var sorted = v.Take(n).Order().ToArray();
        return sorted[Math.Min(n - 1, n * 99 / 100)];
    }
}
