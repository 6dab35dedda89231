using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

public class LeaveStateAndLimitTests
{
    /// <summary>
    /// The ways out differ in what the server gets to notice: a request to leave, a closed
    /// connection, or nothing at all, which leaves the idle timeout to end the membership.
    /// </summary>
    public enum HowToLeave { Leave, Disconnect, FallSilent }

    [Theory]
    [InlineData(HowToLeave.Leave)]
    [InlineData(HowToLeave.Disconnect)]
    [InlineData(HowToLeave.FallSilent)]
    public void A_leavers_objects_are_destroyed_on_the_others_and_leave_the_cache(HowToLeave how)
    {
        // A 600 ms idle timeout lets the FallSilent case finish well inside the 5 s wait below.
        using var rig = new Rig(new RelayOptions { IdleTimeoutMs = 600 });
        var a = rig.Creates("leaving");
        var b = rig.Joins("leaving");
        var mine = b.Client.Spawn(b.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var kept = a.Client.Spawn(a.World, "ball", Vector3.Zero, Quaternion.Identity)!;
        // Each object gets one buffered call, so the room holds two before the departure and must
        // hold one after it.
        mine.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.AllBuffered, 1, 2);
        kept.GetComponent<NetworkView>()!.Rpc("Ping", RpcTarget.AllBuffered);
        rig.Must(() => a.Has<CallReceivedEvent>() && b.Has<ObjectSpawnedEvent>(), "all seen");
        // Both ids are read while b is still in the room, so the checks do not depend on what b's
        // client keeps after leaving.
        int bActor = b.Client.LocalPlayerId;
        int leaverBox = mine.GetComponent<NetworkView>()!.NetworkId;

        switch (how)
        {
            case HowToLeave.Leave: b.Client.LeaveRoom(); break;
            case HowToLeave.Disconnect: b.Client.Disconnect(); break;
            case HowToLeave.FallSilent: b.Frozen = true; break;
        }
        rig.Must(() => a.Has<PlayerLeftEvent>(), "a told", seconds: 5);
        Assert.Equal(bActor, a.Last<PlayerLeftEvent>()!.Actor);
        // Single also proves that a's own ball was not reported as destroyed.
        Assert.Equal(leaverBox, Assert.Single(a.Events.OfType<ObjectDestroyedEvent>()).NetId);
        Assert.Equal(new[] { a.Client.LocalPlayerId }, a.Client.Players);
        var room = rig.Server.FindRoom("leaving")!;
        Assert.Equal(kept.GetComponent<NetworkView>()!.NetworkId, Assert.Single(room.Objects).Key);
        Assert.Single(room.Buffered);
        // Only this case leaves b connected and running, so only here can its own view of the
        // departure be checked.
        if (how == HowToLeave.Leave)
        {
            rig.Must(() => b.Has<LeftRoomEvent>(), "b told it left");
            Assert.Equal(RoomClientState.InLobby, b.Client.State);
            // Objects already marked for destruction may still be in the list, so they are left
            // out of the check.
            Assert.True(b.World.Objects.Where(o => !o.DestroyRequested).All(o => o.Name != "ball"), "others' copies go with the room");
        }
    }

    [Fact]
    public void An_owner_streams_its_state_at_most_twenty_times_a_second_and_only_while_it_changes()
    {
        using var rig = new Rig();
        var a = rig.Creates("stream");
        var b = rig.Joins("stream");
        // A raw member exposes the StateFrom messages themselves, which can be counted; b shows
        // only where its copy ends up.
        var raw = rig.RawIn("stream", create: false);
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.SyncState = true;
        rig.Must(() => b.Has<ObjectSpawnedEvent>(), "b sees the box");

        double start = a.World.Time;
        rig.Pump(() =>
        {
            // X equals the elapsed seconds, so the state keeps changing for as long as this loop
            // runs.
            box.Transform.Position = new Vector3((float)(a.World.Time - start), 0, 0);
            return a.World.Time - start > 1.0;
        });
        double moving = a.World.Time - start;
        rig.PumpFor(0.5);  // resting: a few repeats, then silence
        // Counted after half a second at rest; the next 0.4 s must not add a single message.
        int afterRest = raw.OfKind(MessageKind.StateFrom).Count();
        rig.PumpFor(0.4);

        int sent = raw.OfKind(MessageKind.StateFrom).Count();
        Assert.Equal(afterRest, sent);
        // With 1.0 s of motion the ceiling is 20 + 1 + 3 + 1 = 25, the fixed part leaving room for
        // the repeats sent at rest. The floor of 10 fails a stream that hardly runs.
        Assert.InRange(sent, 10, (int)(moving * 20) + 1 + 3 + 1);
        var copy = b.World.Objects.Single(o => o.Name == "box");
        // Equal to three decimals: the copy must settle where the owner stopped, not at some
        // earlier streamed point.
        Assert.Equal(box.Transform.Position.X, copy.Transform.Position.X, 3);
        var room = rig.Server.FindRoom("stream")!;
        Assert.Equal(box.Transform.Position, room.Objects.Values.Single().Latest!.Value.Position);
    }

    [Fact]
    public void A_payload_over_the_limit_is_dropped_and_counted()
    {
        using var rig = new Rig();
        var a = rig.Creates("big");
        var raw = rig.RawIn("big", create: false);
        var big = new byte[WireLimits.MaxPayload + 1];
        // A known kind in the first byte means the packet cannot be counted merely for an unknown
        // kind.
        big[0] = (byte)MessageKind.JoinLobby;
        raw.Send(big);
        rig.Must(() => rig.Server.Counters.Malformed == 1, "counted");
        Assert.Equal(0, rig.Server.Counters.HandlerErrors);
        // One malformed packet is counted but does not cost the sender its connection.
        Assert.False(raw.Disconnected);
    }

    [Fact]
    public void A_client_over_the_message_rate_is_cut_back_and_then_disconnected_with_a_reason()
    {
        // Roughly 100 pings pass on the burst and the rest are dropped, so about 400 have to
        // arrive before 300 strikes are used up. The loop below can send 40 * 100 = 4000.
        using var rig = new Rig(new RelayOptions { MessagesPerSecond = 100, MessageBurst = 100, MaxRateStrikes = 300 });
        var a = rig.Creates("flood");
        var raw = rig.RawIn("flood", create: false);
        raw.Send(Msg.Spawn(1, TestGame.Template("box")));
        rig.Must(() => Msg.AckedId(raw, 1) != 0, "spawned");
        int id = Msg.AckedId(raw, 1);
        var ping = Msg.Call(id, TestGame.Call("Ping"), false).ToArray();
        for (int round = 0; round < 40 && !raw.Disconnected; round++)
        {
            // Unreliable delivery is not held back by the library's reliable send window, so the
            // flood really reaches the server at this pace.
            for (int i = 0; i < 100; i++) raw.Send(ping, DeliveryMethod.Unreliable);
            rig.PumpOnce();
            Thread.Sleep(1);
        }
        rig.Must(() => raw.Disconnected, "disconnected");
        Assert.Equal(Reason.SendingTooFast, raw.DisconnectReason);
        Assert.True(rig.Server.Counters.RateDropped > 300);
        int relayed = a.Events.OfType<CallReceivedEvent>().Count();
        // The ceiling of 300 is the burst of 100 plus two seconds of refill at 100 a second.
        Assert.InRange(relayed, 1, 100 + 100 * 2);
        Assert.Contains(rig.ServerLog, l => l.Contains("sending too fast"));
        rig.Must(() => a.Has<PlayerLeftEvent>(), "the others are told");
    }

    [Fact]
    public void A_client_that_sends_many_broken_packets_is_disconnected_and_nothing_throws()
    {
        using var rig = new Rig();
        var raw = rig.Raw();
        rig.Must(() => raw.Connected, "connected");
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // Never empty: an empty reliable message stalls the sender's own channel in the library.
            var junk = new byte[rng.Next(1, 40)];
            rng.NextBytes(junk);
            // Set after NextBytes, which would overwrite it. The value lies in 100 to 199 because
            // the upper bound of Next is exclusive.
            junk[0] = (byte)(100 + rng.Next(100));  // no such kind
            raw.Send(junk);
        }
        rig.Must(() => raw.Disconnected, "disconnected");
        Assert.Equal(Reason.TooManyMalformed, raw.DisconnectReason);
        Assert.Equal(0, rig.Server.Counters.HandlerErrors);
        Assert.True(rig.Server.Counters.Malformed > rig.Options.MaxAbuse);
    }

    [Fact]
    public void Refusal_log_lines_are_rate_limited()
    {
        // A high MaxAbuse keeps the sender connected; otherwise it would be cut off before all 200
        // packets were counted.
        using var rig = new Rig(new RelayOptions { MaxAbuse = 1000 });
        var raw = rig.Raw();
        rig.Must(() => raw.Connected, "connected");
        for (int i = 0; i < 200; i++) raw.Send(new byte[] { 0xEE });
        rig.Must(() => rig.Server.Counters.Malformed == 200, "all counted");
        // Counting is exact while logging is thinned out: at least one line, at most 30 for 200
        // packets.
        Assert.InRange(rig.ServerLog.Count(l => l.Contains("malformed")), 1, 30);
    }

    [Fact]
    public void A_disconnected_client_hears_why()
    {
        using var rig = new Rig();
        var p = rig.InLobby();
        for (int i = 0; i < 40; i++) p.Client.LeaveRoom();  // not in a room: refused, not abuse
        rig.PumpFor(0.2);
        Assert.Equal(RoomClientState.InLobby, p.Client.State);
        Assert.True(p.Has<RefusedEvent>());
        Assert.Equal(Reason.NotInRoom, p.Last<RefusedEvent>()!.Reason);
        rig.Server.Stop();
        rig.Must(() => p.Has<DisconnectedEvent>(), "told");
        Assert.Equal("the server is shutting down", p.Last<DisconnectedEvent>()!.Text);
    }
}

public class InterpolatorTests
{
    private static ObjectState At(float x, float vx = 0) => new(new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(vx, 0, 0), 0);

    [Fact]
    public void A_copy_is_shown_between_the_two_states_around_the_moment_a_delay_behind()
    {
        var it = new Interpolator();
        it.Add(1.00, 11.00, At(0));
        it.Add(1.05, 11.05, At(1));
        it.Add(1.10, 11.10, At(2));
        // The local clock runs 10 s ahead of the owner's, so 11.175 - 0.1 - 10 = 1.075, halfway
        // between the states at 1.05 (x = 1) and 1.10 (x = 2), which gives 1.5.
        Assert.True(it.TrySample(11.175, 0.1, 0.25, out var s));  // owner time 1.075
        Assert.Equal(1.5f, s.Position.X, 4);
    }

    [Fact]
    public void Past_the_last_state_a_copy_runs_on_for_a_short_gap_only()
    {
        var it = new Interpolator();
        it.Add(1.0, 1.0, At(0, vx: 2));
        // The moment shown is 1.2 - 0.1 = 1.1, so x = 2 * 0.1 = 0.2.
        it.TrySample(1.2, 0.1, 0.25, out var shortGap);  // 0.1 s past
        // The moment shown is 7.9 s past the state, but the run-on stops at 0.25 s, so x = 2 *
        // 0.25 = 0.5.
        it.TrySample(9.0, 0.1, 0.25, out var longGap);
        Assert.Equal(0.2f, shortGap.Position.X, 4);
        Assert.Equal(0.5f, longGap.Position.X, 4);
    }

    [Fact]
    public void Late_states_older_than_the_newest_are_ignored()
    {
        var it = new Interpolator();
        it.Add(2.0, 2.0, At(5));
        // It arrives later (2.01) but carries an older owner time (1.0), and the owner time
        // decides.
        it.Add(1.0, 2.01, At(-100));
        Assert.Equal(1, it.Count);
    }
}
