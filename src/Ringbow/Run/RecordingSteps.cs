using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Replay;

namespace Ringbow.Run;

/// <summary>A recording's steps, in order from its first, each with its recorded input at the fixed frame time, up to <paramref name="steps"/>.</summary>
public sealed class RecordingSteps(Recording recording, long steps) : IStepSource
{
    private readonly StepInput _input = new();

    public bool Step(World world, Action<StepInput>? beforeStep)
    {
        long step = world.FrameCount;
        if (step >= steps || world.QuitRequested) return false;
        recording.Fill(step, _input);
        beforeStep?.Invoke(_input);
        _input.ApplyTo(world);
        world.Step(HeadlessRunner.FrameTime);
        return true;
    }
}
