using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Audio;
using Ringbow.Replay;

namespace Ringbow.Run;

/// <summary>
/// Where a run's world starts: from the command line (its seed, settings file and scene, the input live
/// or scripted), or from a recording (its seed, settings, scene and screen size, and its steps).
/// </summary>
public abstract class RunStart
{
    /// <summary>The start of a run with these inputs.</summary>
    public static RunStart For(RunInputs inputs)
        => inputs.Recording is { } recording ? new FromRecording(recording, inputs.Options.ReplayPath!) : new FromOptions(inputs.Options);

    /// <summary>The start of a live run from the command line's seed, settings and scene.</summary>
    public static RunStart Live(Options options) => new FromOptions(options);

    /// <summary>The server two-player play is told to connect to at once, if any.</summary>
    public abstract string? Server { get; }

    /// <summary>The screen size the run must have (a recording's); null lets the host choose.</summary>
    public virtual (int Width, int Height)? Size => null;

    /// <summary>Whether the settings are the player's, saved at the end, rather than a copy in memory.</summary>
    public virtual bool SavesSettings => true;

    /// <summary>The world the run starts from, its scene not loaded yet; null with the reason.</summary>
    public abstract World? CreateWorld(ILog log, IAudioService? audio, OnlinePlay online, out RunStop? stop);

    /// <summary>The scene to start in (<paramref name="fallback"/> unless one is named); null with the reason.</summary>
    public abstract string? Scene(World world, string fallback, out RunStop? stop);

    /// <summary>How the run started, as its recording begins: the world as made (its settings before anything changed them), at its screen size.</summary>
    public abstract RecordingHeader Header(World world, string scene, string settings);

    /// <summary>The settings the run started from, as a recording holds them.</summary>
    public virtual string StartSettings(World world) => world.Settings.Snapshot();

    /// <summary>A recorder of the run's steps (a replay records nothing).</summary>
    public virtual Recorder? Recorder(RecordingHeader header, ILog log, string? recordPath, Func<string?> spillPath)
        => new(header, log, recordPath, spillPath);

    /// <summary>Once the world is made: what the run says of the errors it catches, through <paramref name="say"/>.</summary>
    public virtual void Watch(World world, Action<string> say) { }

    /// <summary>The run's steps: the recording's, or else those of <paramref name="live"/> (a script, the window's devices).</summary>
    public abstract IStepSource Steps(Func<IStepSource> live, ILog log);

    /// <summary>A line on how the run went, for the terminal at its end; null when there is none.</summary>
    public virtual string? Summary(World world) => null;

    private sealed class FromOptions(Options options) : RunStart
    {
        public override string? Server => options.Server;

        public override World CreateWorld(ILog log, IAudioService? audio, OnlinePlay online, out RunStop? stop)
        {
            stop = null;
            return GameSetup.CreateWorld(options, log, audio, online);
        }

        public override string? Scene(World world, string fallback, out RunStop? stop)
        {
            string? scene = GameSetup.StartScene(world, options, out string? error, fallback);
            stop = scene is null ? RunStop.BadInput(error!) : null;
            return scene;
        }

        public override RecordingHeader Header(World world, string scene, string settings)
            => new(GameVersion.Text, world.Seed, scene, world.Screen.PixelWidth, world.Screen.PixelHeight, settings, options.Server);

        public override IStepSource Steps(Func<IStepSource> live, ILog log) => live();
    }

    private sealed class FromRecording(Recording recording, string path) : RunStart
    {
        public override string? Server => recording.Header.Server;

        public override (int Width, int Height)? Size => (recording.Header.Width, recording.Header.Height);

        public override bool SavesSettings => false;

        public override World? CreateWorld(ILog log, IAudioService? audio, OnlinePlay online, out RunStop? stop)
        {
            var world = ReplayRunner.StartWorld(recording, path, log, audio, online, out string? error);
            stop = world is null ? RunStop.BadInput(error!) : null;
            return world;
        }

        public override string Scene(World world, string fallback, out RunStop? stop)
        {
            stop = null;
            return recording.Header.Scene;
        }

        public override RecordingHeader Header(World world, string scene, string settings) => recording.Header;

        public override string StartSettings(World world) => recording.Header.Settings;

        public override Recorder? Recorder(RecordingHeader header, ILog log, string? recordPath, Func<string?> spillPath) => null;

        public override void Watch(World world, Action<string> say) => world.ErrorCaught += e => say(ReplayRunner.ErrorLine(world, e));

        public override IStepSource Steps(Func<IStepSource> live, ILog log) => new RecordingSteps(recording, ReplayRunner.StepsToRun(recording, log));

        public override string Summary(World world) => ReplayRunner.Summary(world);
    }
}
