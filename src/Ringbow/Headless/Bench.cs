using System.Diagnostics;
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Headless;

/// <summary>Headless cost of one frame of the first level with the archer walking back and forth.</summary>
public static class Bench
{
    public static int Run(Options options, TextWriter stdout)
    {
        var opts = new Options();
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.LoadSceneNow(options.Scene ?? GameSetup.FirstScene);
        var player = world.FindWithTag("Player");
        var stick = world.Find("joyMove")?.GetComponent<OnScreenStick>();
        if (player is null || stick is null) { stdout.WriteLine("bench: scene has no player or move stick"); return 2; }

        float dir = 1f;
        void Frame()
        {
            float x = player.Transform.Position.X;
            if (x > -1f) dir = -1f;
            if (x < -15f) dir = 1f;
            world.Input.BeginFeed();
            world.Input.EndFeed();
            stick.Push(new Vector2(dir, 0));
            world.Step(HeadlessRunner.FrameTime);
        }

        for (int i = 0; i < 600; i++) Frame();
        const int frames = 6000;
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        total.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        stdout.WriteLine($"scene {world.ActiveSceneName}, {frames} frames after 600 warm-up frames, {world.Objects.Count} objects, {world.Physics.BodyCount} bodies");
        stdout.WriteLine($"frame: mean {total.Elapsed.TotalMicroseconds / frames:F1} us, median {times[frames / 2]:F1} us, p99 {times[frames * 99 / 100]:F1} us");
        stdout.WriteLine($"allocated: {alloc / (double)frames:F1} bytes per frame ({alloc} bytes in all), gen0 collections {GC.CollectionCount(0) - gcBefore}");
        if (world.Errors.Count > 0) { stdout.WriteLine($"errors: {world.Errors.Count}"); return 3; }
        return 0;
    }
}
