using System.Diagnostics;
using Ringbow.Platform;

namespace Ringbow.Headless;

/// <summary>
/// Runs the game loop without a window at a fixed 1/60 s frame time, then writes the dump. Online
/// runs keep to the wall clock, 60 frames a second, so script times are real seconds and two
/// processes playing together meet.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(Options options, TextWriter stderr)
    {
        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            script = InputScript.Load(options.ScriptPath, options.Frames, out string? scriptError);
            if (script is null) { stderr.WriteLine(scriptError); return ExitCodes.BadInput; }
        }
        if (options.DumpPath is not null && OutputFile.CannotWrite(options.DumpPath) is { } dumpError)
        {
            stderr.WriteLine($"cannot write dump {options.DumpPath}: {dumpError}");
            return ExitCodes.BadInput;
        }

        // No log file for headless runs: warnings and errors go with the runner's own messages.
        var log = new GameLog(stderr, options.Verbose);
        using var online = GameSetup.OnlinePlay(options, log);
        var world = GameSetup.CreateWorld(options, log, online: online);
        string? scene = GameSetup.StartScene(world, options, out string? error);
        if (scene is null) { stderr.WriteLine(error); return ExitCodes.BadInput; }
        world.LoadSceneNow(scene);
        if (script is { HasKeys: true }) world.Log.Warning("script: key commands are read by the window; a headless run ignores them");

        var pace = new WallPace();
        for (long f = 0; f < options.Frames && !world.QuitRequested; f++)
        {
            if (options.Server is not null || world.Network.IsOnline) pace.Wait();
            if (script is not null) script.Apply(world, world.FrameCount);
            else { world.Input.BeginFeed(); world.Input.EndFeed(); }
            world.Step(FrameTime);
        }
        bool saved = GameSetup.SaveSettings(world, stderr);

        if (options.DumpPath is not null && !OutputFile.WriteDump(world, options.DumpPath, stderr)) return ExitCodes.NoWindow;
        return ExitCodes.AtEnd(world.ErrorCount, saved);
    }

    /// <summary>Holds each frame until its time on the wall clock, 60 a second; a late frame goes at once, and at most a few catch up.</summary>
    private sealed class WallPace
    {
        private const double MaxBehind = 0.1;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _due = double.NaN;

        public void Wait()
        {
            double now = _clock.Elapsed.TotalSeconds;
            if (double.IsNaN(_due) || _due < now - MaxBehind) _due = now;
            while (_due - now > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(_due - now - 0.001));
                now = _clock.Elapsed.TotalSeconds;
            }
            while (now < _due) { Thread.SpinWait(50); now = _clock.Elapsed.TotalSeconds; }
            _due += 1.0 / InputScript.FrameRate;
        }
    }
}
