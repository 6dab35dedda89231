/*
 * These tests check that logging stays bounded and that relaying goes on when the log is blocked.
 * The first compares the room lines that were shown with the number the log says it held back. The
 * second puts a StuckLog behind a small QueuedLog: the outer RelayThroughStuckLog owns the relay
 * and releases the log, and the inner one drives the traffic. The last runs the real server
 * executable, sends it SIGTERM and reads its output.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Text.RegularExpressions;
using Ringbow.Net.Client;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>The relay's log never holds up relaying, and no kind of line can flood it.</summary>
public class RelayLogTests
{
    [Fact]
    public void Every_kind_of_line_is_limited_a_second_and_the_lines_held_back_are_counted()
    {
        using var rig = new Rig(new RelayOptions { LogLinesPerSecond = 5 });
        var p = rig.InLobby();
        for (int i = 0; i < 15; i++)
        {
            p.Client.CreateRoom($"room {i}");
            p.Client.LeaveRoom();
        }
        // Each room gives two lines, one for opening and one for closing, so thirty are due in
        // all.
        rig.Must(() => rig.Server.Counters.RoomsClosed == 15, "fifteen rooms opened and closed");
        int roomLines = rig.ServerLog.Count(l => l.StartsWith("room '", StringComparison.Ordinal));
        Assert.InRange(roomLines, 5, 10);  // one second's five, maybe the next second's
        // This moves past the second in which lines were held back, so the next room line can
        // bring out the count.
        rig.PumpFor(1.1);
        p.Client.CreateRoom("after");
        rig.Must(() => rig.ServerLog.Any(l => Regex.IsMatch(l, @"^\(\d+ more room lines not shown\)$")), "the count line");
        // Shown and held-back lines must add up to thirty: with 7 shown, the counts must come to
        // 23. They are summed because a burst that crosses into another second can leave more than
        // one count line. The slice reads the digits between the opening bracket and the first
        // space.
        Assert.Equal(30 - roomLines, rig.ServerLog.Where(l => l.EndsWith(" more room lines not shown)", StringComparison.Ordinal))
            .Sum(l => int.Parse(l[1..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>A log whose writes wait until it is let go (ten seconds at most): a terminal nobody reads.</summary>
    private sealed class StuckLog : ILog, IDisposable
    {
        private readonly ManualResetEventSlim _go = new();
        public readonly List<string> Lines = new();

        public void Write(LogLevel level, string text)
        {
            // The wait ends after ten seconds even if nobody calls Release, so a failed test
            // cannot block the writer forever.
            _go.Wait(TimeSpan.FromSeconds(10));
            lock (Lines) Lines.Add(text);
        }

        public void Release() => _go.Set();
        public void Dispose() => _go.Dispose();
    }

    [Fact]
    public void A_log_that_cannot_keep_up_drops_lines_counts_them_and_never_holds_the_relay_up()
    {
        // Declared before the queue and so disposed after it, which keeps the event alive for as
        // long as the queue may still write.
        using var stuck = new StuckLog();
        using var queued = new QueuedLog(stuck, capacity: 8);
        RelayThroughStuckLog(queued, stuck);
        Assert.True(queued.Flush(TimeSpan.FromSeconds(3)));
        lock (stuck.Lines) Assert.Contains(stuck.Lines, l => Regex.IsMatch(l, @"^\(\d+ log lines dropped: the log could not keep up\)$"));
    }

    private static void RelayThroughStuckLog(QueuedLog queued, StuckLog stuck)
    {
        // The high line limit keeps the per-second limiter out of the way, so that lines are lost
        // in the queue. Port 0 takes any free port.
        using var host = RelayHost.Start(TestGame.Manifest, new RelayOptions { Port = 0, BindAddress = IPAddress.Loopback, LogLinesPerSecond = 1000 }, queued);
        using var a = new Peer();
        using var b = new Peer();
        // Let go before the relay is stopped, whatever happens, so a relay stuck in its log can stop.
        try { RelayThroughStuckLog(queued, a, b, host.Port); }
        finally { stuck.Release(); }
    }

    private static void RelayThroughStuckLog(QueuedLog queued, Peer a, Peer b, int port)
    {
        // Steps both peers until the condition holds, or gives up after five seconds. That is
        // shorter than the ten seconds a stuck write can last, so a relay waiting on its log would
        // fail the test.
        bool Pump(Func<bool> until)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 5) { a.Step(); b.Step(); if (until()) return true; Thread.Sleep(1); }
            return false;
        }
        a.Client.Connect("127.0.0.1", port);
        b.Client.Connect("127.0.0.1", port);
        Assert.True(Pump(() => a.Has<ConnectedEvent>() && b.Has<ConnectedEvent>()));
        a.Client.JoinLobby();
        b.Client.JoinLobby();
        // Forty rooms opened and closed: eighty lines for a log that takes none.
        for (int i = 0; i < 40; i++) { a.Client.CreateRoom($"churn {i}"); a.Client.LeaveRoom(); }
        a.Client.CreateRoom("play");
        // The room name is checked too, because InRoom alone could still be true for one of the
        // churn rooms.
        Assert.True(Pump(() => a.Client.InRoom && a.Client.RoomName == "play"));
        b.Client.JoinRoom("play");
        Assert.True(Pump(() => b.Client.InRoom));
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        for (int i = 0; i < 20; i++) box.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.All, i, 0);
        Assert.True(Pump(() => b.Events.OfType<CallReceivedEvent>().Count() == 20), "the relay went on relaying");
        // Of eighty or more lines, eight fit in the queue and about one is held in the blocked
        // write, so some seventy are dropped. The bound of 60 leaves a margin.
        Assert.True(queued.Dropped > 60, $"dropped {queued.Dropped}");
    }

    [Fact]
    public void SIGTERM_tells_every_client_the_server_is_shutting_down_and_the_log_ends_with_the_counters()
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ringbow.RoomServer.dll"), "--port", "0", "--bind", "127.0.0.1" }) psi.ArgumentList.Add(arg);
        using var server = Process.Start(psi)!;
        var lines = new List<string>();
        int port = 0;
        // This handler runs on another thread, hence the lock on the lines and the volatile access
        // to the port. Null data marks the end of the output.
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (Regex.Match(e.Data, @"listening on 127\.0\.0\.1:(\d+)") is { Success: true } m) Volatile.Write(ref port, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        server.BeginOutputReadLine();
        try
        {
            var sw = Stopwatch.StartNew();
            while (Volatile.Read(ref port) == 0 && sw.Elapsed.TotalSeconds < 20) Thread.Sleep(10);
            Assert.True(port != 0, "the server named its port");
            using var p = new Peer(GameManifestOfServer());
            p.Client.Connect("127.0.0.1", port);
            sw.Restart();
            while (!p.Has<ConnectedEvent>() && sw.Elapsed.TotalSeconds < 5) { p.Step(); Thread.Sleep(1); }
            Assert.True(p.Has<ConnectedEvent>(), "connected");

            using (var kill = Process.Start("kill", $"-TERM {server.Id}")) kill.WaitForExit();
            sw.Restart();
            while (!p.Has<DisconnectedEvent>() && sw.Elapsed.TotalSeconds < 3) { p.Step(); Thread.Sleep(1); }
            Assert.Equal("the server is shutting down", p.Last<DisconnectedEvent>()?.Text);
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(5)), "the server exited");
            // The overload with a timeout can return before the redirected output has been fully
            // handled. This one waits for that too, so the last line is really the last.
            server.WaitForExit();
            Assert.Equal(0, server.ExitCode);
            lock (lines) Assert.Matches(@"counters: connections \d+ \(total 1,", lines[^1]);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    /// <summary>The manifest the server executable serves (the game's).</summary>
    private static Ringbow.Relay.Manifest.NetworkManifest GameManifestOfServer() => Ringbow.Game.GameManifest.Build();

    /// <summary>
    /// Prefers the host named by the environment if that file exists, then the current process if
    /// it is dotnet itself, and otherwise leaves "dotnet" to be found on the path.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
