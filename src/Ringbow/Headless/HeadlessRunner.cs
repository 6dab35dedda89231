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
            try { script = InputScript.Parse(File.ReadAllText(options.ScriptPath), options.ScriptPath); }
            catch (FormatException e) { stderr.WriteLine($"bad script: {e.Message}"); return 2; }
            catch (IOException e) { stderr.WriteLine($"cannot read script {options.ScriptPath}: {e.Message}"); return 2; }
            catch (UnauthorizedAccessException e) { stderr.WriteLine($"cannot read script {options.ScriptPath}: {e.Message}"); return 2; }
        }

        var world = GameSetup.CreateWorld(options, new ConsoleLog());
        string? scene = GameSetup.StartScene(world, options, out string? error);
        if (scene is null) { stderr.WriteLine(error); return 2; }
        world.LoadSceneNow(scene);

        for (long f = 0; f < options.Frames && !world.QuitRequested; f++)
        {
            if (script is not null) script.Apply(world, world.FrameCount);
            else { world.Input.BeginFeed(); world.Input.EndFeed(); }
            world.Step(FrameTime);
        }
        world.Settings.Save();

        if (options.DumpPath is not null)
        {
            try
            {
                using var file = File.Create(options.DumpPath);
                SceneDump.Write(world, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"cannot write dump {options.DumpPath}: {e.Message}");
                return 1;
            }
        }
        return world.ErrorCount == 0 ? 0 : 3;
    }
}
