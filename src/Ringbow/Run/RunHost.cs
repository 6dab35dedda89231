using Ringbow.Game;
using Ringbow.Platform;

namespace Ringbow.Run;

/// <summary>What a run happens in: the terminal alone, or a window. <see cref="RunPipeline"/> calls each part in turn.</summary>
public abstract class RunHost : IDisposable
{
    /// <summary>Why the host cannot run at all (the window: no display), checked before anything else.</summary>
    public virtual RunStop? Unavailable() => null;

    /// <summary>How many steps the run takes when that is known before it starts (scripts may name no time from then on).</summary>
    public abstract long? RunFrames(Options options);

    /// <summary>The run's log.</summary>
    public abstract GameLog OpenLog(Options options, TextWriter stderr);

    /// <summary>Makes the world from <paramref name="start"/> and loads its scene (the window opens first); null with the reason.</summary>
    public abstract World? Open(RunStart start, RunInputs inputs, ILog log, OnlinePlay online, out RunStop? stop);

    /// <summary>Runs the steps until the source has none left or the run is ended.</summary>
    public abstract void Loop();

    /// <summary>After the loop, before the settings are saved and the dump is written.</summary>
    public virtual void Close() { }

    /// <summary>Errors caught outside the game's world (the window's panels), counted with the world's.</summary>
    public virtual int OtherErrors => 0;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
