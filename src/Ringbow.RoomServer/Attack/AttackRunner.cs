using System.Diagnostics;
using System.Globalization;
using Ringbow.Relay.Manifest;
using Ringbow.RoomServer.Clients;

namespace Ringbow.RoomServer.Attack;

/// <summary>What one attack did to the server and to the honest pair playing beside it.</summary>
public sealed record AttackReport(
    string Kind, double ResidentBeforeMb, double ResidentPeakMb, double ResidentAfterMb, HonestFigures Honest,
    double BytesBackPerByteIn, IReadOnlyList<string> Findings, IReadOnlyList<string> Failures, IReadOnlyList<string> OverLimits,
    string Counters, double ShutdownSeconds)
{
    /// <summary>Nothing went wrong (<see cref="Failures"/>) and every figure kept to its limit (<see cref="OverLimits"/>).</summary>
    public bool Passed => Failures.Count == 0 && OverLimits.Count == 0;
}

/// <summary>
/// The attack mode: each attack runs against a room server of its own (a child process on loopback,
/// with the default bounds) while an honest pair plays in a room of its own, and is judged by the
/// server's resident memory before, at its peak and after, by whether the honest pair got every call
/// in order and quickly, and by the attack's own bound.
/// </summary>
public static class AttackRunner
{
    /// <summary>Resident memory the server may reach under any attack, and how far above its start it may stay after.</summary>
    public const double MaxResidentMb = 150;
    public const double MaxResidentGrowthMb = 20;

    /// <summary>The honest pair's 99th-percentile latency may not pass this.</summary>
    public const double MaxHonestP99Ms = 20;

    public static readonly IReadOnlyList<string> Kinds = new[] { "fragments", "log-flood", "slots", "no-ack", "cache", "rejoin", "reflection" };

    public static string CheckKind(string kind)
        => kind == "all" || Kinds.Contains(kind) ? kind : throw new ArgumentException($"--attack: '{kind}' is not all or one of {string.Join(", ", Kinds)}");

    public static int RunCommand(string kind, double scale, TextWriter output)
    {
        var manifest = ServerManifest();
        bool ok = true;
        foreach (var k in kind == "all" ? Kinds : new[] { kind })
        {
            output.WriteLine($"attack {k}: {Attacks.Describe(k, scale)}");
            var r = Run(k, manifest, scale);
            Print(r, output);
            ok &= r.Passed;
        }
        return ok ? 0 : 1;
    }

    /// <summary>The manifest the server executable serves.</summary>
    private static NetworkManifest ServerManifest() => ServedManifest.Embedded();

    public static void Print(AttackReport r, TextWriter o)
    {
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        o.WriteLine($"  server resident memory: before {F(r.ResidentBeforeMb)} MB, peak {F(r.ResidentPeakMb)} MB, after {F(r.ResidentAfterMb)} MB");
        o.WriteLine("  " + r.Honest);
        o.WriteLine($"  bytes sent back per byte received from the attackers: {r.BytesBackPerByteIn.ToString("F2", CultureInfo.InvariantCulture)}");
        foreach (var f in r.Findings) o.WriteLine("  " + f);
        o.WriteLine($"  SIGTERM: exited in {r.ShutdownSeconds.ToString("F2", CultureInfo.InvariantCulture)} s; last line: {r.Counters}");
        foreach (var f in r.Failures) o.WriteLine("  FAILED: " + f);
        foreach (var f in r.OverLimits) o.WriteLine("  OVER THE LIMIT: " + f);
        o.WriteLine(r.Passed ? "  passed" : "  failed");
    }

    /// <summary>Runs one attack at <paramref name="scale"/> times its size (and, below 1, its length).</summary>
    public static AttackReport Run(string kind, NetworkManifest manifest, double scale)
    {
        var attack = Attacks.Make(kind, scale);
        using var server = ServerProcess.Start(attack.LogReadBytesPerSecond);
        var ctx = new AttackContext(server, manifest, scale);
        using var pair = new HonestPair(server.EndPoint, manifest);
        if (!pair.WaitReady(TimeSpan.FromSeconds(10), out string why)) throw new InvalidOperationException(why);
        attack.Prepare(ctx);
        // What making the attackers left behind in this process must not pause the honest pair's thread later.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        pair.StartSending();
        Thread.Sleep(1000);
        double before = server.ResidentMb();
        server.ResetPeak();

        attack.Run(ctx, pair);

        // The attackers are gone: the server settles and should give back what they made it hold.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(3 * scale, 1.5, 3)));
        double after = server.ResidentMb();

        double peak = Math.Max(server.PeakMb, after);
        var honest = pair.Finish(TimeSpan.FromSeconds(5));
        bool exited = server.Terminate(TimeSpan.FromSeconds(5), out var took);
        string counters = server.LastCounters();
        if (Environment.GetEnvironmentVariable("RINGBOW_ATTACK_LOG") is { Length: > 0 } dump) File.WriteAllLines(dump, server.Lines);

        if (peak >= MaxResidentMb) ctx.Over($"the server reached {peak:F1} MB resident (limit {MaxResidentMb} MB)");
        if (after - before > MaxResidentGrowthMb) ctx.Over($"the server stayed {after - before:F1} MB above its start (limit {MaxResidentGrowthMb} MB)");
        if (!honest.Whole) ctx.Fail("the honest pair did not get every call in order");
        if (!(honest.P99Ms < MaxHonestP99Ms)) ctx.Over($"the honest pair's p99 was {honest.P99Ms:F1} ms (limit {MaxHonestP99Ms} ms)");
        if (!exited || server.ExitCode != 0) ctx.Fail($"SIGTERM: the server {(exited ? $"exited with {server.ExitCode}" : "did not exit")} in {took.TotalSeconds:F1} s");
        else if (took > Program.ShutdownBudget) ctx.Over($"SIGTERM: the server took {took.TotalSeconds:F2} s to exit (limit {Program.ShutdownBudget.TotalSeconds} s)");
        if (!counters.Contains("counters:", StringComparison.Ordinal) || server.Lines.LastOrDefault() != counters)
            ctx.Fail("SIGTERM: the log does not end with the counters");

        double ratio = ctx.BytesIn > 0 ? (double)ctx.BytesOut / ctx.BytesIn : 0;
        return new AttackReport(kind, before, peak, after, honest, ratio, ctx.Findings, ctx.Failures, ctx.OverLimits, counters, took.TotalSeconds);
    }
}

/// <summary>What an attack is given, and where it writes what it found.</summary>
internal sealed class AttackContext(ServerProcess server, NetworkManifest manifest, double scale)
{
    private readonly List<string> _findings = new();
    private readonly List<string> _failures = new();
    private readonly List<string> _over = new();

    public ServerProcess Server { get; } = server;
    public NetworkManifest Manifest { get; } = manifest;
    public double Scale { get; } = scale;

    /// <summary>Bytes the attackers sent, and bytes the server sent back to them.</summary>
    public long BytesIn, BytesOut;

    public IReadOnlyList<string> Findings => _findings;
    public IReadOnlyList<string> Failures => _failures;
    public IReadOnlyList<string> OverLimits => _over;

    public void Found(string line) => _findings.Add(line);

    /// <summary>Something went wrong: a bound let more through than it holds, or the honest pair lost a call.</summary>
    public void Fail(string line) => _failures.Add(line);

    /// <summary>A figure past its limit (memory, latency, time): measured, so only the attack mode judges it.</summary>
    public void Over(string line) => _over.Add(line);

    /// <summary>A count of the attack's size times the scale, at least one.</summary>
    public int Count(int atFullSize) => Math.Max(1, (int)Math.Round(atFullSize * Scale));

    /// <summary>An attack's length: shorter below scale 1, never longer above it.</summary>
    public TimeSpan Length(double seconds) => TimeSpan.FromSeconds(Math.Max(1, seconds * Math.Min(1, Scale)));

    /// <summary>Polls these until the condition holds or the time is up.</summary>
    public static bool Pump(IReadOnlyList<WireClient> clients, IReadOnlyList<Forwarder> forwarders, Func<bool> until, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            int moved = 0;
            foreach (var f in forwarders) moved += f.Pump();
            foreach (var c in clients) c.Poll();
            foreach (var f in forwarders) moved += f.Pump();
            if (until()) return true;
            if (moved == 0) Thread.Sleep(1);
        }
        return until();
    }
}
