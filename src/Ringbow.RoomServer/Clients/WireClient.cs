using System.Net;
using System.Numerics;
using LiteNetLib;
using Ringbow.Relay;
using Ringbow.Relay.Wire;

namespace Ringbow.RoomServer.Clients;

/// <summary>
/// A client that speaks the relay's protocol by hand, with no game behind it: the attack mode's honest
/// players and attackers. Driven by one thread, which calls <see cref="Poll"/>.
/// </summary>
internal sealed class WireClient : NetListener, IDisposable
{
    private readonly NetManager _net;
    private readonly ManualUpdateClock _clock = new();
    private readonly IPEndPoint _server;
    private readonly byte[] _handshake;
    private NetPeer? _peer;

    public WireClient(IPEndPoint server, ulong manifestHash)
    {
        _server = server;
        _handshake = Handshake.Request(manifestHash);
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = server.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            EnableStatistics = true,
            DisconnectTimeout = 10_000,
            MaxConnectAttempts = 10,
            ReconnectDelay = 200,
        };
        bool v6 = server.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        _net.Start(IPAddress.Loopback, v6 ? IPAddress.IPv6Loopback : IPAddress.IPv6None, 0, manualMode: true);
    }

    public WireWriter W { get; } = new();
    public bool Connected { get; private set; }
    public bool Ended { get; private set; }
    public Reason EndReason { get; private set; }
    public DisconnectReason EndKind { get; private set; }
    public int Actor { get; private set; }
    public bool InRoom { get; private set; }
    public int RoomJoins { get; private set; }
    public int Port => _net.LocalPort;

    /// <summary>Every message from the server, kind first.</summary>
    public Action<WireClient, MessageKind, ReadOnlySpan<byte>>? Received { get; set; }

    public long BytesSent => _net.Statistics.BytesSent;
    public long BytesReceived => _net.Statistics.BytesReceived;

    /// <summary>Network ids the server gave this client's spawns, by token.</summary>
    public Dictionary<uint, int> Spawned { get; } = new();

    public void Connect()
    {
        Ended = false;
        Connected = false;
        _peer = _net.Connect(_server, _handshake);
    }

    public void Poll()
    {
        _net.PollEvents();
        _net.ManualUpdate(_clock.NextElapsedMs());
    }

    public void Send(DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (_peer is { ConnectionState: ConnectionState.Connected } p && W.Ok) p.Send(W.Span, method);
    }

    public void JoinLobby() { W.Begin(MessageKind.JoinLobby); Send(); }
    public void CreateRoom(string name) { W.Begin(MessageKind.CreateRoom).Name(name); Send(); }
    public void JoinRoom(string name) { W.Begin(MessageKind.JoinRoom).Name(name); Send(); }
    public void LeaveRoom() { W.Begin(MessageKind.LeaveRoom); Send(); }

    public void Spawn(uint token, ushort template, Vector3 at)
    {
        W.Begin(MessageKind.Spawn).U32(token).U16(template).Vec3(at).Quat(Quaternion.Identity);
        Send();
    }

    public void Disconnect()
    {
        if (_peer is not null) _net.DisconnectPeer(_peer);
        _net.ManualUpdate(0);
    }

    public override void OnPeerConnected(NetPeer peer) => Connected = true;

    public override void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Connected = false;
        InRoom = false;
        Ended = true;
        EndKind = info.Reason;
        EndReason = info.AdditionalData is { AvailableBytes: > 0 } d ? Handshake.ReadReason(d.GetRemainingBytesSpan()) : Reason.None;
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var d = reader.GetRemainingBytesSpan();
        if (d.IsEmpty) return;
        var kind = (MessageKind)d[0];
        var r = new WireReader(d[1..]);
        switch (kind)
        {
            case MessageKind.RoomJoined: Actor = r.I32(); InRoom = true; RoomJoins++; break;
            case MessageKind.LeftRoom: InRoom = false; Actor = 0; Spawned.Clear(); break;
            case MessageKind.SpawnAck: { uint token = r.U32(); Spawned[token] = r.I32(); break; }
        }
        Received?.Invoke(this, kind, d[1..]);
    }

    public void Dispose() => _net.Stop(false);
}
