namespace Ringbow.Platform.Network;

/// <summary>
/// Marks an object as networked and tells whether this client owns it. Offline every view is owned.
/// Online a network-spawned object is owned by the client that spawned it, and an object of the
/// scene itself (never spawned, owner 0) by the room's host.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Player id of the owner; 0 for an object that was not network-spawned (a scene object).</summary>
    public int OwnerId { get; set; }

    public bool IsMine => !World.Network.IsOnline
        || (OwnerId == 0 ? World.Network.IsHost : OwnerId == World.Network.LocalPlayerId);

    /// <summary>The room-unique id the server gave a network-spawned object; 0 for an object that is not networked.</summary>
    public int NetworkId { get; set; }

    /// <summary>When set, the owner sends this object's position, rotation and velocity, and other clients' copies follow them.</summary>
    public bool SyncState { get; set; }

    /// <summary>A few animation flags sent with the state; on another client's copy, the owner's latest.</summary>
    public byte StateFlags { get; set; }

    /// <summary>One number of the game's own sent with the state (an aim angle); on another client's copy, the owner's latest.</summary>
    public float StateValue { get; set; }

    /// <summary>On another client's copy: the owner's latest velocity.</summary>
    public System.Numerics.Vector3 RemoteVelocity { get; set; }

    /// <summary>
    /// True while a remote call runs that this view's owner sent: another member's call on its own
    /// object, or this client's call on an object it owns. A handler that only the owner may send checks it.
    /// </summary>
    public bool CallFromOwner => World.RemoteCallSender == 0 ? IsMine : World.RemoteCallSender == OwnerId;

    /// <summary>Sends a remote call through this view (see <see cref="INetworkSession.Send"/>).</summary>
    public void Rpc(string method, RpcTarget target, params object[] args) => World.Network.Send(this, method, target, args);
}
