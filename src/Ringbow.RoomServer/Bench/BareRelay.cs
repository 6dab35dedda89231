using Ringbow.Relay;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ringbow.RoomServer.Bench;

/// <summary>The comparison: LiteNetLib alone, passing each message to the client paired with its sender, checking nothing.</summary>
internal sealed class BareRelay : NetListener
{
    private readonly NetManager _net;
    private readonly ManualUpdateClock _clock = new();
    private readonly List<NetPeer> _byOrder = new();
    private int _events;

    public BareRelay()
    {
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, MaxPacketPerManualReceive = 4096, DisconnectTimeout = 10000 };
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, manualMode: true);
    }

    public int Port => _net.LocalPort;

    public int Poll()
    {
        _events = 0;
        _net.PollEvents();
        _net.ManualUpdate(_clock.NextElapsedMs());
        return _events;
    }

    public void Stop() => _net.Stop(false);

    public override void OnConnectionRequest(ConnectionRequest request)
    {
        _events++;
        var peer = request.Accept();
        peer.Tag = _byOrder.Count;
        _byOrder.Add(peer);
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        _events++;
        int i = (int)peer.Tag;
        // Flipping the lowest bit pairs 0 with 1 and 2 with 3; a client whose partner has not
        // asked to connect yet has its messages dropped.
        int other = i ^ 1;
        if (other < _byOrder.Count) _byOrder[other].Send(reader.GetRemainingBytesSpan(), deliveryMethod);
    }

    public override void OnPeerConnected(NetPeer peer) => _events++;
}
