using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ringbow.Relay;

/// <summary>
/// A network library listener that ignores every event until a subclass overrides it; connection
/// requests are refused unless the subclass accepts them (only the server does).
/// </summary>
public abstract class NetListener : INetEventListener
{
    public virtual void OnPeerConnected(NetPeer peer) { }
    public virtual void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
    public virtual void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public virtual void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) { }
    public virtual void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public virtual void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public virtual void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    public virtual void OnMessageDelivered(NetPeer peer, object userData) { }
    public virtual void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    public virtual void OnNtpResponse(NtpPacket packet) { }
}
