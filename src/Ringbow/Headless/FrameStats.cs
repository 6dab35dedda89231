using System.Diagnostics;
using Ringbow.Platform;

namespace Ringbow.Headless;

/// <summary>
/// Times, allocations and garbage collections of measured frames, and their summary lines. Given the world, it also
/// tells the steady frames apart: those in which no object was made or removed, nor in the frame
/// before (whose new objects start, and get their bodies shaped, in the next one).
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _times;
    private readonly World? _world;
    private long _bytes, _steadyBytes;
    private int _count, _steady;
    private bool _changedBefore = true;
    private (int Count, int Newest)? _lastSeen;
    // Garbage collections of each generation before the first measured frame and after the last.
    private readonly (int Gen0, int Gen1, int Gen2) _collectionsBefore = Collections();
    private (int Gen0, int Gen1, int Gen2) _collectionsAfter;
    private readonly TimeSpan _pausedBefore = GC.GetTotalPauseDuration();
    private TimeSpan _pausedAfter;

    public FrameStats(int frames, World? world = null)
    {
        _times = new double[frames];
        _world = world;
    }

    public int Count => _count;

    /// <summary>Runs one frame and records its time, the bytes it allocated and the collections so far.</summary>
    public void Sample(Action frame)
    {
        // Compared with the objects as the last frame left them, so that objects a bench makes between
        // frames count as a change of the frame that starts them.
        var objects = _lastSeen ?? Objects();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        _times[_count++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        _collectionsAfter = Collections();
        _pausedAfter = GC.GetTotalPauseDuration();
        _bytes += bytes;
        if (_world is null) return;
        _lastSeen = Objects();
        bool changed = objects != _lastSeen;
        if (!changed && !_changedBefore) { _steady++; _steadyBytes += bytes; }
        _changedBefore = changed;
    }

    private (int Count, int Newest) Objects() => (_world?.Objects.Count ?? 0, Newest());

    private int Newest() => _world is { Objects.Count: > 0 } w ? w.Objects[^1].InstanceId : 0;

    private static (int, int, int) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public void Print(TextWriter stdout)
    {
        var sorted = _times[.._count];
        Array.Sort(sorted);
        double mean = sorted.Sum() / _count;
        stdout.WriteLine($"  frame: mean {mean:F1} us, median {sorted[_count / 2]:F1} us, p99 {sorted[_count * 99 / 100]:F1} us");
        var (before, after) = (_collectionsBefore, _collectionsAfter);
        stdout.WriteLine($"  allocated: {_bytes / (double)_count:F1} bytes per frame ({_bytes} bytes in all)");
        stdout.WriteLine($"  garbage collections over the {_count} frames: gen0 {after.Gen0 - before.Gen0}, gen1 {after.Gen1 - before.Gen1}, "
            + $"gen2 {after.Gen2 - before.Gen2}; paused {(_pausedAfter - _pausedBefore).TotalMilliseconds:F1} ms in all");
        if (_world is not null)
            stdout.WriteLine($"  steady frames (no object made or removed in them or the frame before): {_steady}, allocated {(_steady == 0 ? 0 : _steadyBytes / (double)_steady):F1} bytes per frame ({_steadyBytes} bytes in all)");
    }
}
