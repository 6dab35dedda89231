using Ringbow.Platform;
using Ringbow.Run;

namespace Ringbow.Headless;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s frame time, then writes the dump: the command
/// line's start with its script's steps (online runs keep to the wall clock), or a recording's.
/// </summary>
public sealed class HeadlessRunner : RunHost
{
    public const float FrameTime = 1f / 60f;

    private RunStart? _start;
    private RunInputs? _inputs;
    private World? _world;
    private ILog? _log;
    private TextWriter _stderr = TextWriter.Null;

    public static int Run(Options options, TextWriter stderr) => RunPipeline.Run(options, stderr, new HeadlessRunner());

    public override long? RunFrames(Options options) => options.Frames;

    // No log file for headless runs: warnings and errors go with the runner's own messages.
    public override GameLog OpenLog(Options options, TextWriter stderr)
    {
        _stderr = stderr;
        return new GameLog(stderr, options.Verbose);
    }

    public override World? Open(RunStart start, RunInputs inputs, ILog log, Game.OnlinePlay online, out RunStop? stop)
    {
        var world = start.CreateWorld(log, null, online, out stop);
        if (world is null) return null;
        string? scene = start.Scene(world, GameSetup.FirstScene, out stop);
        if (scene is null) return null;
        start.Watch(world, _stderr.WriteLine);
        world.LoadSceneNow(scene);
        if (inputs.Script is { HasKeys: true }) world.Log.Warning("script: key commands are read by the window; a headless run ignores them");
        (_start, _inputs, _world, _log) = (start, inputs, world, log);
        return world;
    }

    public override void Loop()
    {
        var options = _inputs!.Options;
        var source = _start!.Steps(() => new ScriptSteps(_inputs.Script, options.Frames, wallClock: options.Server is not null), _log!);
        while (source.Step(_world!, null)) { }
    }

    public override void Close()
    {
        if (_start!.Summary(_world!) is { } summary) _stderr.WriteLine(summary);
    }
}
