using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Ringbow.Relay;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;

namespace Ringbow.Relay;

/// <summary>
/// The relay: rooms of up to eight clients, who spawn objects from the manifest, call the manifest's
/// remote calls on them and stream their states. It knows no game: everything it lets through is
/// named by the manifest it was given. Single-threaded: <see cref="Poll"/> does all the work on the
/// caller's thread; <see cref="RelayHost"/> runs it on a thread of its own.
/// </summary>
public sealed partial class RelayServer : NetListener, IDisposable
{
    private readonly NetManager _net;
    private readonly NetworkManifest _manifest;
    private readonly RelayOptions _o;
    private readonly IRoomPlacement _placement;
    private readonly RelayLog _log;
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<Connection> _toKick = new();
    private readonly List<Reason> _kickReasons = new();
    private readonly List<Connection> _all = new();
    private readonly Dictionary<IPAddress, int> _connectionsByAddress = new();
    private readonly Dictionary<AddressPrefix, int> _connectionsByPrefix = new();
    private readonly Dictionary<IPAddress, int> _roomsByAddress = new();
    private readonly WireWriter _w = new();
    private readonly ObjectState[] _states = new ObjectState[WireLimits.MaxStatesPerMessage];
    private readonly List<RoomObject> _owned = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ManualUpdateClock _updateClock = new();
    private double _lastCounters;
    private double _lastSweep;
    private double _now;
    private int _eventsThisPoll;
    private bool _stopping;

    public RelayServer(NetworkManifest manifest, RelayOptions? options = null, IRoomPlacement? placement = null, ILog? log = null)
    {
        _manifest = manifest;
        _o = options ?? new RelayOptions();
        _placement = placement ?? new LocalRoomPlacement();
        _log = new RelayLog(log ?? new ConsoleLog(), _o.LogLinesPerSecond);
        _net = new NetManager(this)
        {
            DisconnectTimeout = _o.IdleTimeoutMs,
            // Clients answer the server's pings; ping often enough that a live one never looks idle.
            PingInterval = Math.Clamp(_o.IdleTimeoutMs / 4, 50, 1000),
            AutoRecycle = true,
            IPv6Enabled = _o.BindAddressV6 is not null,
            MaxPacketPerManualReceive = 4096,
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            // The library keeps room for every fragment a message claims: a message of ours needs two.
            MaxFragmentsCount = (ushort)Math.Clamp(_o.MaxFragmentsPerMessage, 1, ushort.MaxValue),
            // Reliable messages queued for slow or joining clients come back to the pool when acknowledged: a pool that
            // holds them makes a join's replay allocate nothing once warm (each pooled packet is one datagram at most).
            PacketPoolSize = _o.PacketPoolSize,
        };
        LibraryLog.Quiet();
    }

    public RelayCounters Counters { get; } = new();
    public int Port => _net.LocalPort;
    public int RoomCount => _rooms.Count;
    public int ConnectionCount => _all.Count;
    public NetworkManifest Manifest => _manifest;

    /// <summary>A room by name, for tests and tools; null if none.</summary>
    public Room? FindRoom(string name) => _rooms.TryGetValue(name, out var r) ? r : null;

    private double Now => _now;

    private void Tick() => _now = _clock.Elapsed.TotalSeconds;

    /// <summary>Binds the port (0 picks a free one). Throws <see cref="SocketException"/> when it is taken.</summary>
    public void Start()
    {
        if (!_net.Start(_o.BindAddress, _o.BindAddressV6 ?? IPAddress.IPv6None, _o.Port, manualMode: true))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        Tick();
        _lastCounters = _lastSweep = Now;
        string v6 = _o.BindAddressV6 is { } a6 ? $" and [{a6}]:{Port}" : "";
        _log.Write(RelayLine.Listening, Now, LogLevel.Debug,
            $"relay {BuildVersion.Text} listening on {_o.BindAddress}:{Port}{v6} (manifest {_manifest.Hash:x16}: {_manifest.Templates.Count} templates, {_manifest.Calls.Count} calls)");
    }

    /// <summary>Receives and handles what arrived, sends what is due. Returns the number of network events handled.</summary>
    public int Poll()
    {
        _eventsThisPoll = 0;
        Tick();
        _net.PollEvents();
        Tick();
        if (Now - _lastSweep >= _o.SweepInterval.TotalSeconds)
        {
            _lastSweep = Now;
            Sweep();
        }
        _net.ManualUpdate(_updateClock.NextElapsedMs());
        FlushKicks();
        if (_o.CounterInterval > TimeSpan.Zero && Now - _lastCounters >= _o.CounterInterval.TotalSeconds)
        {
            _lastCounters = Now;
            _log.Write(RelayLine.Counters, Now, LogLevel.Debug, Counters.Line(ConnectionCount, _rooms.Count));
        }
        return _eventsThisPoll;
    }

    /// <summary>
    /// Stops accepting, tells every client "the server is shutting down", and writes the final counters.
    /// </summary>
    public void Stop()
    {
        if (!_net.IsRunning) return;
        _stopping = true;
        Tick();
        _net.DisconnectAll(Handshake.ReasonBytes(Reason.ServerShutdown));
        _net.Stop(true);
        _log.Inner.Write(LogLevel.Debug, Counters.Line(ConnectionCount, _rooms.Count));
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Every connection against the bounds that time, not traffic, trips: how long it has left messages
    /// unacknowledged, and how long it has stayed out of a room. (Its backlog only grows as it is sent
    /// to, and is checked at each send.)
    /// </summary>
    private void Sweep()
    {
        double lobbyLimit = _o.LobbyIdleTimeout.TotalSeconds;
        double ackLimit = _o.MaxUnacknowledgedAge.TotalSeconds;
        foreach (var c in _all)
        {
            if (c.Closing) continue;
            if (c.UnacknowledgedAge(Now) > ackLimit)
                Kick(c, Reason.TooSlow);
            else if (c.Room is null && Now - c.OutOfRoomSince > lobbyLimit)
                Kick(c, Reason.IdleOutsideRoom);
        }
    }

    // ---- connections ----

    public override void OnConnectionRequest(ConnectionRequest request)
    {
        _eventsThisPoll++;
        var address = AddressPrefix.Normal(request.RemoteEndPoint.Address);
        var prefix = AddressPrefix.Of(address);
        Reason? refusal = _stopping ? Reason.ServerShutdown
            : _all.Count >= _o.MaxConnections ? Reason.ServerFull
            : _connectionsByAddress.GetValueOrDefault(address) >= _o.MaxConnectionsPerAddress
              || _connectionsByPrefix.GetValueOrDefault(prefix) >= _o.MaxConnectionsPerPrefix ? Reason.TooManyConnections
            : Handshake.Check(request.Data.GetRemainingBytesSpan(), _manifest.Hash);
        if (refusal is { } r)
        {
            Counters.HandshakesRefused++;
            if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Line($"refused connection from {request.RemoteEndPoint}: {Reasons.Text(r)}");
            // Answered once, with no peer kept: a forged source address gets one small datagram back.
            request.RejectForce(r == Reason.VersionMismatch ? Handshake.VersionRefusal(BuildVersion.Text) : Handshake.ReasonBytes(r));
            return;
        }
        var peer = request.Accept();
        var c = new Connection(peer, _o, Now, address, prefix);
        peer.Tag = c;
        _all.Add(c);
        _connectionsByAddress[address] = _connectionsByAddress.GetValueOrDefault(address) + 1;
        _connectionsByPrefix[prefix] = _connectionsByPrefix.GetValueOrDefault(prefix) + 1;
        Counters.Connections++;
    }

    public override void OnPeerConnected(NetPeer peer) => _eventsThisPoll++;

    public override void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        _eventsThisPoll++;
        if (peer.Tag is not Connection c) return;
        peer.Tag = null;
        _all.Remove(c);
        Decrement(_connectionsByAddress, c.Address);
        Decrement(_connectionsByPrefix, c.Prefix);
        Counters.Disconnects++;
        c.Closing = true;
        LeaveRoom(c, tellLeaver: false);
    }

    private static void Decrement<TKey>(Dictionary<TKey, int> counts, TKey key) where TKey : notnull
    {
        int left = counts.GetValueOrDefault(key) - 1;
        if (left > 0) counts[key] = left;
        else counts.Remove(key);
    }

    public override void OnMessageDelivered(NetPeer peer, object userData)
    {
        if (userData is Connection c) c.Acknowledged(Now);
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        _eventsThisPoll++;
        if (peer.Tag is not Connection c || c.Closing) return;
        Receive(c, reader.GetRemainingBytesSpan());
    }

    /// <summary>The entry point of every client message. Nothing thrown below gets past it.</summary>
    private void Receive(Connection c, ReadOnlySpan<byte> data)
    {
        Counters.MessagesIn++;
        double now = Now;
        if (!c.Rate.TryTake(now))
        {
            Counters.RateDropped++;
            if (c.RateStrikes.Add(now) > _o.MaxRateStrikes) Kick(c, Reason.SendingTooFast);
            return;
        }
        try
        {
            if (data.Length > WireLimits.MaxPayload) { Malformed(c, "too large"); return; }
            if (data.IsEmpty) { Malformed(c, "empty"); return; }
            Dispatch(c, (MessageKind)data[0], data[1..]);
        }
        catch (Exception ex)
        {
            // A fault of the relay's own, not the client's: an error line, and the message counts as broken.
            Counters.HandlerErrors++;
            if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Error($"handling a message from {c} threw {ex.GetType().Name}: {ex.Message}");
            Malformed(c, "not handled");
        }
    }

    private void Dispatch(Connection c, MessageKind kind, ReadOnlySpan<byte> body)
    {
        var r = new WireReader(body);
        switch (kind)
        {
            case MessageKind.JoinLobby: OnJoinLobby(c, ref r); break;
            case MessageKind.CreateRoom: OnCreateRoom(c, ref r); break;
            case MessageKind.JoinRoom: OnJoinRoom(c, ref r); break;
            case MessageKind.LeaveRoom: OnLeaveRoom(c, ref r); break;
            case MessageKind.Spawn: OnSpawn(c, ref r); break;
            case MessageKind.Destroy: OnDestroy(c, ref r); break;
            case MessageKind.Call: OnCall(c, ref r); break;
            case MessageKind.State: OnState(c, ref r); break;
            case MessageKind.EnterScene: OnEnterScene(c, ref r); break;
            default: Malformed(c, $"unknown kind {(byte)kind}"); break;
        }
    }

    // ---- refusals ----

    private void Malformed(Connection c, string what)
    {
        Counters.Malformed++;
        if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Warning($"dropped a malformed message from {c} ({what})");
        if (c.Abuse.Add(Now) > _o.MaxAbuse) Kick(c, Reason.TooManyMalformed);
    }

    /// <summary>A well-formed message that is not allowed: counted, logged, told to the sender; <paramref name="abuse"/> counts towards a disconnect.</summary>
    private void Refuse(Connection c, MessageKind kind, int objectRef, Reason reason, bool abuse)
    {
        Counters.CountRefusal(reason);
        if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Line($"refused {kind} from {c}: {Reasons.Text(reason)}");
        if (c.Notices.TryTake(Now))
        {
            _w.Begin(MessageKind.Refused).U8((byte)kind).I32(objectRef).U8((byte)reason);
            SendTo(c, DeliveryMethod.ReliableOrdered);
        }
        if (abuse && c.Abuse.Add(Now) > _o.MaxAbuse) Kick(c, Reason.TooManyMalformed);
    }

    /// <summary>Disconnects a client with a reason once the current message is handled.</summary>
    private void Kick(Connection c, Reason reason)
    {
        if (c.Closing) return;
        c.Closing = true;
        _toKick.Add(c);
        _kickReasons.Add(reason);
    }

    private void FlushKicks()
    {
        for (int i = 0; i < _toKick.Count; i++)
        {
            var c = _toKick[i];
            Counters.Kicked++;
            if (_log.Take(RelayLine.Kick, Now)) _log.Inner.Warning($"disconnected {c} ({c.Peer}): {Reasons.Text(_kickReasons[i])}");
            LeaveRoom(c, tellLeaver: false);
            c.Peer.Disconnect(Handshake.ReasonBytes(_kickReasons[i]));
        }
        _toKick.Clear();
        _kickReasons.Clear();
    }

    // ---- sending ----

    private void SendTo(Connection c, DeliveryMethod method)
    {
        if (c.Closing || !_w.Ok) return;
        if (method == DeliveryMethod.ReliableOrdered)
        {
            // Counted in messages, as they are acknowledged (the library merges many into one packet).
            if (c.Unacknowledged >= _o.MaxReliableBacklog)
            {
                Kick(c, Reason.TooSlow);
                return;
            }
            // Each acknowledgement comes back as a delivery event: how the sweep knows a client that acknowledges nothing.
            c.Sent(Now);
            c.Peer.SendWithDeliveryEvent(_w.Span, method, c);
            return;
        }
        if (_w.Length > c.MaxUnreliable) return;
        c.Peer.Send(_w.Span, method);
    }

    /// <summary>To the room's other members in <paramref name="scene"/>.</summary>
    private void SendToOthers(Room room, Connection? except, ReadOnlySpan<byte> scene, DeliveryMethod method)
    {
        foreach (var m in room.Members)
        {
            if (m == except || !m.IsIn(scene)) continue;
            SendTo(m, method);
            Counters.MessagesRelayed++;
        }
    }


    private void SendToAll(Room room, DeliveryMethod method)
    {
        foreach (var m in room.Members) SendTo(m, method);
    }
}
