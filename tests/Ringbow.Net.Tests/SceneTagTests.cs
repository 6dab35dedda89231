using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>Networked objects belong to the scene they were spawned in: a member sees only its own scene's.</summary>
public class SceneTagTests
{
    /// <summary>Three scenes, each with a piece of ground; the world starts in <paramref name="first"/>.</summary>
    private static void Scenes(Peer p, string first)
    {
        foreach (var name in new[] { "one", "two", "three" })
            p.World.RegisterScene(name, x => x.CreateObject(name + " ground"));
        p.World.LoadSceneNow(first);
    }

    private static Peer In(Rig rig, string room, string scene, bool create)
    {
        var p = create ? rig.Creates(room) : rig.Joins(room);
        Scenes(p, scene);
        rig.Must(() => p.Client.Scene == scene, $"the room told of '{scene}'");
        return p;
    }

    private static SceneObject? Box(Peer p) => p.World.Objects.FirstOrDefault(o => o.Name == "box" && !o.DestroyRequested);

    [Fact]
    public void A_member_sees_only_its_scenes_objects_and_gets_the_others_with_their_buffered_calls_on_arriving()
    {
        using var rig = new Rig();
        var a = In(rig, "scenes", "two", create: true);
        var b = In(rig, "scenes", "one", create: false);
        var box = a.Client.Spawn(a.World, "box", new Vector3(1, 0, 0), Quaternion.Identity)!;
        var view = box.GetComponent<NetworkView>()!;
        view.SyncState = true;
        view.Rpc("Hit", RpcTarget.AllBuffered, 3, 1);
        view.Rpc("Ping", RpcTarget.All);
        view.Rpc("Hit", RpcTarget.AllBuffered, 4, 1);
        box.Transform.Position = new Vector3(5, 0, 0);
        rig.PumpFor(0.4);

        // b is in another scene: nothing of a's box reached it, not even its state.
        Assert.Null(Box(b));
        Assert.False(b.Has<ObjectSpawnedEvent>());
        Assert.False(b.Has<CallReceivedEvent>());

        // b arrives in a's scene: the box comes where it stands now, with its buffered calls in order.
        b.World.LoadScene("two");
        rig.Must(() => Box(b) is not null && Box(b)!.GetComponent<Probe>()!.Calls.Count == 2, "the box on b");
        Assert.Equal(new[] { "Hit 3 1", "Hit 4 1" }, Box(b)!.GetComponent<Probe>()!.Calls);
        Assert.Equal(new Vector3(5, 0, 0), Box(b)!.Transform.Position);
        Assert.NotNull(b.World.Find("two ground"));

        // From then on b follows it as any member in that scene.
        box.Transform.Position = new Vector3(7, 0, 0);
        view.Rpc("Ping", RpcTarget.All);
        rig.Must(() => Box(b)!.GetComponent<Probe>()!.Calls.Contains("Ping"), "a live call on b");
        rig.Must(() => Vector3.Distance(Box(b)!.Transform.Position, new Vector3(7, 0, 0)) < 0.01f, "a live state on b");
        Assert.Equal(0, b.Client.MalformedReceived);
    }

    [Fact]
    public void Leaving_a_scene_drops_the_leavers_objects_there_on_the_others_and_in_the_cache()
    {
        using var rig = new Rig();
        var a = In(rig, "leave scene", "one", create: true);
        var b = In(rig, "leave scene", "one", create: false);
        var boxB = b.Client.Spawn(b.World, "box", Vector3.Zero, Quaternion.Identity)!;
        boxB.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.AllBuffered, 1, 2);
        var ballA = a.Client.Spawn(a.World, "ball", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => Box(a) is not null && b.World.Find("ball") is not null, "both copies");
        var room = rig.Server.FindRoom("leave scene")!;
        Assert.Equal(2, room.Objects.Count);

        b.World.LoadScene("three");
        rig.Must(() => Box(a) is null, "b's box gone from a");
        Assert.Equal(ballA.GetComponent<NetworkView>()!.NetworkId, Assert.Single(room.Objects).Key);
        Assert.Empty(room.Buffered);
        Assert.Equal(2, room.Members.Count);

        // b's scene has nothing of a's: its ball stays a's, in scene one.
        rig.PumpFor(0.2);
        Assert.Null(b.World.Find("ball"));
        Assert.True(ballA.GetComponent<NetworkView>()!.IsMine);

        // Loading the same scene again also leaves what was made in it.
        var a2 = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => room.Objects.Count == 2, "a's box in the room");
        a.World.LoadScene("one");
        rig.Must(() => room.Objects.Count == 0, "a's objects gone with the reload");
        Assert.True(a2.IsDestroyed);
    }

    [Fact]
    public void A_call_on_an_object_of_another_scene_is_refused_and_reaches_nobody()
    {
        using var rig = new Rig();
        var a = In(rig, "stale", "one", create: true);
        var b = In(rig, "stale", "one", create: false);
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => Box(b) is not null, "the box on b");
        int id = box.GetComponent<NetworkView>()!.NetworkId;

        // A raw member in no scene names the box: the call is refused as for an object that is not there.
        var raw = rig.RawIn("stale", create: false);
        raw.Send(Msg.Call(id, TestGame.Call("Hit", 1, 1), buffered: true, 9, 9));
        rig.Must(() => rig.Server.Counters.Refused(Reason.NoSuchObject) == 1, "refused");
        rig.PumpFor(0.2);
        Assert.Empty(box.GetComponent<Probe>()!.Calls);
        Assert.Empty(Box(b)!.GetComponent<Probe>()!.Calls);
        Assert.Empty(rig.Server.FindRoom("stale")!.Buffered);
        Assert.True(raw.Connected && !raw.Disconnected);
    }

    [Fact]
    public void A_spawn_that_comes_after_its_scene_was_left_is_dropped_not_made_in_the_new_one()
    {
        using var rig = new Rig();
        var a = In(rig, "late spawn", "one", create: true);
        var b = In(rig, "late spawn", "one", create: false);

        // The server sends the spawn to b while b is still in scene one; b has moved on before it reads it.
        b.Frozen = true;
        a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity);
        rig.Must(() => rig.Server.FindRoom("late spawn")!.Objects.Count == 1, "the box in the room");
        rig.PumpFor(0.1);
        b.World.LoadSceneNow("two");
        b.Frozen = false;
        rig.Must(() => b.Client.OtherSceneSpawnsDropped == 1, "dropped");
        rig.PumpFor(0.2);
        Assert.Null(Box(b));
        Assert.Equal("two", b.Client.Scene);
        Assert.Equal(0, b.Client.MalformedReceived);
    }

    [Fact]
    public void Scene_changes_are_rate_limited_and_a_tag_longer_than_allowed_is_malformed()
    {
        using var rig = new Rig(new RelayOptions { MaxAbuse = 100 });
        var raw = rig.RawIn("flood", create: true);
        for (int i = 0; i < 10; i++) raw.Send(new WireWriter().Begin(MessageKind.EnterScene).Name($"scene {i}"));
        rig.Must(() => rig.Server.Counters.Refused(Reason.SendingTooFast) == 6, "all but the burst refused");

        raw.Send(new WireWriter().Begin(MessageKind.EnterScene).Name(new string('x', WireLimits.MaxSceneTagBytes + 1)));
        rig.Must(() => rig.Server.Counters.Malformed == 1, "malformed");
        Assert.True(raw.Connected && !raw.Disconnected);
    }

    [Theory]
    [InlineData("scene_gameOn_01")]
    [InlineData("")]
    [InlineData("a scene whose name is much longer than a tag may be")]
    public void A_scene_name_gives_a_tag_that_fits_and_tells_long_names_apart(string name)
    {
        var tag = RoomClient.TagOf(name);
        Assert.InRange(tag.Length, 0, WireLimits.MaxSceneTagBytes);
        Assert.Equal(tag, RoomClient.TagOf(name));
        Assert.NotEqual(tag, RoomClient.TagOf(name + "!"));
    }
}
