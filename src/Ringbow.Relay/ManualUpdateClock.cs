using System.Diagnostics;

namespace Ringbow.Relay;

/// <summary>
/// Time to hand the network library's manual update: whole milliseconds since the last one, the
/// remainder kept for the next, so that polling faster than once a millisecond still lets its
/// timers (resends, pings, timeouts) run on.
/// </summary>
public sealed class ManualUpdateClock
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _handedMs;

    public float NextElapsedMs()
    {
        long now = _clock.ElapsedMilliseconds;
        long step = now - _handedMs;
        _handedMs = now;
        return step;
    }
}
