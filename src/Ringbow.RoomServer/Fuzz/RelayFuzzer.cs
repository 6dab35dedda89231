using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringbow.Relay;
using Ringbow.Relay.Manifest;
using Ringbow.RoomServer.Clients;

namespace Ringbow.RoomServer.Fuzz;

/// <summary>What a fuzz run found.</summary>
public sealed record FuzzReport(
    long PacketsSent, long RawDatagrams, int HonestCallsSentA, int HonestCallsSentB, int HonestCallsInOrderA, int HonestCallsInOrderB,
    bool HonestRoomWhole, bool ServerStillServes, int Kicks, double Seconds, RelayCounters Counters, string CounterLine);

/// <summary>
/// Several hostile clients send random and mutated packets at a relay on loopback while two honest
/// clients play in a room of their own; afterwards the honest room must have had every call, in order.
/// The relay and the honest pair run on threads of their own, the hostile clients on the caller's.
/// </summary>
public static class RelayFuzzer
{
    public static int RunCommand(NetworkManifest manifest, long packets, int seed, TextWriter output)
    {
        output.WriteLine($"fuzz: {packets} packets, seed {seed}, relay on 127.0.0.1");
        var r = Run(manifest, packets, seed, log: null);
        output.WriteLine($"fuzz: sent {r.PacketsSent} packets and {r.RawDatagrams} raw datagrams in {r.Seconds:F1} s; hostile clients thrown out {r.Kicks} times");
        output.WriteLine($"fuzz: honest room: {r.HonestCallsInOrderA}/{r.HonestCallsSentA} and {r.HonestCallsInOrderB}/{r.HonestCallsSentB} calls in order, whole: {r.HonestRoomWhole}");
        output.WriteLine($"fuzz: server still serves: {r.ServerStillServes}; handler errors {r.Counters.HandlerErrors}");
        output.WriteLine("fuzz: " + r.CounterLine);
        // Handler errors fail the run on their own, even when the honest room stayed whole and the
        // server still serves.
        return r.HonestRoomWhole && r.ServerStillServes && r.Counters.HandlerErrors == 0 ? 0 : 1;
    }

    public static FuzzReport Run(NetworkManifest manifest, long packets, int seed, ILog? log, int hostileClients = 32)
    {
        var sw = Stopwatch.StartNew();
        // The bounds on connections and rooms from one address are not what this run is about: all of it comes from 127.0.0.1.
        var host = RelayHost.Start(manifest, new RelayOptions
        {
            Port = 0, BindAddress = IPAddress.Loopback, CounterInterval = TimeSpan.Zero,
            MaxConnectionsPerAddress = 4 * hostileClients + 8, MaxConnectionsPerPrefix = 4 * hostileClients + 8, MaxRoomsPerAddress = hostileClients + 4,
        }, log ?? new NullLog());
        var endpoint = new IPEndPoint(IPAddress.Loopback, host.Port);

        using var pair = new HonestPair(endpoint, manifest);
        if (!pair.WaitReady(TimeSpan.FromSeconds(10), out string why))
        {
            host.Dispose();
            throw new InvalidOperationException(why);
        }
        pair.StartSending();

        var maker = new PacketMaker(seed, manifest);
        var hostiles = new List<FuzzClient>();
        for (int i = 0; i < hostileClients; i++)
        {
            var c = new FuzzClient(endpoint, manifest.Hash);
            int k = i;
            c.OnReady = me =>
            {
                // Pairs share a room, so each can try to destroy or steer the other's objects.
                me.Send(new Relay.Wire.WireWriter().Begin(Relay.Wire.MessageKind.JoinLobby).Span, LiteNetLib.DeliveryMethod.ReliableOrdered);
                var w = new Relay.Wire.WireWriter().Begin(k % 2 == 0 ? Relay.Wire.MessageKind.CreateRoom : Relay.Wire.MessageKind.JoinRoom).Name($"fuzz {k / 2}");
                me.Send(w.Span, LiteNetLib.DeliveryMethod.ReliableOrdered);
                var spawn = new Relay.Wire.WireWriter().Begin(Relay.Wire.MessageKind.Spawn).U32(1).U16(0).Vec3(Vector3.Zero).Quat(Quaternion.Identity);
                me.Send(spawn.Span, LiteNetLib.DeliveryMethod.ReliableOrdered);
            };
            hostiles.Add(c);
        }
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));

        // Each hostile client keeps to about 250 packets a second so that most reach the parser rather than the rate limit.
        const double PerClientRate = 250;
        var pace = Stopwatch.StartNew();
        long sent = 0, rawSent = 0;
        var budget = new double[hostileClients];
        double lastPace = 0;
        while (sent < packets)
        {
            double now = pace.Elapsed.TotalSeconds;
            double add = (now - lastPace) * PerClientRate;
            lastPace = now;
            for (int i = 0; i < hostiles.Count && sent < packets; i++)
            {
                var c = hostiles[i];
                budget[i] = Math.Min(budget[i] + add, 20);
                while (budget[i] >= 1 && sent < packets && c.Ready)
                {
                    budget[i] -= 1;
                    var p = maker.Next(c.SeenIds, out var method);
                    c.Send(p, method);
                    sent++;
                    if (maker.Rng.Next(50) == 0)
                    {
                        // Raw datagrams at the port, under the transport.
                        var junk = new byte[maker.Rng.Next(1, 600)];
                        maker.Rng.NextBytes(junk);
                        raw.SendTo(junk, endpoint);
                        rawSent++;
                    }
                }
                c.Poll();
            }
            Thread.Sleep(0);
            if (sw.Elapsed.TotalMinutes > 10) break;  // a bound on the run, whatever happens
        }
        bool stillInRoom = pair.InRoom;
        var honest = pair.Finish(TimeSpan.FromSeconds(10));
        int kicks = hostiles.Sum(c => c.Kicks);
        foreach (var c in hostiles) c.Dispose();

        // Still serving: newcomers can connect and meet in a room.
        bool serves;
        using (var late = new HonestPair(endpoint, manifest, "after the storm")) serves = late.WaitReady(TimeSpan.FromSeconds(10), out _);

        host.Dispose();
        var counters = host.Server.Counters;
        return new FuzzReport(sent, rawSent, honest.SentA, honest.SentB, honest.InOrderAtB, honest.InOrderAtA, honest.Whole && stillInRoom, serves, kicks,
            sw.Elapsed.TotalSeconds, counters, counters.Line(host.Server.ConnectionCount, host.Server.RoomCount));
    }
}
