namespace Ringbow.Platform.Network;

/// <summary>Marks an object as networked and tells whether this client owns it. Offline every view is owned.</summary>
public sealed class NetworkView : Component
{
    /// <summary>Player id of the owner; 0 means the local client.</summary>
    public int OwnerId { get; set; }

    public bool IsMine => !World.Network.IsOnline || OwnerId == 0 || OwnerId == World.Network.LocalPlayerId;

    /// <summary>Sends a remote call through this view (see <see cref="INetworkSession.Send"/>).</summary>
    public void Rpc(string method, RpcTarget target, params object[] args) => World.Network.Send(this, method, target, args);
}
