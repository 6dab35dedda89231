using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>What a client holds while a network scene load is pending is bounded: a flooding peer cannot make it hold more.</summary>
public class HeldMessagesTests
{
    [Fact]
    public void A_flood_during_a_scene_load_is_held_up_to_the_limit_and_the_rest_dropped_with_one_warning()
    {
        // The relay's own rate limit would cut the flooding peer off first: lifted, so the client's limit is what is tested.
        using var rig = new Rig(new RelayOptions { MessagesPerSecond = 1e6, MessageBurst = 1e6, MaxRateStrikes = 1e6 });
        var a = rig.Creates("held");
        var b = rig.Joins("held");
        foreach (var p in new[] { a, b })
        {
            p.World.RegisterScene("level", x => x.CreateObject("level ground"));
            p.Client.LoadScene(p.World, "level");
        }
        rig.Must(() => a.World.Find("level ground") is not null && b.World.Find("level ground") is not null, "both in the level");
        var box = b.Client.Spawn(b.World, "box", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => a.World.Find("box") is not null, "the box on a");

        // a's load is asked for but its world takes no frame, so it stays pending and a holds what comes.
        a.Client.LoadScene(a.World, "level");
        a.Frozen = true;
        const int Sent = RoomClient.MaxHeldMessages + 500;
        var view = box.GetComponent<NetworkView>()!;
        for (int i = 0; i < Sent; i++)
        {
            view.Rpc("Ping", RpcTarget.All);
            if (i % 250 == 0) { rig.PumpOnce(); a.Client.Poll(); }
        }
        rig.Must(() => { a.Client.Poll(); return a.Client.HeldDropped == Sent - RoomClient.MaxHeldMessages; }, "the flood past the limit dropped", seconds: 10);
        rig.PumpFor(0.2);
        a.Client.Poll();
        Assert.Equal(Sent - RoomClient.MaxHeldMessages, a.Client.HeldDropped);
        Assert.Single(a.Log.Lines, l => l.Contains($"more than {RoomClient.MaxHeldMessages} messages during a scene load", StringComparison.Ordinal));
        Assert.True(a.Client.InRoom);

        // The load completes and play goes on in the room.
        a.Frozen = false;
        rig.Must(() => !a.World.SceneLoadPending && a.World.Find("level ground") is not null, "a's level loaded");
        Assert.True(a.Client.InRoom);
    }
}
