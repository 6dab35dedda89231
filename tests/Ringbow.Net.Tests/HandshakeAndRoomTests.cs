using System.Text;
using Ringbow.Net.Client;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;

namespace Ringbow.Net.Tests;

public class HandshakeAndRoomTests
{
    [Fact]
    public void A_client_of_another_game_version_is_refused_with_a_reason_it_can_show()
    {
        using var rig = new Rig();
        var other = NetworkManifest.Create(TestGame.Manifest.Templates.Append("extra"), TestGame.Manifest.Calls);
        var p = rig.Peer(other);
        p.Client.Connect("127.0.0.1", rig.Port);
        rig.Must(() => p.Has<ConnectFailedEvent>(), "connect failed");
        var e = p.Last<ConnectFailedEvent>()!;
        Assert.Equal(Reason.VersionMismatch, e.Reason);
        // The server says which version it runs: here the same build's number, with another manifest.
        Assert.Equal(BuildVersion.Text, e.ServerVersion);
        Assert.Equal($"this server runs another build of version {BuildVersion.Number}", e.Text);
        Assert.False(p.Has<ConnectedEvent>());
        Assert.Equal(RoomClientState.Disconnected, p.Client.State);
        Assert.Equal(1, rig.Server.Counters.HandshakesRefused);
    }

    [Theory]
    [InlineData("0.4.0+abc", "0.5.0+def", "this server runs version 0.4.0; you have 0.5.0")]
    [InlineData("0.4.0", "0.5.0", "this server runs version 0.4.0; you have 0.5.0")]
    [InlineData("0.5.0+1234567890ab", "0.5.0+ba0987654321", "this server runs another build of version 0.5.0 (0.5.0+1234567; you have 0.5.0+ba09876)")]
    [InlineData("0.5.0+abc", "0.5.0+abc", "this server runs another build of version 0.5.0")]
    public void A_version_refusal_names_both_versions(string server, string ours, string text)
        => Assert.Equal(text, Reasons.VersionMismatch(server, ours));

    public static TheoryData<byte[], string?> Refusals => new()
    {
        { Handshake.VersionRefusal("0.4.0+abc"), "0.4.0+abc" },
        { Handshake.ReasonBytes(Reason.VersionMismatch), null },
        { Handshake.ReasonBytes(Reason.ServerFull), null },
        { [(byte)Reason.ServerFull, (byte)'1'], null },
        { [(byte)Reason.VersionMismatch, 0xff, 0xfe], null },
        { [(byte)Reason.VersionMismatch, (byte)'1', (byte)'\n', (byte)'2'], null },
        { [(byte)Reason.VersionMismatch, .. Enumerable.Repeat((byte)'9', 65)], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_carries_a_server_version_only_as_short_plain_text(byte[] data, string? version)
        => Assert.Equal(version, Handshake.ReadServerVersion(data));

    [Fact]
    public void A_client_of_the_same_version_connects_and_joins_the_lobby()
    {
        using var rig = new Rig();
        var p = rig.InLobby();
        Assert.True(p.Has<ConnectedEvent>());
        Assert.True(p.Has<LobbyJoinedEvent>());
    }

    [Fact]
    public void Nothing_is_delivered_between_polls_and_everything_on_the_polling_thread()
    {
        using var rig = new Rig();
        var p = rig.Peer();
        p.Client.Connect("127.0.0.1", rig.Port);
        // The server answers, but until the client polls nothing reaches the game.
        for (int i = 0; i < 200; i++) { rig.Server.Poll(); Thread.Sleep(1); }
        // The loop gave the answer some 200 ms to arrive while only the server was polled, so an
        // empty list means events are held back for the client's poll, not merely late.
        Assert.Empty(p.Events);
        rig.Must(() => p.Has<ConnectedEvent>(), "connected");
        Assert.All(p.EventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: the last name is 63 characters but exactly 64
    /// bytes, since its first letter takes two. The padded name shows that outer spaces are not
    /// trimmed.
    /// </summary>
    public static TheoryData<string> GoodNames => new()
    {
        "a", " padded room ", "sala ção 北", new string('x', 64), "\u00e9" + new string('y', 62),
    };

    [Theory]
    [MemberData(nameof(GoodNames))]
    public void A_room_name_of_1_to_64_bytes_is_kept_exactly_as_typed(string name)
    {
        using var rig = new Rig();
        var a = rig.Creates(name);
        var b = rig.Joins(name);
        Assert.Equal(name, a.Last<RoomJoinedEvent>()!.Room);
        Assert.Equal(name, b.Client.RoomName);
        Assert.NotNull(rig.Server.FindRoom(name));
    }

    /// <summary>
    /// Given as bytes because the last three are not valid UTF-8, so encoding a string could not
    /// produce them. The others are valid UTF-8 that is empty, too long or holds a control
    /// character.
    /// </summary>
    public static TheoryData<byte[]> BadNames => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes(new string('x', 65)),
        Encoding.UTF8.GetBytes("\u00e9" + new string('y', 63)),  // 65 bytes though 64 characters
        Encoding.UTF8.GetBytes("bell\u0007"),
        Encoding.UTF8.GetBytes("line\nbreak"),
        Encoding.UTF8.GetBytes("c1\u0085"),
        Encoding.UTF8.GetBytes("del\u007f"),
        new byte[] { 0x61, 0xC3 },        // cut in the middle of a character
        new byte[] { 0xED, 0xA0, 0x80 },  // an encoded surrogate
        new byte[] { 0xC0, 0xAF },        // overlong
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_bad_room_name_fails_creation_and_join_with_a_reason(byte[] name)
    {
        using var rig = new Rig();
        var r = rig.Raw();
        rig.Must(() => r.Connected, "connected");
        // The lobby comes first, since a create sent outside it is refused as NotInLobby and the
        // name's own reason would not show.
        r.Send(new WireWriter().Begin(MessageKind.JoinLobby));
        r.Send(new WireWriter().Begin(MessageKind.CreateRoom).Name(name));
        r.Send(new WireWriter().Begin(MessageKind.JoinRoom).Name(name));
        // The join was sent last, so its answer is awaited for both requests; Single below then
        // also fails if either was answered twice.
        rig.Must(() => r.OfKind(MessageKind.JoinFailed).Any(), "join failed");
        Assert.Equal((byte)Reason.InvalidRoomName, r.OfKind(MessageKind.CreateFailed).Single()[1]);
        Assert.Equal((byte)Reason.InvalidRoomName, r.OfKind(MessageKind.JoinFailed).Single()[1]);
        Assert.Equal(0, rig.Server.RoomCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("tab\tname")]
    public void The_client_refuses_a_bad_name_itself_and_still_reports_it(string name)
    {
        using var rig = new Rig();
        var p = rig.InLobby();
        // No wait follows these two calls: the failure events must already be there when the calls
        // return, without a round trip to the server.
        p.Client.CreateRoom(name);
        p.Client.JoinRoom(name);
        Assert.Equal(Reason.InvalidRoomName, p.Last<CreateFailedEvent>()!.Reason);
        Assert.Equal(Reason.InvalidRoomName, p.Last<JoinFailedEvent>()!.Reason);
    }

    [Fact]
    public void A_name_with_a_lone_surrogate_is_refused_rather_than_changed()
    {
        // Half a surrogate pair has no UTF-8 form, and .NET's default encoder would put a
        // replacement character in its place, so the room would get a different name from the one
        // typed.
        Assert.False(RoomName.IsValid("\ud800 lone"));
        Assert.True(RoomName.IsValid("\ud83d\ude00 paired"));
    }

    [Fact]
    public void Creating_a_name_in_use_fails_and_joining_a_missing_room_fails()
    {
        using var rig = new Rig();
        rig.Creates("taken");
        var b = rig.InLobby();
        b.Client.CreateRoom("taken");
        rig.Must(() => b.Has<CreateFailedEvent>(), "create failed");
        Assert.Equal("room name in use", b.Last<CreateFailedEvent>()!.Text);
        b.Client.JoinRoom("Taken");  // names are exact
        rig.Must(() => b.Has<JoinFailedEvent>(), "join failed");
        Assert.Equal("no such room", b.Last<JoinFailedEvent>()!.Text);
        // Neither failure costs the client its place in the lobby, so it can try another name.
        Assert.Equal(RoomClientState.InLobby, b.Client.State);
    }

    [Fact]
    public void A_room_holds_at_most_eight_players()
    {
        using var rig = new Rig();
        var members = new List<Peer> { rig.Creates("eight") };
        // Starts at 1 because the creator already holds the first of the eight places.
        for (int i = 1; i < 8; i++) members.Add(rig.Joins("eight"));
        var ninth = rig.InLobby();
        ninth.Client.JoinRoom("eight");
        rig.Must(() => ninth.Has<JoinFailedEvent>(), "ninth refused");
        Assert.Equal("room full", ninth.Last<JoinFailedEvent>()!.Text);
        Assert.Equal(8, rig.Server.FindRoom("eight")!.Members.Count);
        // Those who joined early must also have heard of each later arrival, so the creator's list
        // is held to eight just like the last one's.
        Assert.All(members, m => Assert.Equal(8, m.Client.Players.Count));
        Assert.Equal(8, members.Select(m => m.Client.LocalPlayerId).Distinct().Count());
    }

    [Fact]
    public void A_room_closes_when_its_last_player_leaves()
    {
        using var rig = new Rig();
        var a = rig.Creates("brief");
        var b = rig.Joins("brief");
        a.Client.LeaveRoom();
        rig.Must(() => b.Has<PlayerLeftEvent>(), "b told");
        // One of two members has left, so the room must still be open; only b's going closes it.
        // That b disconnects instead of leaving shows that a dropped connection also gives up its
        // place.
        Assert.Equal(1, rig.Server.RoomCount);
        b.Client.Disconnect();
        rig.Must(() => rig.Server.RoomCount == 0, "room closed");
        Assert.Contains(rig.ServerLog, l => l.Contains("room 'brief' opened"));
        Assert.Contains(rig.ServerLog, l => l.Contains("room 'brief' closed"));
        a.Client.JoinRoom("brief");
        rig.Must(() => a.Has<JoinFailedEvent>(), "join after close");
        Assert.Equal(Reason.NoSuchRoom, a.Last<JoinFailedEvent>()!.Reason);
        // Left, it is back in the lobby and may create again.
        a.Client.CreateRoom("brief");
        rig.Must(() => a.Client.InRoom, "created again");
    }

    [Fact]
    public void The_creator_hosts_and_when_the_host_leaves_the_earliest_remaining_member_hosts()
    {
        using var rig = new Rig();
        var a = rig.Creates("hosted");
        var b = rig.Joins("hosted");
        var c = rig.Joins("hosted");
        Assert.True(a.Client.IsHost);
        Assert.False(b.Client.IsHost);
        Assert.Equal(a.Client.LocalPlayerId, c.Client.HostActor);

        a.Client.Disconnect();
        // Both are awaited because the checks below read the state of both clients, and one may
        // hear of the change before the other.
        rig.Must(() => b.Has<HostChangedEvent>() && c.Has<HostChangedEvent>(), "both told");
        Assert.Equal(b.Client.LocalPlayerId, b.Last<HostChangedEvent>()!.Actor);
        Assert.Equal(b.Client.LocalPlayerId, c.Client.HostActor);
        Assert.True(b.Client.IsHost);
        Assert.False(c.Client.IsHost);
        // Compares order as well as content: b joined before c and must come first, with a gone
        // from the list.
        Assert.Equal(new[] { b.Client.LocalPlayerId, c.Client.LocalPlayerId }, c.Client.Players);
    }

    [Fact]
    public void Room_operations_before_the_lobby_or_inside_a_room_fail_with_a_reason()
    {
        using var rig = new Rig();
        var p = rig.Peer();
        p.Client.Connect("127.0.0.1", rig.Port);
        // Stops at Connected, before the lobby is joined, which is the state the early create
        // needs.
        rig.Must(() => p.Client.State == RoomClientState.Connected, "connected");
        p.Client.CreateRoom("early");
        rig.Must(() => p.Has<CreateFailedEvent>(), "refused");
        Assert.Equal(Reason.NotInLobby, p.Last<CreateFailedEvent>()!.Reason);

        var a = rig.Creates("one");
        // Room two must exist, so that the refusal can only come from a already being in a room
        // and not from a missing name.
        rig.Creates("two");
        a.Client.JoinRoom("two");
        rig.Must(() => a.Has<JoinFailedEvent>(), "refused");
        Assert.Equal(Reason.AlreadyInRoom, a.Last<JoinFailedEvent>()!.Reason);
    }
}

public class PlacementAndCounterTests
{
    private sealed class OnlyRoomsStartingWithA : Ringbow.Relay.IRoomPlacement
    {
        public bool IsHere(string roomName) => roomName.StartsWith('a');
    }

    [Fact]
    public void A_room_the_placement_puts_on_another_node_is_refused_with_a_reason()
    {
        using var rig = new Rig(placement: new OnlyRoomsStartingWithA());
        var p = rig.InLobby();
        p.Client.CreateRoom("b room");
        rig.Must(() => p.Has<CreateFailedEvent>(), "refused");
        Assert.Equal(Reason.RoomElsewhere, p.Last<CreateFailedEvent>()!.Reason);
        // The same client tries again without rejoining, so the refusal must have left it in the
        // lobby.
        p.Client.CreateRoom("a room");
        rig.Must(() => p.Client.InRoom, "created here");
    }

    [Fact]
    public void The_counters_are_logged_at_their_interval()
    {
        using var rig = new Rig(new Ringbow.Relay.RelayOptions { CounterInterval = TimeSpan.FromMilliseconds(50) });
        rig.Creates("counted");
        rig.Must(() => rig.ServerLog.Any(l => l.StartsWith("counters:") && l.Contains("rooms 1 (opened 1")), "counter line");
    }
}
