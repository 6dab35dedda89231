/*
 * Joins a room through a proxy that drops and delays datagrams, then checks that numbered calls
 * sent both ways arrive complete, in order and without duplicates. Peer a talks to the server
 * directly and b through the proxy, so each direction crosses the bad link once.
 */
using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Net.Tests;

public class LossyLinkTests
{
    [Fact]
    public void Through_a_lossy_slow_link_a_join_completes_and_reliable_calls_arrive_once_and_in_order()
    {
        using var rig = new Rig();
        using var proxy = new LossyProxy(rig.Port, seed: 12);
        // The proxy moves packets only when pumped, so it has to run inside the rig's loop or b
        // would never connect.
        rig.Also.Add(proxy.Pump);
        var a = rig.Creates("lossy");

        var b = rig.Peer();
        b.Client.Connect("127.0.0.1", proxy.Port);
        rig.Must(() => b.Client.State == RoomClientState.Connected, "connected through the proxy", seconds: 5);
        b.Client.JoinLobby();
        rig.Must(() => b.Client.State == RoomClientState.InLobby, "lobby through the proxy", seconds: 5);
        b.Client.JoinRoom("lossy");
        rig.Must(() => b.Client.InRoom, "join within 3 s", seconds: 3);

        const int N = 150;
        var boxB = b.Client.Spawn(b.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var boxA = a.Client.Spawn(a.World, "ball", Vector3.Zero, Quaternion.Identity)!;
        // Copy looks objects up by network id, so both ids must be assigned before it is called.
        rig.Must(() => a.Has<ObjectSpawnedEvent>() && b.Has<ObjectSpawnedEvent>()
            && boxA.GetComponent<NetworkView>()!.NetworkId != 0 && boxB.GetComponent<NetworkView>()!.NetworkId != 0, "both copies", seconds: 5);
        for (int i = 0; i < N; i++)
        {
            // Buffered and plain calls alternate on purpose: the order must hold across both
            // kinds.
            boxB.GetComponent<NetworkView>()!.Rpc("Hit", i % 3 == 0 ? RpcTarget.AllBuffered : RpcTarget.All, i, 0);
            boxA.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.All, i, 1);
            if (i % 10 == 0) rig.PumpOnce();
        }
        var onA = Copy(a, boxB).GetComponent<Probe>()!.Calls;
        var onB = Copy(b, boxA).GetComponent<Probe>()!.Calls;
        rig.Must(() => onA.Count >= N && onB.Count >= N, "all calls", seconds: 15);
        rig.PumpFor(0.3);  // nothing more may come: no duplicates
        // Comparing whole sequences catches a lost, repeated or swapped call alike.
        Assert.Equal(Enumerable.Range(0, N).Select(i => $"Hit {i} 0"), onA);
        Assert.Equal(Enumerable.Range(0, N).Select(i => $"Hit {i} 1"), onB);
        Assert.True(proxy.Dropped > 0, "the proxy lost packets");
    }

    private static SceneObject Copy(Peer p, SceneObject original)
    {
        int id = original.GetComponent<NetworkView>()!.NetworkId;
        // The owner check makes sure that p holds a copy of another member's object, not one of
        // its own.
        return p.World.Objects.Single(o => o.GetComponent<NetworkView>() is { } v && v.NetworkId == id && v.OwnerId != p.Client.LocalPlayerId);
    }
}
