using System.Diagnostics;
using Ringbow.Platform;
using Ringbow.Replay;
using Ringbow.Run;

namespace Ringbow.Headless;

/// <summary>
/// A headless run's steps: <paramref name="frames"/> of them at the fixed frame time, each with the
/// script's input (or none). Online runs keep to the wall clock, 60 steps a second, so script times are
/// real seconds and two processes playing together meet.
/// </summary>
public sealed class ScriptSteps(InputScript? script, long frames, bool wallClock) : IStepSource
{
    private readonly WallPace _pace = new();
    private long _done;

    public bool Step(World world, Action<StepInput>? beforeStep)
    {
        if (_done >= frames || world.QuitRequested) return false;
        if (wallClock || world.Network.IsOnline) _pace.Wait();
        if (script is not null) script.Apply(world, world.FrameCount);
        else { world.Input.BeginFeed(); world.Input.EndFeed(); }
        world.Step(HeadlessRunner.FrameTime);
        _done++;
        return true;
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
