using System.Diagnostics;

namespace Ringbow.Headless;

/// <summary>Times and allocations of measured frames, and their summary line.</summary>
public sealed class FrameStats
{
    private readonly double[] _times;
    private long _bytes;
    private int _count;
    private readonly int _gcBefore = GC.CollectionCount(0);

    public FrameStats(int frames) => _times = new double[frames];

    public int Count => _count;

    /// <summary>Runs one frame and records its time and the bytes it allocated.</summary>
    public void Sample(Action frame)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        _times[_count++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        _bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    public void Print(TextWriter stdout)
    {
        var sorted = _times[.._count];
        Array.Sort(sorted);
        double mean = sorted.Sum() / _count;
        stdout.WriteLine($"  frame: mean {mean:F1} us, median {sorted[_count / 2]:F1} us, p99 {sorted[_count * 99 / 100]:F1} us");
        stdout.WriteLine($"  allocated: {_bytes / (double)_count:F1} bytes per frame, gen0 collections {GC.CollectionCount(0) - _gcBefore}");
    }
}
