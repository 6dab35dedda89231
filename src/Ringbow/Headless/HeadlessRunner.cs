using Ringbow.Platform;

namespace Ringbow.Headless;

/// <summary>Runs the game loop without a window at a fixed 1/60 s frame time, then writes the dump.</summary>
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
        var world = GameSetup.CreateWorld(options, new GameLog(stderr, options.Verbose));
        string? scene = GameSetup.StartScene(world, options, out string? error);
        if (scene is null) { stderr.WriteLine(error); return ExitCodes.BadInput; }
        world.LoadSceneNow(scene);
        if (script is { HasKeys: true }) world.Log.Warning("script: key commands are read by the window; a headless run ignores them");

        for (long f = 0; f < options.Frames && !world.QuitRequested; f++)
        {
            if (script is not null) script.Apply(world, world.FrameCount);
            else { world.Input.BeginFeed(); world.Input.EndFeed(); }
            world.Step(FrameTime);
        }
        bool saved = GameSetup.SaveSettings(world, stderr);

        if (options.DumpPath is not null && !OutputFile.WriteDump(world, options.DumpPath, stderr)) return ExitCodes.NoWindow;
        return ExitCodes.AtEnd(world.ErrorCount, saved);
    }
}
