using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>
/// One computer of a room without the network: the flat level, this computer actor 2 with its archer
/// (net id 5) at x 0, the other computer's archer (net id 9, actor 1) at x 6; calls to all run here.
/// </summary>
public static class OnlineFlat
{
    /// <summary>Network ids and owners as the server would give them.</summary>
    public static void Name(SceneObject o, int netId, int owner)
    {
        var v = o.GetComponent<NetworkView>()!;
        v.NetworkId = netId;
        v.OwnerId = owner;
    }

    public static (World W, FakeSession Room, SceneObject Own, SceneObject Other) Room()
    {
        var room = new FakeSession { RunsCalls = true };
        var w = FlatLevel.New(x =>
        {
            var other = Templates.Player.Build(x);
            other.Name = "outro";
            other.Transform.Position = new Vector3(6f, 0.05f, 0f);
        });
        w.Network = room;
        var own = w.Player().Object;
        var other = w.Find("outro")!;
        Name(own, 5, 2);
        Name(other, 9, 1);
        return (w, room, own, other);
    }
}
