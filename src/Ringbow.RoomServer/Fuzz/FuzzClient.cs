using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Ringbow.Relay;
using Ringbow.Relay.Wire;

namespace Ringbow.RoomServer.Fuzz;

/// <summary>A hostile client: connects properly, then sends whatever it is handed; reconnects when thrown out.</summary>
internal sealed class FuzzClient : NetListener, IDisposable
{
    private readonly NetManager _net;
    private readonly IPEndPoint _server;
    private readonly byte[] _handshake;
    private readonly ManualUpdateClock _clock = new();
    private NetPeer? _peer;

    public FuzzClient(IPEndPoint server, ulong manifestHash)
    {
        _server = server;
        _handshake = Handshake.Request(manifestHash);
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, ReconnectDelay = 100, MaxConnectAttempts = 20 };
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, manualMode: true);
        // The caller can still set OnReady after construction, because connection events are
        // delivered only from Poll.
        Reconnect();
    }

    public bool Ready => _peer is { ConnectionState: ConnectionState.Connected };
    public int Kicks { get; private set; }
    public int Reconnects { get; private set; }

    /// <summary>Object ids this client has seen in its room (its own spawns and others').</summary>
    public List<int> SeenIds { get; } = new();

    /// <summary>Called after each (re)connection, to enter a room.</summary>
    public Action<FuzzClient>? OnReady { get; set; }

    private void Reconnect()
    {
        Reconnects++;
        SeenIds.Clear();
        _peer = _net.Connect(_server, _handshake);
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        // Drops the packet silently when not connected, so a caller that counts packets has to
        // test Ready first.
        if (!Ready) return;
        // The library refuses unreliable packets past one datagram; send those reliably (fragmented) instead.
        if (method != DeliveryMethod.ReliableOrdered && data.Length > _peer!.GetMaxSinglePacketSize(method)) method = DeliveryMethod.ReliableOrdered;
        _peer!.Send(data, method);
    }

    public void Poll()
    {
        _net.PollEvents();
        _net.ManualUpdate(_clock.NextElapsedMs());
        if (_peer is null || _peer.ConnectionState == ConnectionState.Disconnected) Reconnect();
    }

    public override void OnPeerConnected(NetPeer peer) => OnReady?.Invoke(this);

    public override void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Only a close by the relay counts as a kick; timeouts and failed connection attempts do
        // not.
        if (info.Reason == DisconnectReason.RemoteConnectionClose) Kicks++;
        // A late event for an earlier peer must not clear the newer one.
        if (peer == _peer) _peer = null;
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var d = reader.GetRemainingBytesSpan();
        // The id follows the kind byte here, while SpawnAck carries four other bytes first, hence
        // the minimum lengths of 5 and 9. The list stops growing at 256 ids.
        if (d.Length >= 5 && d[0] == (byte)MessageKind.Spawned && SeenIds.Count < 256)
            SeenIds.Add(BitConverter.ToInt32(d.Slice(1, 4)));
        if (d.Length >= 9 && d[0] == (byte)MessageKind.SpawnAck && SeenIds.Count < 256)
            SeenIds.Add(BitConverter.ToInt32(d.Slice(5, 4)));
    }


    public void Dispose() => _net.Stop(false);
}
