using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Ringbow.Relay;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Net.Client;

public enum RoomClientState { Disconnected, Connecting, Connected, InLobby, InRoom }

/// <summary>
/// The game's side of the room service: connection, lobby and rooms, and the world's network
/// session (spawns, destroys, remote calls, state streaming). The network library runs in manual
/// mode: nothing happens between polls, and every event, spawn and call is delivered inside
/// <see cref="Poll(World)"/> on the thread that polls (the game's main thread). Nothing is locked.
/// </summary>
public sealed partial class RoomClient : NetListener, INetworkSession, IDisposable
{
    private readonly NetworkManifest _manifest;
    private readonly RoomClientOptions _o;
    private readonly ILog _log;
    private readonly NetManager _net;
    private readonly WireWriter _w = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ManualUpdateClock _updateClock = new();
    private readonly List<int> _players = new();
    private NetPeer? _peer;
    private bool _everConnected;

    // ConnectOrHost: when the probe of this computer runs out, a relay is started here.
    private double _probeDeadline = double.NaN;
    private int _probePort;

    private const int ConnectRetryMs = 250;

    public RoomClient(NetworkManifest manifest, RoomClientOptions? options = null, ILog? log = null)
    {
        _manifest = manifest;
        _o = options ?? new RoomClientOptions();
        _log = log ?? new ConsoleLog();
        _net = new NetManager(this)
        {
            DisconnectTimeout = _o.IdleTimeoutMs,
            ReconnectDelay = ConnectRetryMs,
            MaxConnectAttempts = Math.Max(1, (int)(_o.ConnectTimeout.TotalMilliseconds / ConnectRetryMs)),
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            EnableStatistics = true,
            MaxFragmentsCount = WireLimits.MaxFragments,
        };
        LibraryLog.Quiet();
    }

    /// <summary>Every room event, raised inside <see cref="Poll(World)"/>.</summary>
    public event Action<RoomEvent>? Events;

    public RoomClientState State { get; private set; }
    public bool IsOnline => State != RoomClientState.Disconnected;
    public bool Connected => State >= RoomClientState.Connected;
    public bool InRoom => State == RoomClientState.InRoom;
    public string RoomName { get; private set; } = "";

    /// <summary>This client's actor number in its room; 0 outside a room.</summary>
    public int LocalPlayerId { get; private set; }
    public int HostActor { get; private set; }
    public bool IsHost => InRoom && HostActor == LocalPlayerId;

    /// <summary>Actor numbers of the room's members in join order, this client included.</summary>
    public IReadOnlyList<int> Players => _players;

    /// <summary>Messages from the server that could not be read (dropped).</summary>
    public long MalformedReceived { get; private set; }

    /// <summary>Bytes this client has received and sent on the wire, the network library's headers and resends included.</summary>
    public long BytesReceived => _net.Statistics.BytesReceived;
    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>The relay this client started in-process, if it did.</summary>
    public IEmbeddedRelay? HostedRelay { get; private set; }

    public NetworkManifest Manifest => _manifest;

    // ---- connecting ----

    /// <summary>Starts connecting; <see cref="ConnectedEvent"/> or <see cref="ConnectFailedEvent"/> follows.</summary>
    public void Connect(string host, int port = RoomClientOptions.DefaultPort)
    {
        if (State != RoomClientState.Disconnected) { _log.Line("network: already connected or connecting"); return; }
        if (!_net.IsRunning) _net.Start(IPAddress.Any, IPAddress.IPv6None, 0, manualMode: true);
        IPEndPoint target;
        try { target = Resolve(host, port); }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            _log.Warning($"network: cannot find server '{host}': {ex.Message}");
            Raise(new ConnectFailedEvent(Reason.NoServer));
            return;
        }
        State = RoomClientState.Connecting;
        _everConnected = false;
        _serverVersion = null;
        _peer = _net.Connect(target, Handshake.Request(_manifest.Hash));
    }

    /// <summary>
    /// Connects to a server on this computer; if none answers within the probe time, starts the
    /// relay in this process on that port (when the options give a way to) and connects to it.
    /// </summary>
    public void ConnectOrHost(int port = RoomClientOptions.DefaultPort)
    {
        Connect("127.0.0.1", port);
        if (State != RoomClientState.Connecting || _o.EmbeddedRelay is null) return;
        _probePort = port;
        _probeDeadline = _clock.Elapsed.TotalSeconds + _o.ProbeTimeout.TotalSeconds;
    }

    private static IPEndPoint Resolve(string host, int port)
    {
        if (port is < 1 or > 65535) throw new ArgumentException($"port {port} is out of range");
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        var found = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new ArgumentException("no IPv4 address");
        return new IPEndPoint(found, port);
    }

    private void ProbeRanOut()
    {
        _probeDeadline = double.NaN;
        _log.Line($"network: no server on this computer's port {_probePort}; starting one here");
        var probe = _peer;
        _peer = null;
        if (probe is not null) _net.DisconnectPeerForce(probe);
        State = RoomClientState.Disconnected;
        try { HostedRelay = _o.EmbeddedRelay!(_probePort); }
        catch (Exception ex)
        {
            // Most often another game on this computer started one on that port a moment ago: one line says so, the details are for --verbose.
            _log.Warning($"network: port {_probePort} was taken as this game started its server ({ex.Message}); connecting to the server there");
            _log.Line($"network: starting the server failed: {ex}");
            Connect("127.0.0.1", _probePort);
            return;
        }
        Connect("127.0.0.1", HostedRelay.Port);
    }

    public void Disconnect()
    {
        _probeDeadline = double.NaN;
        if (_peer is null) { State = RoomClientState.Disconnected; return; }
        // What was sent this frame goes out before the goodbye, which stops the peer's sending.
        _net.ManualUpdate(0);
        _net.DisconnectPeer(_peer);
        _net.ManualUpdate(0);
        _peer = null;
        Ended(Reason.LeftByRequest);
    }

    public void Dispose()
    {
        if (_net.IsRunning)
        {
            if (_peer is not null) _net.DisconnectPeer(_peer);
            _net.ManualUpdate(0);
            _net.Stop(true);
        }
        _peer = null;
        HostedRelay?.Dispose();
        HostedRelay = null;
    }

    // ---- lobby and rooms ----

    public void JoinLobby() => SendSimple(MessageKind.JoinLobby);

    /// <summary>Creates a room of this name and enters it; the name goes as typed, untrimmed.</summary>
    public void CreateRoom(string name) => SendRoomName(MessageKind.CreateRoom, name);

    public void JoinRoom(string name) => SendRoomName(MessageKind.JoinRoom, name);

    public void LeaveRoom() => SendSimple(MessageKind.LeaveRoom);

    private void SendRoomName(MessageKind kind, string name)
    {
        if (!Relay.Wire.RoomName.IsValid(name))
        {
            // Refused here as the server would: the failure still arrives as an event.
            Raise(kind == MessageKind.CreateRoom ? new CreateFailedEvent(Reason.InvalidRoomName) : new JoinFailedEvent(Reason.InvalidRoomName));
            return;
        }
        _w.Begin(kind).Name(name);
        SendReliable();
    }

    private void SendSimple(MessageKind kind)
    {
        _w.Begin(kind);
        SendReliable();
    }

    private void SendReliable() => Send(DeliveryMethod.ReliableOrdered);

    private void Send(DeliveryMethod method)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected)
        {
            _log.Warning("network: not connected; message not sent");
            return;
        }
        if (!_w.Ok) { _log.Warning("network: message too large; not sent"); return; }
        if (method != DeliveryMethod.ReliableOrdered && _w.Length > _peer.GetMaxSinglePacketSize(method)) { _log.Warning("network: state too large for one packet; not sent"); return; }
        _peer.Send(_w.Buffer, 0, _w.Length, method);
    }

    // ---- polling ----

    /// <summary>Delivers what arrived, moves remote copies, sends owned states. Called by the world at the start of each frame.</summary>
    public void Poll(World world) => PollAt(world, world.Time);

    /// <summary>Polls without a world: room events and calls are raised, no objects are made.</summary>
    public void Poll() => PollAt(null, _clock.Elapsed.TotalSeconds);

    private void PollAt(World? world, double now)
    {
        _world = world ?? _world;
        _now = now;
        if (!_net.IsRunning) return;
        if (world is not null) ReleaseHeld(world);
        if (world is not null && InRoom) TellScene(world);
        _net.PollEvents();
        double real = _clock.Elapsed.TotalSeconds;
        if (!double.IsNaN(_probeDeadline) && State == RoomClientState.Connecting && real >= _probeDeadline) ProbeRanOut();
        if (world is not null && InRoom)
        {
            ForgetDestroyed();
            MoveRemoteCopies(now);
            SendStates(now);
        }
        _net.ManualUpdate(_updateClock.NextElapsedMs());
    }

    /// <summary>Raises an event; with a world, under its guard, so a throwing handler is logged and counted like any hook.</summary>
    private void Raise(RoomEvent e)
    {
        if (_world is { } w)
        {
            w.Guarded("room event " + e.GetType().Name, () => Events?.Invoke(e));
            return;
        }
        try { Events?.Invoke(e); }
        catch (Exception ex) { _log.Error($"network: a room event handler threw {ex.GetType().Name}: {ex.Message}"); }
    }

    // ---- library events (all inside PollEvents, on the polling thread) ----

    public override void OnPeerConnected(NetPeer peer)
    {
        _probeDeadline = double.NaN;
        _everConnected = true;
        State = RoomClientState.Connected;
        Raise(new ConnectedEvent());
    }

    public override void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer != _peer) return;
        _peer = null;
        // Read once: what the server said with its refusal or goodbye (a reason, and for another version its own).
        var said = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytesSpan() : default;
        _serverVersion = disconnectInfo.Reason == DisconnectReason.ConnectionRejected ? Handshake.ReadServerVersion(said) : null;
        var reason = disconnectInfo.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose => Handshake.ReadReason(said),
            DisconnectReason.Timeout => _everConnected ? Reason.TimedOut : Reason.NoServer,
            DisconnectReason.ConnectionFailed => Reason.NoServer,
            DisconnectReason.DisconnectPeerCalled => Reason.LeftByRequest,
            _ => Reason.None,
        };
        if (!_everConnected && !double.IsNaN(_probeDeadline) && reason == Reason.NoServer)
        {
            ProbeRanOut();
            return;
        }
        _probeDeadline = double.NaN;
        Ended(reason);
    }

    // The version a server that refused us for another one said it runs.
    private string? _serverVersion;

    private void Ended(Reason reason)
    {
        bool wasConnected = _everConnected;
        State = RoomClientState.Disconnected;
        DropHeld();
        LeaveRoomLocally();
        _everConnected = false;
        Raise(wasConnected ? new DisconnectedEvent(reason) : new ConnectFailedEvent(reason, _serverVersion));
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer != _peer) return;
        var data = reader.GetRemainingBytesSpan();
        if (_holding && !data.IsEmpty) { Hold(data); return; }
        Handle(data);
    }

    private void Handle(ReadOnlySpan<byte> data)
    {
        bool ok;
        try { ok = !data.IsEmpty && Dispatch((MessageKind)data[0], data[1..]); }
        catch (Exception ex)
        {
            _log.Error($"network: error handling a message: {ex.GetType().Name}: {ex.Message}");
            ok = false;
        }
        if (!ok) MalformedReceived++;
    }

    // ---- the network scene load ----

    /// <summary>Most messages held during one scene load: more than a full room's objects and buffered calls.</summary>
    public const int MaxHeldMessages = 8192;

    private readonly Queue<byte[]> _held = new();
    private bool _holding;

    /// <summary>Messages dropped because too many came during a scene load.</summary>
    public long HeldDropped { get; private set; }

    /// <summary>
    /// The network scene load: asks the world for a scene and holds what the room sends meanwhile (its
    /// objects, calls and members, in order) until the scene is there, so objects that arrive in between
    /// land in the new scene and not in the one it replaces. Object states that come meanwhile are
    /// dropped: newer ones follow.
    /// </summary>
    public void LoadScene(World world, string scene)
    {
        world.LoadScene(scene);
        if (world.HasScene(scene)) _holding = true;
    }

    private void Hold(ReadOnlySpan<byte> data)
    {
        if ((MessageKind)data[0] == MessageKind.StateFrom) return;
        if (_held.Count >= MaxHeldMessages)
        {
            if (HeldDropped++ == 0) _log.Warning($"network: more than {MaxHeldMessages} messages during a scene load; dropping the rest");
            return;
        }
        _held.Enqueue(data.ToArray());
    }

    /// <summary>Once the world has loaded the scene, what was held is handled in order; a held message may start another load.</summary>
    private void ReleaseHeld(World world)
    {
        if (!_holding || world.SceneLoadPending) return;
        _holding = false;
        while (!_holding && _held.Count > 0) Handle(_held.Dequeue());
    }

    private void DropHeld()
    {
        _holding = false;
        _held.Clear();
    }


    /// <summary>Handles one server message; false when it could not be read.</summary>
    private bool Dispatch(MessageKind kind, ReadOnlySpan<byte> body)
    {
        var r = new WireReader(body);
        switch (kind)
        {
            case MessageKind.LobbyJoined:
                if (!r.Done) return false;
                if (State == RoomClientState.Connected) State = RoomClientState.InLobby;
                Raise(new LobbyJoinedEvent());
                return true;
            case MessageKind.RoomJoined: return OnRoomJoined(ref r);
            case MessageKind.CreateFailed:
            case MessageKind.JoinFailed:
            {
                var why = (Reason)r.U8();
                if (!r.Done) return false;
                Raise(kind == MessageKind.CreateFailed ? new CreateFailedEvent(why) : new JoinFailedEvent(why));
                return true;
            }
            case MessageKind.LeftRoom:
                r.U8();
                if (!r.Done) return false;
                LeaveRoomLocally();
                State = RoomClientState.InLobby;
                Raise(new LeftRoomEvent());
                return true;
            case MessageKind.PlayerJoined:
            case MessageKind.PlayerLeft:
            case MessageKind.HostChanged:
                return OnMember(kind, ref r);
            case MessageKind.Spawned: return OnSpawned(ref r);
            case MessageKind.SpawnAck: return OnSpawnAck(ref r);
            case MessageKind.SpawnRefused: return OnSpawnRefused(ref r);
            case MessageKind.Destroyed: return OnDestroyed(ref r);
            case MessageKind.CallFrom: return OnCallFrom(ref r);
            case MessageKind.StateFrom: return OnStateFrom(ref r);
            case MessageKind.Refused:
            {
                var what = (MessageKind)r.U8();
                r.I32();
                var why = (Reason)r.U8();
                if (!r.Done) return false;
                Raise(new RefusedEvent(what, why));
                return true;
            }
            default: return false;
        }
    }

    private bool OnRoomJoined(ref WireReader r)
    {
        int actor = r.I32();
        int host = r.I32();
        var name = r.Name();
        int n = r.U8();
        if (r.Failed || n < 1 || n > WireLimits.MaxRoomPlayers || !Relay.Wire.RoomName.IsValid(name)) return false;
        var players = new List<int>(n);
        for (int i = 0; i < n; i++) players.Add(r.I32());
        if (!r.Done || !players.Contains(actor)) return false;
        LeaveRoomLocally();
        RoomName = System.Text.Encoding.UTF8.GetString(name);
        SceneJoined();
        LocalPlayerId = actor;
        HostActor = host;
        _players.Clear();
        _players.AddRange(players);
        State = RoomClientState.InRoom;
        Raise(new RoomJoinedEvent(RoomName, actor, host, players.ToArray()));
        return true;
    }

    private bool OnMember(MessageKind kind, ref WireReader r)
    {
        int actor = r.I32();
        if (!r.Done || !InRoom) return false;
        switch (kind)
        {
            case MessageKind.PlayerJoined:
                if (!_players.Contains(actor)) _players.Add(actor);
                Raise(new PlayerJoinedEvent(actor));
                break;
            case MessageKind.PlayerLeft:
                _players.Remove(actor);
                Raise(new PlayerLeftEvent(actor));
                break;
            default:
                HostActor = actor;
                Raise(new HostChangedEvent(actor));
                break;
        }
        return true;
    }
}
