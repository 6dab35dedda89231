using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Tests.Support;

/// <summary>
/// An online session without a network: it writes down what the game asks of it. Spawns are local
/// copies of registered templates, despawns destroy here, and remote calls are only written down
/// unless <see cref="RunsCalls"/> says they run here too, as a call to all does on the sender.
/// </summary>
public sealed class FakeSession : INetworkSession
{
    public readonly List<(string Name, Vector3 At, Quaternion Rot)> Spawns = new();
    public readonly List<SceneObject> Despawned = new();
    public readonly List<(NetworkView View, string Method, RpcTarget Target, object[] Args)> Calls = new();

    public bool IsOnline => true;
    public bool IsHost { get; set; }
    public int LocalPlayerId { get; init; } = 2;
    public bool RunsCalls { get; init; }

    /// <summary>The room's actors; this client and one other unless a test says otherwise.</summary>
    public IReadOnlyList<int> Players { get; set; } = new[] { 1, 2 };
    public int Disconnects { get; private set; }

    public void Disconnect() => Disconnects++;

    public SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation)
    {
        Spawns.Add((templateName, position, rotation));
        var template = world.GetTemplate(templateName);
        // Owned by this client, as a room's spawns are.
        return template is null ? null : world.Instantiate(template, position, rotation, null,
            root => { if (root.GetComponent<NetworkView>() is { } v) v.OwnerId = LocalPlayerId; });
    }

    public void Despawn(SceneObject obj)
    {
        Despawned.Add(obj);
        obj.World.Destroy(obj);
    }

    public void Send(NetworkView view, string method, RpcTarget target, object[] args)
    {
        Calls.Add((view, method, target, args));
        if (RunsCalls) RemoteCalls.Invoke(view.Object, method, args, view.World.Log);
    }
}
