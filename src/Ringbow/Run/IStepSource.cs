using Ringbow.Platform;
using Ringbow.Replay;

namespace Ringbow.Run;

/// <summary>Where a run's steps come from: a script (or nothing), a recording, or the window's devices.</summary>
public interface IStepSource
{
    /// <summary>
    /// One step: the source's input handed to the world and the world stepped (the window's devices hold an
    /// offline level still while it is paused), <paramref name="beforeStep"/> told just before the input
    /// is applied. False, with nothing done, when the source has no steps left.
    /// </summary>
    bool Step(World world, Action<StepInput>? beforeStep);
}
