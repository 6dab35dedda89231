using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Net.Manifest;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.RoomServer.Relay;

namespace Ringbow.RoomServer.Fuzz;

/// <summary>What a fuzz run found.</summary>
public sealed record FuzzReport(
    long PacketsSent, long RawDatagrams, int HonestCallsSentA, int HonestCallsSentB, int HonestCallsInOrderA, int HonestCallsInOrderB,
    bool HonestRoomWhole, bool ServerStillServes, int Kicks, double Seconds, RelayCounters Counters, string CounterLine);

/// <summary>
/// Several hostile clients send random and mutated packets at a relay on loopback while two honest
/// clients play in a room of their own; afterwards the honest room must have had every call, in order.
/// Everything runs on the caller's thread.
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
        return r.HonestRoomWhole && r.ServerStillServes && r.Counters.HandlerErrors == 0 ? 0 : 1;
    }

    public static FuzzReport Run(NetworkManifest manifest, long packets, int seed, ILog? log, int hostileClients = 32)
    {
        var sw = Stopwatch.StartNew();
        using var server = new RelayServer(manifest, new RelayOptions { Port = 0, BindAddress = IPAddress.Loopback, CounterInterval = TimeSpan.Zero }, null, log ?? new NullLog());
        server.Start();
        var endpoint = new IPEndPoint(IPAddress.Loopback, server.Port);

        using var a = new HonestPlayer(manifest, server.Port);
        using var b = new HonestPlayer(manifest, server.Port);
        void PumpAll() { server.Poll(); a.Step(); b.Step(); }
        if (!HonestPlayer.Meet(a, b, "honest room", PumpAll)) throw new InvalidOperationException("the honest players could not meet");

        var maker = new PacketMaker(seed, manifest);
        var hostiles = new List<FuzzClient>();
        for (int i = 0; i < hostileClients; i++)
        {
            var c = new FuzzClient(endpoint, manifest.Hash);
            int k = i;
            c.OnReady = me =>
            {
                // Pairs share a room, so each can try to destroy or steer the other's objects.
                me.Send(new Net.Wire.WireWriter().Begin(Net.Wire.MessageKind.JoinLobby).Span, LiteNetLib.DeliveryMethod.ReliableOrdered);
                var w = new Net.Wire.WireWriter().Begin(k % 2 == 0 ? Net.Wire.MessageKind.CreateRoom : Net.Wire.MessageKind.JoinRoom).Name($"fuzz {k / 2}");
                me.Send(w.Span, LiteNetLib.DeliveryMethod.ReliableOrdered);
                var spawn = new Net.Wire.WireWriter().Begin(Net.Wire.MessageKind.Spawn).U32(1).U16(0).Vec3(Vector3.Zero).Quat(Quaternion.Identity);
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
            a.SendNext(sent);
            b.SendNext(sent);
            PumpAll();
            if (sw.Elapsed.TotalMinutes > 10) break;  // a bound on the run, whatever happens
        }
        a.FinishSending();
        b.FinishSending();
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 10 && !(a.HasAllFrom(b) && b.HasAllFrom(a)))
        {
            foreach (var c in hostiles) c.Poll();
            PumpAll();
            Thread.Sleep(1);
        }
        int kicks = hostiles.Sum(c => c.Kicks);
        foreach (var c in hostiles) c.Dispose();

        // Still serving: a newcomer can connect and open a room.
        using var late = new HonestPlayer(manifest, server.Port);
        using var late2 = new HonestPlayer(manifest, server.Port);
        bool serves = HonestPlayer.Meet(late, late2, "after the storm", () => { server.Poll(); late.Step(); late2.Step(); });

        bool whole = a.HasAllFrom(b) && b.HasAllFrom(a) && a.InOrderFrom(b) == b.Sent && b.InOrderFrom(a) == a.Sent
            && a.Client.InRoom && b.Client.InRoom && a.StrangeCalls == 0 && b.StrangeCalls == 0;
        return new FuzzReport(sent, rawSent, a.Sent, b.Sent, b.InOrderFrom(a), a.InOrderFrom(b), whole, serves, kicks,
            sw.Elapsed.TotalSeconds, server.Counters, server.Counters.Line(server.ConnectionCount, server.RoomCount));
    }
}

/// <summary>An honest player of the fuzz run: its own world with stand-in templates, one object, a numbered stream of calls.</summary>
internal sealed class HonestPlayer : IDisposable
{
    private readonly World _world;
    private readonly CallSignature _call;
    private readonly ushort _callCode;
    private readonly List<int> _got = new();
    private SceneObject? _mine;
    private double _lastSend;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastStep;
    private bool _finished;

    public HonestPlayer(NetworkManifest manifest, int port)
    {
        _world = new World(new WorldOptions { Log = new MemoryLog() });
        foreach (var t in manifest.Templates)
            _world.RegisterNetworkTemplate(new ObjectTemplate(t, w => { var o = w.CreateObject(t); o.AddComponent<NetworkView>(); return o; }));
        Client = new RoomClient(manifest, null, new MemoryLog());
        _world.Network = Client;
        _callCode = (ushort)Enumerable.Range(0, manifest.Calls.Count).First(i => manifest.Calls[i].Args.Count >= 1 && manifest.Calls[i].Args[0] == ArgType.Int32);
        _call = manifest.Calls[_callCode];
        Client.Events += OnEvent;
        Client.Connect("127.0.0.1", port);
    }

    public RoomClient Client { get; }
    public int Sent { get; private set; }
    public int StrangeCalls { get; private set; }
    public int OtherActor { get; private set; }
    public int OtherObject { get; private set; }
    private int _orderBreaks;

    public void Step()
    {
        double now = _clock.Elapsed.TotalSeconds;
        _world.Step((float)Math.Clamp(now - _lastStep, 0.001, 0.05));
        _lastStep = now;
    }

    private void OnEvent(RoomEvent e)
    {
        switch (e)
        {
            case ConnectedEvent: Client.JoinLobby(); break;
            case ObjectSpawnedEvent s: OtherActor = s.Owner; OtherObject = s.NetId; break;
            case CallReceivedEvent c:
                if (c.Sender != OtherActor || c.NetId != OtherObject || c.Method != _call.Name) { StrangeCalls++; break; }
                int n = (int)c.Args[0];
                if (n != _got.Count) _orderBreaks++;
                _got.Add(n);
                break;
        }
    }

    /// <summary>Brings two players into one room, each with an object the other has seen.</summary>
    public static bool Meet(HonestPlayer a, HonestPlayer b, string room, Action pump)
    {
        bool Wait(Func<bool> ok)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 5) { pump(); if (ok()) return true; Thread.Sleep(1); }
            return false;
        }
        if (!Wait(() => a.Client.State == RoomClientState.InLobby && b.Client.State == RoomClientState.InLobby)) return false;
        a.Client.CreateRoom(room);
        if (!Wait(() => a.Client.InRoom)) return false;
        b.Client.JoinRoom(room);
        if (!Wait(() => b.Client.InRoom)) return false;
        a._mine = a.Client.Spawn(a._world, a.Client.Manifest.Templates[0], Vector3.Zero, Quaternion.Identity);
        b._mine = b.Client.Spawn(b._world, b.Client.Manifest.Templates[0], Vector3.One, Quaternion.Identity);
        return Wait(() => a.OtherObject != 0 && b.OtherObject != 0);
    }

    /// <summary>Sends the next numbered call now and then (about 100 a second at most).</summary>
    public void SendNext(long tick)
    {
        if (_finished || _mine is null) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _lastSend < 0.01) return;
        _lastSend = now;
        var args = new object[_call.Args.Count];
        for (int i = 0; i < args.Length; i++) args[i] = _call.Args[i] == ArgType.Int32 ? (object)0 : (object)0f;
        args[0] = Sent;
        _mine.GetComponent<NetworkView>()!.Rpc(_call.Name, Sent % 5 == 0 ? RpcTarget.AllBuffered : RpcTarget.All, args);
        Sent++;
    }

    public void FinishSending() => _finished = true;

    public bool HasAllFrom(HonestPlayer other) => _got.Count >= other.Sent;

    /// <summary>How many of the other's calls arrived as 0, 1, 2, ... without a gap, a repeat or a swap.</summary>
    public int InOrderFrom(HonestPlayer other)
    {
        int n = 0;
        while (n < _got.Count && _got[n] == n) n++;
        return _orderBreaks == 0 ? n : -n;
    }

    public void Dispose() => Client.Dispose();
}
