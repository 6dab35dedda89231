/*
 * Checks that ThreadClock adds up the time the calling thread spends computing and leaves out the
 * time it sleeps, by comparing its readings with real time.
 */
using System.Diagnostics;
using Ringbow.Desktop;

namespace Ringbow.Tests.Drawing;

public class ThreadClockTests
{
    [SkippableFact]
    public void The_thread_clock_counts_work_and_not_waiting()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the thread's CPU time is read on Linux and macOS only");
        Assert.True(ThreadClock.Available);

        double before = ThreadClock.Seconds();
        Thread.Sleep(200);
        double slept = ThreadClock.Seconds() - before;
        Assert.True(slept < 0.1, $"200 ms asleep counted {slept * 1000:F1} ms");

        // Work until the clock says 30 ms: no thread gets more CPU time than time passes.
        var wall = Stopwatch.StartNew();
        before = ThreadClock.Seconds();
        double spun = 0, sink = 1;
        while (spun < 0.03)
        {
            // The last assertion prints sink, so this arithmetic has a use and counts as real
            // work.
            for (int i = 0; i < 10_000; i++) sink = sink * 1.0000001 + 1e-9;
            spun = ThreadClock.Seconds() - before;
        }
        // The 2 ms allowance covers differing clock steps: 30 ms of CPU needs at least 28 ms of
        // wall time.
        Assert.True(wall.Elapsed.TotalSeconds >= spun - 0.002, $"{spun * 1000:F1} ms of CPU in {wall.Elapsed.TotalMilliseconds:F1} ms (sink {sink})");
    }
}
