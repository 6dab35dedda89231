/*
 * Each test here sets one low limit in RelayOptions, has peers or raw clients go past it, and
 * checks both the Reason given and, in several tests, that some other client is left alone.
 * Progress is awaited with rig.Must, because messages and refusals arrive over real sockets.
 * PumpFor instead lets time pass in which something unwanted could still happen. The two tests
 * about members that acknowledge nothing share SilentMember, which puts a filtering proxy between
 * one member and the relay.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using LiteNetLib;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>What one client (or one address) can make the relay hold is bounded, and one member's use never spends another's.</summary>
public class RelayBoundTests
{
    [Fact]
    public void A_message_that_claims_more_fragments_than_the_bound_never_reaches_the_relay()
    {
        // Both messages are too large to be a valid JoinLobby, so either one would raise Malformed
        // if it were put together and handed on. Counters that stay at 1 therefore mean that only
        // the two-fragment message got that far.
        using var rig = new Rig();
        var raw = rig.Raw();
        rig.Must(() => raw.Connected, "connected");
        // The raw client's library splits as it likes: 1,500 bytes in two fragments, 9,000 in nine.
        var two = new byte[1500];
        two[0] = (byte)MessageKind.JoinLobby;
        var nine = new byte[9000];
        nine[0] = (byte)MessageKind.JoinLobby;
        // The larger message goes first, so it has had its chance by the time the smaller one is
        // counted. The extra 0.3 seconds catches it if it comes late.
        raw.Send(nine);
        raw.Send(two);
        rig.Must(() => rig.Server.Counters.Malformed >= 1, "the two-fragment message arrived (and was too large)");
        rig.PumpFor(0.3);
        Assert.Equal(1, rig.Server.Counters.Malformed);
        Assert.Equal(1, rig.Server.Counters.MessagesIn);
    }

    [Theory]
    [InlineData(3, 100)]  // three from one address
    [InlineData(100, 3)]  // three from one /24
    public void One_address_or_prefix_holds_at_most_its_cap_of_connections_and_another_address_still_gets_in(int perAddress, int perPrefix)
    {
        // Each row sets one cap to 3 and the other to 100, so the fourth connection can only be
        // refused by the cap under test. The relay also listens on IPv6 loopback, which gives the
        // test a second address to come from.
        using var rig = new Rig(new RelayOptions
        {
            MaxConnectionsPerAddress = perAddress, MaxConnectionsPerPrefix = perPrefix, BindAddressV6 = IPAddress.IPv6Loopback,
        });
        var first = new[] { rig.Raw(), rig.Raw(), rig.Raw() };
        rig.Must(() => first.All(r => r.Connected), "three connected");
        var fourth = rig.Raw();
        rig.Must(() => fourth.Disconnected, "the fourth refused");
        Assert.Equal(Reason.TooManyConnections, fourth.DisconnectReason);
        Assert.Equal("too many connections from your network", Reasons.Text(fourth.DisconnectReason));

        // This client comes in while the first three still hold their slots, which shows that ::1
        // is counted apart from the IPv4 address and prefix.
        var other = rig.Raw(new IPEndPoint(IPAddress.IPv6Loopback, rig.Port));
        rig.Must(() => other.Connected, "a client from ::1 connected");
        first[0].Disconnect();
        // Four are connected at this point, three over IPv4 and one over IPv6, so a count of 3
        // means the disconnect has been handled. Without this wait the next client could be
        // refused against a slot that is still counted.
        rig.Must(() => rig.Server.ConnectionCount == 3, "a slot freed");
        var again = rig.Raw();
        rig.Must(() => again.Connected, "the freed slot taken");
    }

    [Fact]
    public void A_refused_connection_request_is_answered_with_one_datagram_even_when_nothing_answers_back()
    {
        using var rig = new Rig();
        // A request of another version, as the library makes it, sent from a socket that never answers (a forged source would not).
        byte[] request;
        // This socket only records: the client is pointed at it instead of the relay, and its
        // first datagram is kept as the request. Flipping one bit of the manifest hash makes the
        // versions differ. If nothing arrives within three seconds, ReceiveFrom throws and the
        // test fails rather than hangs.
        using (var trap = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            trap.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            trap.ReceiveTimeout = 3000;
            using var maker = new RawClient((IPEndPoint)trap.LocalEndPoint!, TestGame.Manifest.Hash ^ 1);
            var buffer = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            request = buffer.AsSpan(0, trap.ReceiveFrom(buffer, ref from)).ToArray();
        }
        // The bytes are replayed from a plain socket with no library behind it, so whatever the
        // relay sends back is never acknowledged.
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        raw.SendTo(request, new IPEndPoint(IPAddress.Loopback, rig.Port));
        // A reliable refusal is sent again every 300 ms until it is acknowledged; a forced one goes once.
        rig.PumpFor(1.2);
        int back = 0;
        var got = new byte[2048];
        // Each Receive takes one whole datagram, and checking Available first keeps the loop from
        // blocking once the socket is empty.
        while (raw.Available > 0) { raw.Receive(got); back++; }
        Assert.Equal(1, back);
        Assert.Equal(1, rig.Server.Counters.HandshakesRefused);
    }

    [Fact]
    public void A_connection_that_stays_out_of_a_room_past_the_lobby_bound_is_closed_with_a_reason()
    {
        using var rig = new Rig(new RelayOptions { LobbyIdleTimeout = TimeSpan.FromSeconds(0.4), SweepInterval = TimeSpan.FromMilliseconds(20) });
        var idle = rig.InLobby();
        var playing = rig.Creates("busy");
        // This peer has been in a room and left it, so it shows that the bound applies again after
        // leaving, and not just to clients that never joined one.
        var leaver = rig.Creates("brief");
        leaver.Client.LeaveRoom();
        rig.Must(() => idle.Has<DisconnectedEvent>() && leaver.Has<DisconnectedEvent>(), "the idle ones closed", seconds: 3);
        Assert.Equal(Reason.IdleOutsideRoom, idle.Last<DisconnectedEvent>()!.Reason);
        Assert.Equal(Reason.IdleOutsideRoom, leaver.Last<DisconnectedEvent>()!.Reason);
        // By now the playing client has been connected for longer than the 0.4 second bound, so
        // being in a room is what keeps it.
        rig.PumpFor(0.6);
        Assert.True(playing.Client.InRoom, "a client in a room stays");
    }

    [Fact]
    public void One_address_holds_at_most_its_cap_of_open_rooms()
    {
        using var rig = new Rig(new RelayOptions { MaxRoomsPerAddress = 2 });
        // Two different peers open the two rooms, and a third that has opened none is refused, so
        // the cap counts rooms by address and not by client.
        var a = rig.Creates("one");
        rig.Creates("two");
        var c = rig.InLobby();
        c.Client.CreateRoom("three");
        rig.Must(() => c.Has<CreateFailedEvent>(), "refused");
        Assert.Equal(Reason.TooManyRooms, c.Last<CreateFailedEvent>()!.Reason);
        c.Client.JoinRoom("one");
        rig.Must(() => c.Client.InRoom, "joining is not opening");

        // Both must leave, since c joined room one and would keep it open. Waiting for the count
        // to fall from 2 to 1 makes sure the slot is free before c tries again.
        a.Client.LeaveRoom();
        c.Client.LeaveRoom();
        rig.Must(() => rig.Server.RoomCount == 1, "room one closed");
        c.Client.CreateRoom("three");
        rig.Must(() => c.Client.InRoom, "a freed room opened");
    }

    [Fact]
    public void A_join_replays_the_room_against_the_joiners_budget_and_leaving_and_rejoining_runs_it_out()
    {
        // The first join costs seven and leaves five of the twelve. The second needs seven again,
        // and at half a message a second the missing two take four seconds to come back, so an
        // immediate rejoin is refused.
        using var rig = new Rig(new RelayOptions { ReplayBurst = 12, ReplayMessagesPerSecond = 0.5 });
        var host = rig.Creates("big");
        for (int i = 0; i < 6; i++) host.Client.Spawn(host.World, "box", Vector3.Zero, Quaternion.Identity);
        // The relay must hold all six objects before anyone joins, because the cost of a join
        // depends on how many it replays.
        rig.Must(() => rig.Server.FindRoom("big")!.Objects.Count == 6, "six objects");

        var joiner = rig.InLobby();
        joiner.Client.JoinRoom("big");
        rig.Must(() => joiner.Client.InRoom, "the first join costs seven of twelve");
        Assert.Equal(6, joiner.Events.OfType<ObjectSpawnedEvent>().Count());
        joiner.Client.LeaveRoom();
        rig.Must(() => joiner.Has<LeftRoomEvent>(), "left");
        joiner.Client.JoinRoom("big");
        rig.Must(() => joiner.Has<JoinFailedEvent>(), "the second is over the budget");
        Assert.Equal(Reason.SendingTooFast, joiner.Last<JoinFailedEvent>()!.Reason);
        var other = rig.InLobby();
        other.Client.JoinRoom("big");
        rig.Must(() => other.Client.InRoom, "another client has a budget of its own");
    }

    /// <summary>A member behind a proxy that, from a moment on, lets only its pings and their answers through: it acknowledges nothing.</summary>
    private static (RawClient Member, LossyProxy Proxy) SilentMember(Rig rig, string room)
    {
        var proxy = new LossyProxy(rig.Port, seed: 2, drop: 0, delayMs: 0, jitterMs: 0);
        rig.Also.Add(proxy.Pump);
        var member = rig.RawIn(room, create: false, via: new IPEndPoint(IPAddress.Loopback, proxy.Port));
        // The join gets 0.2 seconds to settle before the filter is set, so its own messages can
        // still be acknowledged.
        rig.PumpFor(0.2);
        // Only the low five bits of the first byte are compared, and "4 or 5" is a single pattern,
        // so both values are tested against those masked bits. Because pings still pass, the
        // connection does not look dead, and a disconnect has to come from the relay's own bounds.
        proxy.PassUp = d => d.Length > 0 && (d[0] & 0x1F) is 4 or 5;
        return (member, proxy);
    }

    [Fact]
    public void A_member_that_acknowledges_nothing_is_dropped_by_the_sweep_even_when_nothing_more_is_sent()
    {
        using var rig = new Rig(new RelayOptions { MaxUnacknowledgedAge = TimeSpan.FromSeconds(0.5), SweepInterval = TimeSpan.FromMilliseconds(20) });
        var a = rig.Creates("quiet");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var (member, proxy) = SilentMember(rig, "quiet");
        using var _ = proxy;
        // This one call is the only thing left unacknowledged, and no later send follows it. The
        // relay therefore has to notice its age in the 20 ms sweep, not while sending.
        box.GetComponent<NetworkView>()!.Rpc("Ping", RpcTarget.All);
        rig.Must(() => member.Disconnected, "dropped", seconds: 3);
        Assert.Equal(Reason.TooSlow, member.DisconnectReason);
        Assert.True(a.Client.InRoom, "the member that acknowledges stays");
        rig.Must(() => a.Has<PlayerLeftEvent>(), "the others are told");
    }

    [Fact]
    public void A_member_whose_unacknowledged_messages_pass_the_backlog_bound_is_dropped()
    {
        // Only the backlog can trip here: the acknowledgement bound is an hour.
        using var rig = new Rig(new RelayOptions { MaxReliableBacklog = 20, MaxUnacknowledgedAge = TimeSpan.FromHours(1) });
        var a = rig.Creates("piling");
        var view = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var (member, proxy) = SilentMember(rig, "piling");
        using var _ = proxy;
        // Forty calls are twice the backlog bound of 20, and with no acknowledgements coming back
        // nothing drains the queue in between.
        for (int i = 0; i < 40; i++) view.Rpc("Ping", RpcTarget.All);
        rig.Must(() => member.Disconnected, "dropped", seconds: 3);
        Assert.Equal(Reason.TooSlow, member.DisconnectReason);
        Assert.True(a.Client.InRoom);
    }

    [Fact]
    public void A_member_over_its_share_of_the_cache_is_refused_alone_and_the_others_calls_are_kept_and_relayed()
    {
        using var rig = new Rig(new RelayOptions { MaxBufferedCallsPerMember = 3 });
        var a = rig.Creates("shared");
        var b = rig.Joins("shared");
        var viewA = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var viewB = b.Client.Spawn(b.World, "ball", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        rig.Must(() => a.Has<ObjectSpawnedEvent>() && b.Has<ObjectSpawnedEvent>(), "both copies");
        // A goes two over its share of three, while B uses its share exactly. The room ends up
        // holding six calls, more than one share, which shows that the limit is kept for each
        // member separately.
        for (int i = 0; i < 5; i++) viewA.Rpc("Hit", RpcTarget.AllBuffered, i, 0);
        for (int i = 0; i < 3; i++) viewB.Rpc("Hit", RpcTarget.AllBuffered, 10 + i, 0);
        rig.Must(() => a.Has<RefusedEvent>() && a.Events.OfType<CallReceivedEvent>().Count() == 3, "A refused, B's calls at A");
        rig.Must(() => b.Events.OfType<CallReceivedEvent>().Count() == 3, "A's first three at B");
        Assert.Equal(Reason.CacheFull, a.Last<RefusedEvent>()!.Reason);
        Assert.False(b.Has<RefusedEvent>());
        var room = rig.Server.FindRoom("shared")!;
        Assert.Equal(3, room.BufferedBy(a.Client.LocalPlayerId));
        Assert.Equal(3, room.BufferedBy(b.Client.LocalPlayerId));

        var late = rig.Joins("shared");
        rig.Must(() => late.Events.OfType<CallReceivedEvent>().Count() == 6, "the late joiner gets all six kept");
    }

    [Fact]
    public void A_member_that_keeps_sending_over_its_share_is_disconnected()
    {
        using var rig = new Rig(new RelayOptions { MaxBufferedCallsPerMember = 2, MaxAbuse = 5 });
        var a = rig.Creates("greedy");
        var b = rig.Joins("greedy");
        var view = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        // Two of the twelve calls fit the share and the other ten are over it, well past the abuse
        // limit of 5. The disconnect carries TooManyMalformed even though the calls are well
        // formed.
        for (int i = 0; i < 12; i++) view.Rpc("Ping", RpcTarget.AllBuffered);
        rig.Must(() => a.Has<DisconnectedEvent>(), "thrown out");
        Assert.Equal(Reason.TooManyMalformed, a.Last<DisconnectedEvent>()!.Reason);
        Assert.True(b.Client.InRoom);
    }

    [Fact]
    public void Calls_left_by_members_who_left_keep_at_most_one_share()
    {
        using var rig = new Rig(new RelayOptions { MaxBufferedCallsPerMember = 4 });
        var host = rig.Creates("stay");
        var box = host.Client.Spawn(host.World, "box", Vector3.Zero, Quaternion.Identity)!;
        // The id is 0 until the server has named the object, and the raw visitors below can only
        // address the box by its real id.
        rig.Must(() => box.GetComponent<NetworkView>()!.NetworkId != 0, "named");
        int id = box.GetComponent<NetworkView>()!.NetworkId;
        var room = rig.Server.FindRoom("stay")!;
        for (int round = 0; round < 3; round++)
        {
            // Each visitor leaves four hits on the host's box behind it.
            var visitor = rig.RawIn("stay", create: false);
            for (int i = 0; i < 4; i++) visitor.Send(Msg.Call(id, TestGame.Call("Hit", 0, 0), true, round, i));
            // The expected count is what earlier visitors left, capped at one share, plus this
            // visitor's four: 0 + 4 in round 0, 4 + 4 in round 1, and 4 + 4 in round 2. Once the
            // visitor leaves, it falls back to 4.
            rig.Must(() => room.Buffered.Count == Math.Min(4, round * 4) + 4, $"round {round}: the visitor's four kept");
            visitor.Send(new WireWriter().Begin(MessageKind.LeaveRoom));
            rig.Must(() => room.Members.Count == 1, "the visitor left");
            Assert.Equal(4, room.Buffered.Count);
        }
        // The sum is the offset, 12, at which the call's first argument starts, and each visitor
        // put its round number there. Finding 2 in all of them shows that the newest calls are
        // kept and the older ones dropped.
        Assert.All(room.Buffered.Select(c => c.Message), m => Assert.Equal(2, BitConverter.ToInt32(m, 1 + 4 + 4 + 2 + 1)));
    }

    /// <summary>
    /// Each name holds one offending character, written as an escape because most of them are
    /// invisible. They cover line, paragraph and space separators, format characters and private
    /// use.
    /// </summary>
    public static TheoryData<string> NamesRefusedByCategory => new()
    {
        "line\u2028separator", "para\u2029graph", "bidi\u202Eoverride", "zero\u200Bwidth", "no\u00A0break", "private\uE000use", "wide\u3000space",
    };

    [Theory]
    [MemberData(nameof(NamesRefusedByCategory))]
    public void A_room_name_with_a_format_separator_or_private_use_character_is_refused_and_the_reason_says_so(string name)
    {
        using var rig = new Rig();
        var r = rig.Raw();
        rig.Must(() => r.Connected, "connected");
        r.Send(new WireWriter().Begin(MessageKind.JoinLobby));
        // The name goes out as raw UTF-8 from a raw client, so it is the relay's own check that
        // answers. In the reply, byte 0 is the message kind and byte 1 the reason.
        r.Send(new WireWriter().Begin(MessageKind.CreateRoom).Name(Encoding.UTF8.GetBytes(name)));
        rig.Must(() => r.OfKind(MessageKind.CreateFailed).Any(), "refused");
        Assert.Equal((byte)Reason.InvalidRoomName, r.OfKind(MessageKind.CreateFailed).Single()[1]);
        Assert.False(RoomName.IsValid(name));
        Assert.Equal("a room name is 1 to 64 bytes of text: no control, format, separator (but the plain space), surrogate or private-use characters",
            Reasons.Text(Reason.InvalidRoomName));
        // The refused name must not reach the log either. The comparison is ordinal because a
        // culture-aware one may ignore characters such as the zero-width space.
        Assert.DoesNotContain(rig.ServerLog, l => l.Contains(name, StringComparison.Ordinal));
    }
}
