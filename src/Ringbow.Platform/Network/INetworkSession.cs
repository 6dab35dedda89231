using System.Numerics;

namespace Ringbow.Platform.Network;

/// <summary>Who a remote call goes to. Buffered calls are also replayed to clients that join later.</summary>
public enum RpcTarget { All, AllBuffered }

/// <summary>
/// The multiplayer session as the game sees it. Offline there is none: the local client owns
/// everything, hosts the room, and a call "to all" runs here at once.
/// </summary>
public interface INetworkSession
{
    bool IsOnline { get; }
    /// <summary>True when this client hosts the room.</summary>
    bool IsHost { get; }
    int LocalPlayerId { get; }
    void Disconnect();

    /// <summary>True once the connection to the service is made (not while it is still being tried).</summary>
    bool Connected => IsOnline;

    /// <summary>The name of the room this client is in; "" outside a room.</summary>
    string RoomName => "";

    /// <summary>The players in the room, this client included, in the order they joined; empty outside a room.</summary>
    IReadOnlyList<int> Players => Array.Empty<int>();

    /// <summary>Creates a networked copy of a registered template, owned by this client; null if no such template.</summary>
    SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation);

    /// <summary>Removes a networked object on every client (only its owner may).</summary>
    void Despawn(SceneObject obj);

    /// <summary>Sends a remote call through a view. A call to all runs on this client at once, inside the send.</summary>
    void Send(NetworkView view, string method, RpcTarget target, object[] args);

    /// <summary>Called by <see cref="World.Step"/> at the start of each frame: network events are delivered here, on the world's thread.</summary>
    void Poll(World world) { }
}

/// <summary>No network: spawns are local copies, despawns local destroys, remote calls run here.</summary>
public sealed class OfflineSession : INetworkSession
{
    public bool IsOnline => false;
    public bool IsHost => true;
    public int LocalPlayerId => 1;
    public void Disconnect() { }

    public SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation)
    {
        var template = world.GetTemplate(templateName);
        if (template is null)
        {
            world.Log.Line($"network: no template '{templateName}' to spawn");
            return null;
        }
        return world.Instantiate(template, position, rotation);
    }

    public void Despawn(SceneObject obj) => obj.World.Destroy(obj);

    public void Send(NetworkView view, string method, RpcTarget target, object[] args)
        => RemoteCalls.Invoke(view.Object, method, args, view.World.Log);
}
