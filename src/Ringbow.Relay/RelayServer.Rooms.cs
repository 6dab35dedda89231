/*
 * Takes clients from the lobby into rooms and out again, and opens and closes the rooms as they
 * come and go. Dispatch calls the handlers; create and join each settle on one reason, then either
 * answer through RoomFailed or go on to Enter, which makes the client a member and replays the
 * room to it. LeaveRoom undoes that, and also runs when a client is kicked or disconnects.
 * Messages are built in the one shared writer _w, so each must be sent before the next Begin.
 */
using System.Text;
using LiteNetLib;
using Ringbow.Relay.Wire;

namespace Ringbow.Relay;

public sealed partial class RelayServer
{
    private void OnJoinLobby(Connection c, ref WireReader r)
    {
        if (!r.Done) { Malformed(c, "join lobby"); return; }
        if (c.Room is not null) { Refuse(c, MessageKind.JoinLobby, 0, Reason.AlreadyInRoom, abuse: false); return; }
        c.InLobby = true;
        _w.Begin(MessageKind.LobbyJoined);
        SendTo(c, DeliveryMethod.ReliableOrdered);
    }

    private void OnCreateRoom(Connection c, ref WireReader r)
    {
        var name = r.Name();
        if (!r.Done) { Malformed(c, "create room"); return; }
        var why = RoomRefusal(c, name, out string text);
        // The first reason found stands, since each later check runs only while why is still None.
        // The rate token is taken last, so a create refused for another reason costs none.
        if (why == Reason.None && _rooms.ContainsKey(text)) why = Reason.RoomNameInUse;
        if (why == Reason.None && _rooms.Count >= _o.MaxRooms) why = Reason.ServerFull;
        if (why == Reason.None && _roomsByAddress.GetValueOrDefault(c.Address) >= _o.MaxRoomsPerAddress) why = Reason.TooManyRooms;
        if (why == Reason.None && !c.Replays.TryTake(Now)) why = Reason.SendingTooFast;
        if (why != Reason.None) { RoomFailed(c, MessageKind.CreateFailed, why); return; }

        var room = new Room(text, name.ToArray(), c.Address);
        _rooms.Add(text, room);
        // Counted under the creator's address and given back through room.Creator when the room
        // closes, whoever is last to leave.
        _roomsByAddress[c.Address] = _roomsByAddress.GetValueOrDefault(c.Address) + 1;
        Counters.RoomsOpened++;
        if (_log.Take(RelayLine.Room, Now)) _log.Inner.Line($"room '{text}' opened ({_rooms.Count} open)");
        Enter(c, room);
    }

    private void OnJoinRoom(Connection c, ref WireReader r)
    {
        var name = r.Name();
        if (!r.Done) { Malformed(c, "join room"); return; }
        var why = RoomRefusal(c, name, out string text);
        Room? room = null;
        if (why == Reason.None && !_rooms.TryGetValue(text, out room)) why = Reason.NoSuchRoom;
        // room is non-null here: why is still None only if the lookup above found it.
        if (why == Reason.None && room!.Members.Count >= _o.MaxPlayersPerRoom) why = Reason.RoomFull;
        // The room's objects and calls are replayed to a joiner: that counts against its replay budget.
        if (why == Reason.None && !c.Replays.TrySpend(Now, ReplayCost(room!))) why = Reason.SendingTooFast;
        if (why != Reason.None) { RoomFailed(c, MessageKind.JoinFailed, why); return; }
        Enter(c, room!);
    }

    /// <summary>Why this client cannot create or join a room of this name now; None if it may.</summary>
    private Reason RoomRefusal(Connection c, ReadOnlySpan<byte> name, out string text)
    {
        text = "";
        // Checked before decoding, so only a valid name becomes text, the key into _rooms.
        if (!RoomName.IsValid(name)) return Reason.InvalidRoomName;
        text = Encoding.UTF8.GetString(name);
        // Must come before the lobby check: Enter clears InLobby, so a client in a room would
        // otherwise be told NotInLobby.
        if (c.Room is not null) return Reason.AlreadyInRoom;
        if (!c.InLobby) return Reason.NotInLobby;
        if (!_placement.IsHere(text)) return Reason.RoomElsewhere;
        return Reason.None;
    }

    /// <summary>
    /// Unlike Refuse, this spends no Notices token and adds nothing to Abuse.
    /// </summary>
    private void RoomFailed(Connection c, MessageKind kind, Reason why)
    {
        Counters.CountRefusal(why);
        if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Line($"{(kind == MessageKind.CreateFailed ? "create" : "join")} refused for {c}: {Reasons.Text(why)}");
        _w.Begin(kind).U8((byte)why);
        SendTo(c, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The most messages a join or a scene change in this room can replay: every object, every buffered call, and the answer.</summary>
    private static double ReplayCost(Room room) => 1 + room.Objects.Count + room.Buffered.Count;

    private void Enter(Connection c, Room room)
    {
        c.InLobby = false;
        c.Room = room;
        c.Actor = room.NextActor();
        c.Tokens.Clear();
        // Reset before Replay, which filters by scene, so a scene from an earlier room does not
        // carry over.
        c.Scene = Array.Empty<byte>();
        if (room.Members.Count == 0) room.HostActor = c.Actor;

        // Sent before the joiner is added, so only the others get it. RoomJoined comes after the
        // add, so its count and list include the joiner: the second client into a new room gets
        // actor 2, host 1, count 2, then 1 and 2.
        _w.Begin(MessageKind.PlayerJoined).I32(c.Actor);
        SendToAll(room, DeliveryMethod.ReliableOrdered);
        room.Members.Add(c);

        _w.Begin(MessageKind.RoomJoined).I32(c.Actor).I32(room.HostActor).Name(room.NameBytes).U8((byte)room.Members.Count);
        foreach (var m in room.Members) _w.I32(m.Actor);
        SendTo(c, DeliveryMethod.ReliableOrdered);
        Replay(c, room);
    }

    /// <summary>
    /// A joiner, or a client arriving in a scene, gets every live object of its scene (with its latest
    /// state), then their buffered calls in the order they came.
    /// </summary>
    private void Replay(Connection c, Room room)
    {
        // Objects go first, in ascending NetId, so a replayed call finds its object already
        // spawned.
        foreach (var o in room.Objects.Values)
        {
            if (!o.IsIn(c.Scene)) continue;
            WriteSpawned(o);
            SendTo(c, DeliveryMethod.ReliableOrdered);
        }
        foreach (var call in room.Buffered)
        {
            if (!room.Objects.TryGetValue(call.NetId, out var o) || !o.IsIn(c.Scene)) continue;
            // The stored first byte is left out because Begin starts the message afresh: a 20-byte
            // Message contributes 19 bytes.
            _w.Begin(MessageKind.CallFrom).Bytes(call.Message.AsSpan(1));
            SendTo(c, DeliveryMethod.ReliableOrdered);
        }
    }

    private void WriteSpawned(RoomObject o)
    {
        _w.Begin(MessageKind.Spawned).I32(o.NetId).I32(o.Owner).U16(o.Template)
            .Vec3(o.Spawn.Position).Quat(o.Spawn.Rotation).Name(o.Scene);
        // The leading 1 or 0 tells the reader whether a state follows.
        if (o.Latest is { } s) { _w.U8(1); s.Write(_w); }
        else _w.U8(0);
    }

    private void OnLeaveRoom(Connection c, ref WireReader r)
    {
        if (!r.Done) { Malformed(c, "leave room"); return; }
        if (c.Room is null) { Refuse(c, MessageKind.LeaveRoom, 0, Reason.NotInRoom, abuse: false); return; }
        LeaveRoom(c, tellLeaver: true);
        c.InLobby = true;
    }

    /// <summary>
    /// Takes a client out of its room: its objects are destroyed on the others and leave the cache,
    /// the others hear who left, a new host is named if the host left, and an empty room closes.
    /// </summary>
    private void LeaveRoom(Connection c, bool tellLeaver)
    {
        var room = c.Room;
        // Makes a second call harmless: FlushKicks takes the client out before disconnecting it,
        // and OnPeerDisconnected calls here again.
        if (room is null) return;
        room.Members.Remove(c);
        c.Room = null;
        // Kept because c.Actor is cleared next, while the cleanup, PlayerLeft and the host check
        // still need the id.
        int actor = c.Actor;
        c.Actor = 0;
        c.Tokens.Clear();
        if (tellLeaver)
        {
            _w.Begin(MessageKind.LeftRoom).U8((byte)Reason.LeftByRequest);
            SendTo(c, DeliveryMethod.ReliableOrdered);
        }

        // Restarts the time Sweep measures against LobbyIdleTimeout.
        c.OutOfRoomSince = Now;
        DestroyOwnedBy(room, actor, except: null);

        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            Decrement(_roomsByAddress, room.Creator);
            Counters.RoomsClosed++;
            if (_log.Take(RelayLine.Room, Now)) _log.Inner.Line($"room '{room.Name}' closed ({_rooms.Count} open)");
            return;
        }
        // Relies on the leaver being out of Members already, so its calls count as departed. With
        // a share of 10 and 12 departed calls, the oldest two go.
        room.TrimDeparted(_o.MaxBufferedCallsPerMember);
        _w.Begin(MessageKind.PlayerLeft).I32(actor);
        SendToAll(room, DeliveryMethod.ReliableOrdered);
        if (room.HostActor == actor)
        {
            // Members is in join order and not empty here, so the longest-standing member takes
            // over: if 1 leaves 1, 2, 3, the host is 2.
            room.HostActor = room.Members[0].Actor;
            _w.Begin(MessageKind.HostChanged).I32(room.HostActor);
            SendToAll(room, DeliveryMethod.ReliableOrdered);
        }
    }
}
