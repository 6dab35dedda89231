using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Ringbow.Net.Client;
using Ringbow.Net.Manifest;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>Templates and manifest of the test game: a box and a ball that may be network-spawned, a crate that may not.</summary>
public static class TestGame
{
    /// <summary>
    /// Peers and the manifest's own world are both filled here, so a peer's templates match the
    /// codes it is given. A template added for one is there for the other.
    /// </summary>
    public static void Register(World w)
    {
        w.RegisterNetworkTemplate(new ObjectTemplate("box", Build("box")));
        w.RegisterNetworkTemplate(new ObjectTemplate("ball", Build("ball")));
        w.RegisterTemplate(new ObjectTemplate("crate", Build("crate")));
    }

    /// <summary>
    /// Returns a factory that remembers the name; each run makes a fresh object, so no two share a
    /// view or a list of calls.
    /// </summary>
    private static Func<World, SceneObject> Build(string name) => w =>
    {
        var o = w.CreateObject(name);
        o.AddComponent<NetworkView>();
        o.AddComponent<Probe>();
        return o;
    };

    /// <summary>
    /// Built once and used by servers, peers and raw handshakes unless a test passes its own
    /// manifest or hash, which is how a mismatch can be set up.
    /// </summary>
    public static readonly NetworkManifest Manifest = MakeManifest();

    private static NetworkManifest MakeManifest()
    {
        var w = new World(new WorldOptions { Log = new MemoryLog() });
        Register(w);
        return ManifestBuilder.FromWorld(w, new[] { typeof(Probe) });
    }

    /// <summary>
    /// An unknown name throws, so a typing error stops the test here instead of sending a wrong
    /// code.
    /// </summary>
    public static ushort Template(string name) => Manifest.TryTemplateCode(name, out var c) ? c : throw new ArgumentException(name);

    /// <summary>
    /// The arguments only help to find the code and are not sent. In Msg.Call(id,
    /// TestGame.Call("Hit", 1, 1), true, 9, 9) the message carries 9 and 9.
    /// </summary>
    public static ushort Call(string name, params object[] args) => Manifest.TryCallCode(name, args, out var c) ? c : throw new ArgumentException(name);
}

/// <summary>A game client in the test: its own world, its room client, and every event it heard.</summary>
public sealed class Peer : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public Peer(NetworkManifest? manifest = null, RoomClientOptions? options = null)
    {
        Log = new MemoryLog();
        World = new World(new WorldOptions { Log = Log, RethrowHookErrors = true });
        TestGame.Register(World);
        Client = new RoomClient(manifest ?? TestGame.Manifest, options, Log);
        // Both lists grow together, so EventThreads[i] is the thread on which Events[i] was heard.
        Client.Events += e => { Events.Add(e); EventThreads.Add(Environment.CurrentManagedThreadId); };
        World.Network = Client;
    }

    public MemoryLog Log { get; }
    public World World { get; }
    public RoomClient Client { get; }
    public List<RoomEvent> Events { get; } = new();
    public List<int> EventThreads { get; } = new();

    /// <summary>One frame of the real time since the last one, so the game clock keeps pace with the network's.</summary>
    public void Step()
    {
        double now = _clock.Elapsed.TotalSeconds;
        // After a pause of 2 s the world steps by 0.05 s, and after 0.1 ms by 0.001 s. The last
        // time is set to the real one either way, so time cut off is not made up later.
        float dt = (float)Math.Clamp(now - _last, 0.001, 0.05);
        _last = now;
        World.Step(dt);
    }

    /// <summary>A frozen peer is not stepped: its connection falls silent, as a hung game's would.</summary>
    public bool Frozen { get; set; }

    public T? Last<T>() where T : RoomEvent => Events.OfType<T>().LastOrDefault();
    public bool Has<T>() where T : RoomEvent => Events.OfType<T>().Any();

    public void Dispose() => Client.Dispose();
}

/// <summary>A hand-driven client that sends any bytes it likes after a proper handshake.</summary>
public sealed class RawClient : NetListener, IDisposable
{
    private readonly NetManager _net;
    private readonly ManualUpdateClock _updateClock = new();
    private NetPeer? _peer;

    public RawClient(int port, ulong? hash = null) : this(new IPEndPoint(IPAddress.Loopback, port), hash) { }

    /// <summary>A raw client of a server at <paramref name="server"/> (over IPv6 when it is an IPv6 address).</summary>
    public RawClient(IPEndPoint server, ulong? hash = null)
    {
        bool v6 = server.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = v6, DisconnectTimeout = 5000 };
        _net.Start(IPAddress.Loopback, v6 ? IPAddress.IPv6Loopback : IPAddress.IPv6None, 0, manualMode: true);
        _peer = _net.Connect(server, Handshake.Request(hash ?? TestGame.Manifest.Hash));
    }

    public List<byte[]> Received { get; } = new();
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public Reason DisconnectReason { get; private set; }

    /// <summary>
    /// Received is never emptied, so a wait for a kind that came earlier succeeds at once. The
    /// length check keeps an empty message from being indexed.
    /// </summary>
    public IEnumerable<byte[]> OfKind(MessageKind k) => Received.Where(m => m.Length > 0 && m[0] == (byte)k);

    public void Send(byte[] data, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => _peer?.Send(data, method);

    public void Disconnect()
    {
        if (_peer is not null) _net.DisconnectPeer(_peer);
        _net.ManualUpdate(0);
    }

    public void Send(WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Send(w.ToArray(), method);

    public void Poll()
    {
        // Both calls are needed each turn: the first delivers events, the second drives resends,
        // timeouts and queued sends by the time elapsed.
        _net.PollEvents();
        _net.ManualUpdate(_updateClock.NextElapsedMs());
    }

    public override void OnPeerConnected(NetPeer peer) => Connected = true;
    public override void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        Disconnected = true;
        // Only a disconnect that carries data has a reason to read; a timeout, for one, leaves
        // None.
        DisconnectReason = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } d ? Handshake.ReadReason(d.GetRemainingBytesSpan()) : Reason.None;
    }
    /// <summary>
    /// The reader is recycled once this returns, so the bytes are copied out.
    /// </summary>
    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => Received.Add(reader.GetRemainingBytes());

    /// <summary>
    /// Passing false sends no goodbye, so the server sees this client fall silent.
    /// </summary>
    public void Dispose() => _net.Stop(false);
}

/// <summary>A relay on a free loopback port and the clients of one test, all pumped on the test's thread.</summary>
public sealed class Rig : IDisposable
{
    private readonly List<Peer> _peers = new();
    private readonly List<RawClient> _raws = new();

    public Rig(RelayOptions? options = null, NetworkManifest? manifest = null, IRoomPlacement? placement = null)
    {
        Options = (options ?? new RelayOptions()) with { Port = 0, BindAddress = IPAddress.Loopback };
        Server = new RelayServer(manifest ?? TestGame.Manifest, Options, placement, Log);
        Server.Start();
    }

    public RelayOptions Options { get; }
    public RelayServer Server { get; }
    public MemoryLog Log { get; } = new();
    public IReadOnlyList<string> ServerLog => Log.Lines;
    public int Port => Server.Port;

    public Peer Peer(NetworkManifest? manifest = null, RoomClientOptions? options = null)
    {
        var p = new Peer(manifest, options);
        _peers.Add(p);
        return p;
    }

    public RawClient Raw(ulong? hash = null) => Raw(new IPEndPoint(IPAddress.Loopback, Port), hash);

    /// <summary>A raw client connecting to <paramref name="to"/>: the server over IPv6, or a proxy in front of it.</summary>
    public RawClient Raw(IPEndPoint to, ulong? hash = null)
    {
        var r = new RawClient(to, hash);
        _raws.Add(r);
        return r;
    }

    /// <summary>Pumps server and clients until the condition holds; false if the deadline passed first.</summary>
    public bool Pump(Func<bool> until, double seconds = 3)
    {
        // The condition is checked after each turn, so even one that already holds costs a turn,
        // and once more at the deadline.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            PumpOnce();
            if (until()) return true;
            Thread.Sleep(0);
        }
        return until();
    }

    /// <summary>Pumps for a while (to show that something does not happen).</summary>
    public void PumpFor(double seconds) => Pump(() => false, seconds);

    /// <summary>More things the pump turns (proxies).</summary>
    public List<Action> Also { get; } = new();

    /// <summary>
    /// The server polls first, so what a client sends in this turn is read in the next one at the
    /// earliest. A peer's event handler must not add peers to the rig, since changing a list during
    /// its foreach throws.
    /// </summary>
    public void PumpOnce()
    {
        Server.Poll();
        foreach (var a in Also) a();
        foreach (var p in _peers) if (!p.Frozen) p.Step();
        foreach (var r in _raws) r.Poll();
    }

    public void Must(Func<bool> until, string what, double seconds = 3)
        => Assert.True(Pump(until, seconds), $"timed out waiting for: {what}");

    /// <summary>A client connected and in the lobby.</summary>
    public Peer InLobby()
    {
        var p = Peer();
        p.Client.Connect("127.0.0.1", Port);
        Must(() => p.Client.State == RoomClientState.Connected, "connected");
        p.Client.JoinLobby();
        Must(() => p.Client.State == RoomClientState.InLobby, "lobby joined");
        return p;
    }

    public Peer Creates(string room)
    {
        var p = InLobby();
        p.Client.CreateRoom(room);
        Must(() => p.Client.InRoom, $"room '{room}' created");
        return p;
    }

    /// <summary>
    /// The room must already exist, usually through Creates; a refused join shows up as a timeout
    /// in Must.
    /// </summary>
    public Peer Joins(string room)
    {
        var p = InLobby();
        p.Client.JoinRoom(room);
        Must(() => p.Client.InRoom, $"room '{room}' joined");
        return p;
    }

    /// <summary>A raw client in a room (creating it, or joining it when <paramref name="create"/> is false).</summary>
    public RawClient RawIn(string room, bool create, IPEndPoint? via = null)
    {
        var r = via is null ? Raw() : Raw(via);
        Must(() => r.Connected, "raw connected");
        r.Send(new WireWriter().Begin(MessageKind.JoinLobby));
        r.Send(new WireWriter().Begin(create ? MessageKind.CreateRoom : MessageKind.JoinRoom).Name(room));
        Must(() => r.OfKind(MessageKind.RoomJoined).Any(), "raw in room");
        return r;
    }

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        foreach (var r in _raws) r.Dispose();
        Server.Dispose();
    }
}

public static class Msg
{
    public static WireWriter Call(int objectRef, ushort code, bool buffered, params int[] args)
    {
        // The argument count goes in one byte ahead of the values, so 9 and 9 are written as 2, 9,
        // 9. Only int parameters can be sent this way.
        var w = new WireWriter().Begin(MessageKind.Call).I32(objectRef).U16(code).U8(buffered ? (byte)1 : (byte)0).U8((byte)args.Length);
        foreach (var a in args) w.I32(a);
        return w;
    }

    /// <summary>
    /// The caller picks the token and later hands it to AckedId to find the id of this spawn.
    /// </summary>
    public static WireWriter Spawn(uint token, ushort template)
        => new WireWriter().Begin(MessageKind.Spawn).U32(token).U16(template).Vec3(Vector3.Zero).Quat(Quaternion.Identity);

    public static WireWriter State(int objectRef, Vector3 position)
    {
        var w = new WireWriter().Begin(MessageKind.State).U32(0).U8(1).I32(objectRef);
        new ObjectState(position, Quaternion.Identity, Vector3.Zero, 0).Write(w);
        return w;
    }

    /// <summary>The network id the server gave a raw client's spawn.</summary>
    public static int AckedId(RawClient r, uint token)
    {
        // Skips the kind byte, then reads the token before the id, as they lie in the message. The
        // result is 0 while no matching ack has arrived, so pump first.
        foreach (var m in r.OfKind(MessageKind.SpawnAck))
        {
            var rd = new WireReader(m.AsSpan(1));
            if (rd.U32() == token) return rd.I32();
        }
        return 0;
    }
}
