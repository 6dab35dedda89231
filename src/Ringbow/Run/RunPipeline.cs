namespace Ringbow.Run;

/// <summary>
/// One run of the game, headless or in a window, live, scripted or replayed: the host checked, the
/// inputs read and checked, the log, the world made from its start and its scene loaded, the loop fed
/// by the step source, then the settings saved, the dump written and the exit code. A fault found on
/// the way ends the run with one line and the code it carries.
/// </summary>
public static class RunPipeline
{
    public static int Run(Options options, TextWriter stderr, RunHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        ArgumentNullException.ThrowIfNull(host);
        if (host.Unavailable() is { } unavailable) return Stop(stderr, unavailable);
        var inputs = RunInputs.Check(options, host.RunFrames(options), out var stop);
        if (inputs is null) return Stop(stderr, stop!);

        using var log = host.OpenLog(options, stderr);
        var start = RunStart.For(inputs);
        using var online = GameSetup.OnlinePlay(start.Server, log);
        using (host)
        {
            var world = host.Open(start, inputs, log, online, out stop);
            if (world is null) return Stop(stderr, stop!);
            host.Loop();
            host.Close();
            bool saved = !start.SavesSettings || GameSetup.SaveSettings(world, stderr);
            if (options.DumpPath is not null && !OutputFile.WriteDump(world, options.DumpPath, stderr)) return ExitCodes.NoWindow;
            if (inputs.Script is { DumpsFailed: > 0 } script)
            {
                stderr.WriteLine($"ringbow: {script.DumpsFailed} of the script's dumps could not be written (the reason is above); exit code {ExitCodes.NoWindow}");
                return ExitCodes.NoWindow;
            }
            return ExitCodes.AtEnd(world.ErrorCount + host.OtherErrors, saved);
        }
    }

    private static int Stop(TextWriter stderr, RunStop stop)
    {
        stderr.WriteLine(stop.Message);
        return stop.Code;
    }
}
