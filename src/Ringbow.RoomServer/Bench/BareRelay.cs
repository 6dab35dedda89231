using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ringbow.RoomServer.Bench;

/// <summary>The comparison: LiteNetLib alone, passing each message to the client paired with its sender, checking nothing.</summary>
internal sealed class BareRelay : INetEventListener
{
    private readonly NetManager _net;
    private readonly Net.ManualUpdateClock _clock = new();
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

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        _events++;
        var peer = request.Accept();
        peer.Tag = _byOrder.Count;
        _byOrder.Add(peer);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        _events++;
        int i = (int)peer.Tag;
        int other = i ^ 1;
        if (other < _byOrder.Count) _byOrder[other].Send(reader.GetRemainingBytesSpan(), deliveryMethod);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _events++;
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) { }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(NtpPacket packet) { }
}
