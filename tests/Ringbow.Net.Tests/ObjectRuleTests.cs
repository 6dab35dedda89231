/*
 * Checks the rules the relay and its clients keep for networked objects: who may spawn, move, call
 * or destroy them, and what a later joiner is sent. Each test builds a Rig, puts peers into a
 * named room and acts through a normal client or, to get past the client's own checks, a raw
 * connection that sends hand-built messages. Rig.Must waits for an expected result, and PumpFor
 * lets time pass before asserting that something did not happen. Results are read from the peers'
 * events, the Probe component's list of executed calls, and the server's rooms and counters.
 */
using System.Numerics;
using LiteNetLib;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

public class ObjectRuleTests
{
    private static Probe ProbeOf(SceneObject o) => o.GetComponent<Probe>()!;

    /// <summary>
    /// Finds an object in a peer's own world by network id, since each peer holds a separate
    /// SceneObject for it. Single throws when there is no match or more than one, so each lookup
    /// also asserts that exactly one copy exists.
    /// </summary>
    private static SceneObject CopyOf(Peer p, int netId)
        => p.World.Objects.Single(o => o.GetComponent<NetworkView>() is { } v && v.NetworkId == netId);

    [Fact]
    public void A_spawn_is_owned_by_its_sender_gets_a_room_unique_id_and_appears_on_the_others()
    {
        using var rig = new Rig();
        var a = rig.Creates("spawns");
        var b = rig.Joins("spawns");
        var boxA = a.Client.Spawn(a.World, "box", new Vector3(1, 2, 3), Quaternion.Identity)!;
        var ballB = b.Client.Spawn(b.World, "ball", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => a.Has<ObjectSpawnedEvent>() && b.Has<ObjectSpawnedEvent>(), "both copies");

        // The ids are read only after the wait, when both spawns have been through the server. Two
        // different senders must then hold different, nonzero ids.
        int idA = boxA.GetComponent<NetworkView>()!.NetworkId, idB = ballB.GetComponent<NetworkView>()!.NetworkId;
        Assert.NotEqual(0, idA);
        Assert.NotEqual(idA, idB);
        var copy = CopyOf(b, idA);
        Assert.Equal("box", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        var view = copy.GetComponent<NetworkView>()!;
        Assert.Equal(a.Client.LocalPlayerId, view.OwnerId);
        Assert.False(view.IsMine);
        Assert.True(boxA.GetComponent<NetworkView>()!.IsMine);
        // The ball is the only object a receives as a copy, so its last spawn event must name b as
        // the owner.
        Assert.Equal(b.Client.LocalPlayerId, a.Last<ObjectSpawnedEvent>()!.Owner);
    }

    [Fact]
    public void Only_manifest_templates_spawn()
    {
        using var rig = new Rig();
        var a = rig.Creates("manifest");
        // The client itself turns down a template that the manifest lacks and returns null, so
        // this attempt sends nothing to the server.
        Assert.Null(a.Client.Spawn(a.World, "crate", Vector3.Zero, Quaternion.Identity));

        var raw = rig.RawIn("manifest", create: false);
        // Templates are numbered from zero, so the count is the first number out of range: with
        // two templates, 0 and 1 are valid and 2 is not.
        raw.Send(Msg.Spawn(1, (ushort)TestGame.Manifest.Templates.Count));
        rig.Must(() => raw.OfKind(MessageKind.SpawnRefused).Any(), "refused");
        Assert.Equal((byte)Reason.UnknownTemplate, raw.OfKind(MessageKind.SpawnRefused).Single()[5]);
        // Gives a wrongly relayed spawn time to arrive; without the pause the check below could
        // pass merely by being early.
        rig.PumpFor(0.1);
        Assert.False(a.Has<ObjectSpawnedEvent>());
        Assert.Empty(rig.Server.FindRoom("manifest")!.Objects);
        // A count of exactly one belongs to the raw message and confirms that the client's "crate"
        // never reached the server.
        Assert.Equal(1, rig.Server.Counters.Refused(Reason.UnknownTemplate));
    }

    [Fact]
    public void A_later_joiner_gets_the_spawns_with_their_latest_state_then_the_buffered_calls_in_order()
    {
        using var rig = new Rig();
        var a = rig.Creates("cache");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var ball = a.Client.Spawn(a.World, "ball", Vector3.One, Quaternion.Identity)!;
        // Turns on state sending for the box, so that the move made below reaches the server as
        // its latest state.
        box.GetComponent<NetworkView>()!.SyncState = true;
        var bv = box.GetComponent<NetworkView>()!;
        bv.Rpc("Hit", RpcTarget.AllBuffered, 5, 1);
        ball.GetComponent<NetworkView>()!.Rpc("Heal", RpcTarget.AllBuffered, 2.5f);
        bv.Rpc("Ping", RpcTarget.All);              // not buffered: not replayed
        bv.Rpc("Hit", RpcTarget.AllBuffered, 7, 2);
        box.Transform.Position = new Vector3(4, 5, 6);
        // The server must hold all three buffered calls and the moved position before b joins.
        // Otherwise b could receive some of them live, and the test would no longer show the
        // replay.
        rig.Must(() => rig.Server.FindRoom("cache")!.Buffered.Count == 3
            && rig.Server.FindRoom("cache")!.Objects.Values.Any(o => o.Latest?.Position == new Vector3(4, 5, 6)), "cached");
        // The list belongs to the box alone, so the Heal sent to the ball is not in it. Ping is
        // there because an unbuffered call still runs locally.
        Assert.Equal(new[] { "Hit 5 1", "Ping", "Hit 7 2" }, ProbeOf(box).Calls);  // ran here at once

        var b = rig.Joins("cache");
        rig.Must(() => b.Events.OfType<CallReceivedEvent>().Count() == 3, "replay");
        var order = b.Events.Where(e => e is ObjectSpawnedEvent or CallReceivedEvent)
            .Select(e => e is ObjectSpawnedEvent s ? "spawn " + s.Template : "call " + ((CallReceivedEvent)e).Method).ToArray();
        // Spawns come before calls so that every replayed call finds its object. The calls keep
        // the order they were sent in across both objects: Hit on the box, Heal on the ball, Hit
        // on the box.
        Assert.Equal(new[] { "spawn box", "spawn ball", "call Hit", "call Heal", "call Hit" }, order);
        var copy = CopyOf(b, bv.NetworkId);
        Assert.Equal(new[] { "Hit 5 1", "Hit 7 2" }, ProbeOf(copy).Calls);
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        // Replayed calls still name a, who made them, even though they now come out of the
        // server's cache.
        Assert.All(b.Events.OfType<CallReceivedEvent>(), c => Assert.Equal(a.Client.LocalPlayerId, c.Sender));
    }

    [Fact]
    public void Only_the_owner_destroys_and_a_destroy_clears_the_cache_of_that_object()
    {
        using var rig = new Rig();
        var a = rig.Creates("destroy");
        var b = rig.Joins("destroy");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.AllBuffered, 1, 1);
        rig.Must(() => b.Has<CallReceivedEvent>(), "b has the box");
        int id = box.GetComponent<NetworkView>()!.NetworkId;

        // b is neither owner nor host: its client will not send, and the server refuses a raw attempt.
        b.Client.Despawn(CopyOf(b, id));
        // The raw connection joins as another member that owns nothing, so its Destroy reaches the
        // server and tests the rule there, not the client's check.
        var raw = rig.RawIn("destroy", create: false);
        raw.Send(new WireWriter().Begin(MessageKind.Destroy).I32(id));
        rig.Must(() => raw.OfKind(MessageKind.Refused).Any(), "refused");
        // The reason is read from the last byte of a Refused message, whereas SpawnRefused is read
        // at index 5 above.
        Assert.Equal((byte)Reason.NotOwner, raw.OfKind(MessageKind.Refused).Single()[^1]);
        rig.PumpFor(0.1);
        Assert.False(a.Has<ObjectDestroyedEvent>());
        Assert.Single(rig.Server.FindRoom("destroy")!.Objects);

        a.Client.Despawn(box);
        rig.Must(() => b.Has<ObjectDestroyedEvent>(), "destroyed on b");
        // The event and the object's disappearance from the world are awaited separately, because
        // the event alone does not prove that the copy is gone.
        rig.Must(() => CopyOfOrNull(b, id) is null, "copy gone");
        var room = rig.Server.FindRoom("destroy")!;
        Assert.Empty(room.Objects);
        Assert.Empty(room.Buffered);
        // A fresh joiner shows the cleared cache from outside: neither the box nor its buffered
        // Hit may be replayed.
        var c = rig.Joins("destroy");
        rig.PumpFor(0.1);
        Assert.False(c.Has<ObjectSpawnedEvent>());
        Assert.False(c.Has<CallReceivedEvent>());
    }

    /// <summary>
    /// Like CopyOf, but gives null when nothing matches, and passes over objects already marked for
    /// destruction that may still be listed in the world. Two live copies with one id still throw.
    /// </summary>
    private static SceneObject? CopyOfOrNull(Peer p, int netId)
        => p.World.Objects.SingleOrDefault(o => !o.DestroyRequested && o.GetComponent<NetworkView>() is { } v && v.NetworkId == netId);

    [Fact]
    public void The_server_names_the_sender_of_every_call()
    {
        using var rig = new Rig();
        var a = rig.Creates("sender");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var raw = rig.RawIn("sender", create: false);
        rig.Must(() => raw.OfKind(MessageKind.Spawned).Any(), "raw sees the box");
        int id = box.GetComponent<NetworkView>()!.NetworkId;
        // The raw connection learns its own actor id from the join reply, where it is a 32-bit
        // integer after the leading message-kind byte.
        int rawActor = BitConverter.ToInt32(raw.OfKind(MessageKind.RoomJoined).Single(), 1);

        // Nothing in this message says who sends it, so the sender a sees must have been filled in
        // by the server. The 3 and 4 given to TestGame.Call pick the Hit overload by argument
        // types; the later pair are the values sent.
        raw.Send(Msg.Call(id, TestGame.Call("Hit", 3, 4), false, 3, 4));
        // A message of the server's own kind, claiming to come from actor a: dropped, never relayed.
        var forged = new WireWriter().Begin(MessageKind.CallFrom).I32(a.Client.LocalPlayerId).I32(id).U16(TestGame.Call("Ping")).U8(0);
        raw.Send(forged);
        rig.Must(() => a.Has<CallReceivedEvent>() && rig.Server.Counters.Malformed == 1, "call relayed, forgery dropped");
        rig.PumpFor(0.1);
        // Single rules out the forged Ping as well as a duplicate: a may receive only the genuine
        // Hit, under the raw connection's id.
        var got = Assert.Single(a.Events.OfType<CallReceivedEvent>());
        Assert.Equal(rawActor, got.Sender);
        Assert.Equal(new[] { "Hit 3 4" }, ProbeOf(box).Calls);
    }

    [Fact]
    public void States_of_another_members_object_are_refused()
    {
        using var rig = new Rig();
        var a = rig.Creates("states");
        var b = rig.Joins("states");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var raw = rig.RawIn("states", create: false);
        rig.Must(() => raw.OfKind(MessageKind.Spawned).Any() && b.Has<ObjectSpawnedEvent>(), "seen");
        int id = box.GetComponent<NetworkView>()!.NetworkId;
        // Sent reliably so that the message is sure to arrive and its refusal can be waited for.
        raw.Send(Msg.State(id, new Vector3(50, 0, 0)), DeliveryMethod.ReliableOrdered);
        rig.Must(() => rig.Server.Counters.Refused(Reason.NotOwner) == 1, "refused");
        rig.PumpFor(0.2);
        // Latest is still null because a never turned on SyncState for this box, so any value here
        // would have come from the refused message.
        Assert.Null(rig.Server.FindRoom("states")!.Objects[id].Latest);
        Assert.Equal(Vector3.Zero, CopyOf(b, id).Transform.Position);
    }

    /// <summary>
    /// Each case is a function of the object id, because the id exists only once the test has
    /// spawned its box. Floats travel as their raw 32 bits, hence SingleToInt32Bits. Calls.Count is
    /// one past the last valid call number, and id + 1000 is an id the room has not given out. The
    /// infinite float is marked as buffered, so it would land in the cache if the server let it
    /// through.
    /// </summary>
    public static TheoryData<string, Func<int, byte[]>, Reason> BadCalls => new()
    {
        { "unknown call", id => Msg.Call(id, (ushort)TestGame.Manifest.Calls.Count, false).ToArray(), Reason.UnknownCall },
        { "too few args", id => Msg.Call(id, TestGame.Call("Hit", 1, 1), false, 1).ToArray(), Reason.BadArguments },
        { "too many args", id => Msg.Call(id, TestGame.Call("Ping"), false, 1).ToArray(), Reason.BadArguments },
        { "nine args", id => Msg.Call(id, TestGame.Call("Eight", 1, 1, 1, 1, 1, 1, 1, 1), false, 1, 1, 1, 1, 1, 1, 1, 1, 1).ToArray(), Reason.BadArguments },
        { "NaN float", id => Msg.Call(id, TestGame.Call("Heal", 1f), false, BitConverter.SingleToInt32Bits(float.NaN)).ToArray(), Reason.BadArguments },
        { "infinite float", id => Msg.Call(id, TestGame.Call("Heal", 1f), true, BitConverter.SingleToInt32Bits(float.PositiveInfinity)).ToArray(), Reason.BadArguments },
        { "missing object", id => Msg.Call(id + 1000, TestGame.Call("Ping"), false).ToArray(), Reason.NoSuchObject },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_outside_the_manifest_or_with_wrong_arguments_is_refused(string what, Func<int, byte[]> make, Reason reason)
    {
        using var rig = new Rig();
        var a = rig.Creates("calls");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var raw = rig.RawIn("calls", create: false);
        rig.Must(() => raw.OfKind(MessageKind.Spawned).Any(), "seen");
        raw.Send(make(box.GetComponent<NetworkView>()!.NetworkId));
        // Waiting on the counter for this one reason checks that the call was refused for the
        // right cause, not just refused.
        rig.Must(() => rig.Server.Counters.Refused(reason) == 1, what);
        rig.PumpFor(0.1);
        // A refused call must leave no trace in any of three places: no event at a, nothing run on
        // the box, and nothing cached for later joiners.
        Assert.False(a.Has<CallReceivedEvent>(), what);
        Assert.Empty(ProbeOf(box).Calls);
        Assert.Empty(rig.Server.FindRoom("calls")!.Buffered);
    }

    [Fact]
    public void Eight_arguments_travel()
    {
        using var rig = new Rig();
        var a = rig.Creates("eight args");
        var b = rig.Joins("eight args");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Eight", RpcTarget.All, 1, 2, 3, 4, 5, 6, 7, 8);
        rig.Must(() => b.Has<CallReceivedEvent>(), "arrived");
        // The Probe records the sum of the arguments, 1 + 2 + ... + 8 = 36, so a lost or zeroed
        // argument would change the text.
        Assert.Equal(new[] { "Eight 36" }, ProbeOf(CopyOf(b, box.GetComponent<NetworkView>()!.NetworkId)).Calls);
    }

    [Fact]
    public void A_method_not_marked_remote_callable_never_travels()
    {
        using var rig = new Rig();
        var a = rig.Creates("secret");
        var b = rig.Joins("secret");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Secret", RpcTarget.All, 1);
        // Ping is sent after Secret as a marker. Calls arrive in the order they were sent, so once
        // Ping is here a relayed Secret would have been seen too.
        box.GetComponent<NetworkView>()!.Rpc("Ping", RpcTarget.All);
        rig.Must(() => b.Has<CallReceivedEvent>(), "ping arrived");
        Assert.Equal("Ping", Assert.Single(b.Events.OfType<CallReceivedEvent>()).Method);
        Assert.DoesNotContain(TestGame.Manifest.Calls, c => c.Name == "Secret");
    }

    [Fact]
    public void A_full_cache_refuses_the_buffered_call_and_tells_the_sender()
    {
        using var rig = new Rig(new RelayOptions { MaxBufferedCallsPerRoom = 3 });
        var a = rig.Creates("full");
        var b = rig.Joins("full");
        var view = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        // Four buffered calls meet a limit of three: i = 0, 1 and 2 are cached and i = 3 is
        // refused.
        for (int i = 0; i < 4; i++) view.Rpc("Hit", RpcTarget.AllBuffered, i, 0);
        view.Rpc("Hit", RpcTarget.All, 9, 0);  // unbuffered calls still pass
        rig.Must(() => a.Has<RefusedEvent>(), "told");
        Assert.Equal(Reason.CacheFull, a.Last<RefusedEvent>()!.Reason);
        rig.Must(() => b.Events.OfType<CallReceivedEvent>().Count() == 4, "others");
        // The refused call is missing here too: it is not relayed even to members already present.
        // The unbuffered 9 needs no cache space and gets through, which makes four arrivals in
        // all.
        Assert.Equal(new[] { 0, 1, 2, 9 }, b.Events.OfType<CallReceivedEvent>().Select(c => (int)c.Args[0]));
        Assert.Equal(3, rig.Server.FindRoom("full")!.Buffered.Count);
    }

    [Fact]
    public void A_call_to_all_runs_at_the_sender_inside_the_send()
    {
        using var rig = new Rig();
        var a = rig.Creates("at once");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Heal", RpcTarget.All, 1.5f);
        // Nothing is pumped between the Rpc and this check, so the call can only have run inside
        // Rpc itself, without a round trip to the server.
        Assert.Equal(new[] { "Heal 1.5" }, ProbeOf(box).Calls);
    }
}
