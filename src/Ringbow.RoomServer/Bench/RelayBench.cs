using System.Diagnostics;
using System.Globalization;
using System.Net;
using Ringbow.Relay.Manifest;
using Ringbow.Relay;

namespace Ringbow.RoomServer.Bench;

/// <summary>
/// The relay on loopback under bot clients in rooms of two, then LiteNetLib alone passing the same
/// traffic between the same pairs, and the ratio of the two throughputs.
/// </summary>
public static class RelayBench
{
    /// <summary>
    /// Rooms is half the requested client count, not a count of rooms opened, and
    /// BytesPerSecondPerClient is averaged over the requested clients, including any that never got
    /// ready.
    /// </summary>
    public sealed record Figures(string Name, int Clients, int Rooms, double MessagesPerSecond, double ServerCpuMsPerSecond,
        double P50Ms, double P99Ms, double BytesPerSecondPerClient);

    public static int Run(NetworkManifest manifest, TextWriter output, int clients = 1000, int threads = 8, double seconds = 8)
    {
        output.WriteLine($"bench: {clients} clients in {clients / 2} rooms of two on 127.0.0.1, {threads} bot threads; each client: state of 3 objects at 20 Hz, 5 calls a second (1 in 5 buffered); {seconds:F0} s measured after 2 s");
        // The first call with exactly two Int32 arguments, identified by its index in Calls. First
        // throws when the manifest has none, so the benchmark needs such a call.
        ushort call = (ushort)Enumerable.Range(0, manifest.Calls.Count).First(i => manifest.Calls[i].Args.Count == 2 && manifest.Calls[i].Args.All(a => a == ArgType.Int32));

        var ours = Measure("relay", clients, threads, seconds, call, bare: false, manifest, output);
        Print(ours, output);
        var bare = Measure("bare LiteNetLib relay", clients, threads, seconds, call, bare: true, manifest, output);
        Print(bare, output);
        // 45,000 msg/s against 50,000 for the bare relay gives 0.900.
        double ratio = ours.MessagesPerSecond / bare.MessagesPerSecond;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"throughput ratio (relay / bare relay): {ratio:F3}"));
        return 0;
    }

    private static void Print(Figures f, TextWriter o) => o.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{f.Name}: clients {f.Clients}, rooms {f.Rooms}, relayed {f.MessagesPerSecond:F0} msg/s, server CPU {f.ServerCpuMsPerSecond:F1} ms/s (its thread polls without pause while traffic flows), latency p50 {f.P50Ms:F2} ms p99 {f.P99Ms:F2} ms, {f.BytesPerSecondPerClient / 1024:F2} KB/s per client"));

    private static Figures Measure(string name, int clients, int threads, double seconds, ushort call, bool bare, NetworkManifest manifest, TextWriter output)
    {
        var bench = Stopwatch.StartNew();
        RelayServer? relay = null;
        BareRelay? bareRelay = null;
        int port;
        Func<int> poll;
        if (bare) { bareRelay = new BareRelay(); port = bareRelay.Port; poll = bareRelay.Poll; }
        else
        {
            relay = new RelayServer(manifest, new RelayOptions { Port = 0, BindAddress = IPAddress.Loopback, CounterInterval = TimeSpan.Zero, MaxConnections = clients + 16, MaxConnectionsPerAddress = clients + 16, MaxConnectionsPerPrefix = clients + 16, MaxRoomsPerAddress = clients }, null, new NullLog());
            relay.Start();
            port = relay.Port;
            poll = relay.Poll;
        }

        // The relay's own thread, which also reads its CPU time when asked.
        bool stop = false;
        double cpuAtStart = 0, cpuAtEnd = 0;
        long allocAtStart = 0, allocAtEnd = 0;
        int mark = 0;  // 1: read start, 2: read end
        var server = new Thread(() => RelayHost.PollLoop(() =>
        {
            int m = Volatile.Read(ref mark);
            if (m == 1) { cpuAtStart = ThreadCpuSeconds(); allocAtStart = GC.GetAllocatedBytesForCurrentThread(); Volatile.Write(ref mark, 0); }
            else if (m == 2) { cpuAtEnd = ThreadCpuSeconds(); allocAtEnd = GC.GetAllocatedBytesForCurrentThread(); Volatile.Write(ref mark, 0); }
            return poll();
        }, () => Volatile.Read(ref stop))) { IsBackground = true, Name = "bench relay" };
        server.Start();

        // Bots: each thread owns its share and is the only one to touch them.
        var bots = Enumerable.Range(0, clients).Select(i => new BenchBot(i, bare, call, bench)).ToArray();
        var latencies = Enumerable.Range(0, threads).Select(_ => new LatencyRecorder()).ToArray();
        int phase = 0;  // 0 connect, 1 send, 2 record, 3 stop
        int ready = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = bots.Where((_, i) => i % threads == t).ToArray();
            foreach (var b in mine) b.Latency = latencies[t];
            int connected = 0;
            bool counted = false, sending = false, recording = false;
            while (Volatile.Read(ref phase) < 3)
            {
                // Connect in pairs, a few at a time, creator first.
                for (int k = 0; k < 4 && connected < mine.Length; k++) mine[connected++].Connect(port, manifest.Hash);
                bool busy = false;
                foreach (var b in mine) busy |= b.Turn();
                if (!counted && connected == mine.Length && mine.All(b => b.Ready)) { counted = true; Interlocked.Add(ref ready, mine.Length); }
                int p = Volatile.Read(ref phase);
                if (p >= 1 && !sending) { sending = true; foreach (var b in mine) b.StartSending(); }
                if (p >= 2 && !recording) { recording = true; foreach (var b in mine) b.Recording = true; }
                if (!busy) Thread.Yield();
            }
            foreach (var b in mine) { b.Recording = false; b.Stop(); }
        }) { IsBackground = true, Name = $"bench bots {t}" }).ToArray();
        foreach (var w in workers) w.Start();

        var setup = Stopwatch.StartNew();
        while (Volatile.Read(ref ready) < clients && setup.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
        if (Volatile.Read(ref ready) < clients) output.WriteLine($"{name}: only {Volatile.Read(ref ready)} of {clients} clients got ready");
        Volatile.Write(ref phase, 1);
        Thread.Sleep(2000);
        long bytesBefore = bots.Sum(b => b.Bytes);
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        Volatile.Write(ref mark, 1);
        while (Volatile.Read(ref mark) != 0) Thread.Yield();
        Volatile.Write(ref phase, 2);
        var measured = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref mark, 2);
        while (Volatile.Read(ref mark) != 0) Thread.Yield();
        double elapsed = measured.Elapsed.TotalSeconds;
        long bytes = bots.Sum(b => b.Bytes) - bytesBefore;
        string gcs = $"collections while measured: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}";
        double allocPerSecond = 0;
        Volatile.Write(ref phase, 3);
        foreach (var w in workers) w.Join();
        Volatile.Write(ref stop, true);
        server.Join();
        relay?.Stop();
        bareRelay?.Stop();
        allocPerSecond = (allocAtEnd - allocAtStart) / elapsed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {gcs}; the relay thread allocated {allocPerSecond / 1024:F0} KB/s"));
        if (relay is not null) output.WriteLine($"{name}: {relay.Counters.Line(relay.ConnectionCount, relay.RoomCount)}");

        var all = new LatencyRecorder();
        foreach (var l in latencies) all.Merge(l);
        long received = bots.Sum(b => b.Received);
        return new Figures(name, clients, clients / 2, received / elapsed, (cpuAtEnd - cpuAtStart) * 1000 / elapsed,
            all.PercentileMs(0.5), all.PercentileMs(0.99), bytes / elapsed / clients);
    }

    /// <summary>CPU seconds (user and system) the calling thread has used; NaN where the system does not say.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            // The name in parentheses may itself contain spaces or parentheses, so the split
            // starts after the last one. fields[0] is then field 3, which puts field 14 at index
            // 11.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the name: state is field 3, utime 14 and stime 15 (counting from 1 over the whole line).
            long utime = long.Parse(fields[11], CultureInfo.InvariantCulture), stime = long.Parse(fields[12], CultureInfo.InvariantCulture);
            // Ticks are taken as hundredths of a second: 250 user and 50 system ticks give 3.0 s.
            return (utime + stime) / 100.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // NaN carries through the subtraction in Measure, so only the CPU figure is lost.
            return double.NaN;
        }
    }
}
