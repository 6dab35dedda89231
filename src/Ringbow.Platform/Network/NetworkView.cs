namespace Ringbow.Platform.Network;

/// <summary>Marks an object as networked and tells whether this client owns it. Offline every view is owned.</summary>
public sealed class NetworkView : Component
{
    /// <summary>Player id of the owner; 0 means the local client.</summary>
    public int OwnerId { get; set; }

    public bool IsMine => !World.Network.IsOnline || OwnerId == 0 || OwnerId == World.Network.LocalPlayerId;

    /// <summary>The room-unique id the server gave a network-spawned object; 0 for an object that is not networked.</summary>
    public int NetworkId { get; set; }

    /// <summary>When set, the owner sends this object's position, rotation and velocity, and other clients' copies follow them.</summary>
    public bool SyncState { get; set; }

    /// <summary>A few animation flags sent with the state; on another client's copy, the owner's latest.</summary>
    public byte StateFlags { get; set; }

    /// <summary>On another client's copy: the owner's latest velocity.</summary>
    public System.Numerics.Vector3 RemoteVelocity { get; set; }

    /// <summary>Sends a remote call through this view (see <see cref="INetworkSession.Send"/>).</summary>
    public void Rpc(string method, RpcTarget target, params object[] args) => World.Network.Send(this, method, target, args);
}
