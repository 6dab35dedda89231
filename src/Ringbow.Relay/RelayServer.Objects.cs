/*
 * Handles what clients do to room objects: spawn, destroy, call, move, and change scene. A handler
 * turns away a malformed message first, then checks the room, the target and the sender's rights,
 * and relays what it accepts through SendToOthers. Clients' object references go through Resolve,
 * which takes a network id or the sender's own spawn token. Outgoing messages are built in the
 * shared writer _w, and _states and _owned are reused as well, so a message must be sent or copied
 * before the next Begin, and handlers must not run concurrently.
 */
using LiteNetLib;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;

namespace Ringbow.Relay;

public sealed partial class RelayServer
{
    private void OnSpawn(Connection c, ref WireReader r)
    {
        uint token = r.U32();
        ushort template = r.U16();
        var position = r.Vec3();
        var rotation = r.Quat();
        // The token must be 1 to int.MaxValue, because it becomes an int reference that travels in
        // the same field as network ids.
        if (!r.Done || token == 0 || token > int.MaxValue || !ObjectState.PoseIsSane(position, rotation))
        {
            Malformed(c, "spawn");
            return;
        }
        int tokenRef = ObjectRef.FromToken(token);
        var room = c.Room;
        if (room is null) { Refuse(c, MessageKind.Spawn, tokenRef, Reason.NotInRoom, abuse: false); return; }
        if (_manifest.TemplateName(template) is null) { SpawnRefused(c, token, Reason.UnknownTemplate, abuse: true); return; }
        // A token names one live object of this connection. Accepting it twice would overwrite the
        // entry in Tokens, and the first object could no longer be reached by it.
        if (c.Tokens.ContainsKey(token)) { Malformed(c, "spawn token reused"); return; }
        if (room.Objects.Count >= _o.MaxObjectsPerRoom) { SpawnRefused(c, token, Reason.TooManyObjects, abuse: false); return; }
        // The cost is worked out from the base size and the scene tag before anything is allocated
        // or an id is taken.
        if (room.CacheBytes + RoomObject.BaseCacheBytes + c.Scene.Length > _o.MaxCacheBytesPerRoom) { SpawnRefused(c, token, Reason.CacheFull, abuse: false); return; }
        // Zero means the room has no id to give, which the client is told as too many objects.
        int netId = room.NextNetId();
        if (netId == 0) { SpawnRefused(c, token, Reason.TooManyObjects, abuse: false); return; }

        var o = new RoomObject
        {
            NetId = netId, Owner = c.Actor, Template = template,
            Spawn = new ObjectState(position, rotation, default, 0),
            Scene = c.Scene,
        };
        room.Objects.Add(netId, o);
        room.CacheBytes += o.CacheBytes;
        c.Tokens[token] = netId;

        // The spawner gets only the acknowledgement, pairing its token with the network id; the
        // others get the full spawn.
        _w.Begin(MessageKind.SpawnAck).U32(token).I32(netId);
        SendTo(c, DeliveryMethod.ReliableOrdered);
        WriteSpawned(o);
        SendToOthers(room, c, o.Scene, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Answers with the token rather than an object reference, so the client can tell which spawn
    /// failed. Only a refusal marked as abuse raises the sender's score, and the kick comes when
    /// the score exceeds MaxAbuse, not when it equals it.
    /// </summary>
    private void SpawnRefused(Connection c, uint token, Reason why, bool abuse)
    {
        Counters.CountRefusal(why);
        if (_log.Take(RelayLine.Refusal, Now)) _log.Inner.Line($"refused Spawn from {c}: {Reasons.Text(why)}");
        _w.Begin(MessageKind.SpawnRefused).U32(token).U8((byte)why);
        SendTo(c, DeliveryMethod.ReliableOrdered);
        if (abuse && c.Abuse.Add(Now) > _o.MaxAbuse) Kick(c, Reason.TooManyMalformed);
    }

    /// <summary>The room object a client names, by network id or by its own spawn token.</summary>
    private static RoomObject? Resolve(Connection c, int objectRef)
    {
        var room = c.Room;
        if (room is null) return null;
        int netId = objectRef;
        // A network id skips the lookup and is used as it is. A token is looked up in the sender's
        // own table, so it cannot name another client's spawn, and it works even before the
        // acknowledgement has reached the client.
        if (ObjectRef.IsToken(objectRef) && !c.Tokens.TryGetValue(ObjectRef.Token(objectRef), out netId)) return null;
        return room.Objects.TryGetValue(netId, out var o) ? o : null;
    }

    private void OnDestroy(Connection c, ref WireReader r)
    {
        int objectRef = r.I32();
        if (!r.Done || objectRef == 0) { Malformed(c, "destroy"); return; }
        var room = c.Room;
        if (room is null) { Refuse(c, MessageKind.Destroy, objectRef, Reason.NotInRoom, abuse: false); return; }
        var o = Resolve(c, objectRef);
        // Gone already: a destroy racing another one, or the owner's leave. Not the sender's fault.
        if (o is null) { Refuse(c, MessageKind.Destroy, objectRef, Reason.NoSuchObject, abuse: false); return; }
        // The host may clear up objects whose owner has left the room. While the owner is still a
        // member, even the host is refused.
        bool mayDestroy = o.Owner == c.Actor || (room.HostActor == c.Actor && !room.HasMember(o.Owner));
        if (!mayDestroy) { Refuse(c, MessageKind.Destroy, objectRef, Reason.NotOwner, abuse: true); return; }

        room.RemoveObject(o.NetId);
        if (o.Owner == c.Actor) RemoveToken(c, o.NetId);
        _w.Begin(MessageKind.Destroyed).I32(o.NetId);
        SendToOthers(room, c, o.Scene, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Tokens is keyed by token, so finding an id takes a scan. Returning right after the removal
    /// ends the enumeration of the changed dictionary. The freed token may then be used for a new
    /// spawn.
    /// </summary>
    private static void RemoveToken(Connection c, int netId)
    {
        foreach (var (token, id) in c.Tokens)
        {
            if (id != netId) continue;
            c.Tokens.Remove(token);
            return;
        }
    }

    private void OnCall(Connection c, ref WireReader r)
    {
        int objectRef = r.I32();
        ushort code = r.U16();
        byte buffered = r.U8();
        if (r.Failed || objectRef == 0 || buffered > 1) { Malformed(c, "call"); return; }
        var signature = _manifest.Call(code);
        if (signature is null) { Refuse(c, MessageKind.Call, objectRef, Reason.UnknownCall, abuse: true); return; }
        // The rest of the message is the argument count and the values, checked as a block and
        // forwarded unchanged. A call taking (int,float) must have exactly 1 + 4 + 4 = 9 bytes
        // here.
        var args = r.Bytes(r.Remaining);
        if (!NetworkManifest.ArgsFit(signature, args)) { Refuse(c, MessageKind.Call, objectRef, Reason.BadArguments, abuse: true); return; }
        var room = c.Room;
        if (room is null) { Refuse(c, MessageKind.Call, objectRef, Reason.NotInRoom, abuse: false); return; }
        var o = Resolve(c, objectRef);
        // An object of another scene is not there for this client: it left it, or has not arrived yet.
        if (o is null || !o.IsIn(c.Scene)) { Refuse(c, MessageKind.Call, objectRef, Reason.NoSuchObject, abuse: false); return; }

        // Built before the cache checks because its length is what the cache would grow by, and
        // its bytes are what later joiners are sent.
        _w.Begin(MessageKind.CallFrom).I32(c.Actor).I32(o.NetId).U16(code).Bytes(args);
        if (buffered == 1)
        {
            // A member over its own share is refused alone (and warned towards a disconnect); the others' calls go on.
            if (room.BufferedBy(c.Actor) >= _o.MaxBufferedCallsPerMember)
            {
                Refuse(c, MessageKind.Call, objectRef, Reason.CacheFull, abuse: true);
                return;
            }
            // The room's limits are filled by all members together, so hitting them is not held
            // against the sender. The refused call is not relayed live either.
            if (room.Buffered.Count >= _o.MaxBufferedCallsPerRoom || room.CacheBytes + _w.Length > _o.MaxCacheBytesPerRoom)
            {
                Refuse(c, MessageKind.Call, objectRef, Reason.CacheFull, abuse: false);
                return;
            }
            room.AddBuffered(new BufferedCall { NetId = o.NetId, Sender = c.Actor, Message = _w.ToArray() });
        }
        SendToOthers(room, c, o.Scene, DeliveryMethod.ReliableOrdered);
    }

    private void OnState(Connection c, ref WireReader r)
    {
        uint time = r.U32();
        int count = r.U8();
        // The count is bounded before it sizes the stack allocation and indexes the shared _states
        // array.
        if (r.Failed || count < 1 || count > WireLimits.MaxStatesPerMessage || r.Remaining != count * WireLimits.StateEntryBytes)
        {
            Malformed(c, "state");
            return;
        }
        Span<int> refs = stackalloc int[count];
        var states = _states;
        for (int i = 0; i < count; i++)
        {
            refs[i] = r.I32();
            states[i] = ObjectState.Read(ref r);
        }
        // Every entry is read before any is applied, so a bad value in the last one leaves all
        // objects as they were.
        if (!r.Done) { Malformed(c, "state values"); return; }
        var room = c.Room;
        if (room is null) { Refuse(c, MessageKind.State, 0, Reason.NotInRoom, abuse: false); return; }

        _w.Begin(MessageKind.StateFrom).I32(c.Actor).U32(time);
        // Remembers where the count byte sits, since stale entries are skipped below. If three
        // states arrive and one object is gone, the zero is overwritten with 2.
        int countAt = _w.Length;
        _w.U8(0);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var o = Resolve(c, refs[i]);
            if (o is null || !o.IsIn(c.Scene)) continue;  // destroyed meanwhile, or a spawn not yet here: stale, not wrong
            // Naming someone else's object ends the whole message: nothing is relayed, not even
            // the entries already written.
            if (o.Owner != c.Actor) { Refuse(c, MessageKind.State, refs[i], Reason.NotOwner, abuse: true); return; }
            o.Latest = states[i];
            _w.I32(o.NetId);
            states[i].Write(_w);
            kept++;
        }
        if (kept == 0) return;
        _w.Buffer[countAt] = (byte)kept;
        // Sequenced delivery does not resend lost packets and drops late ones, which suits states
        // that the next message replaces.
        SendToOthers(room, c, c.Scene, DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// A client moved to another scene (or loaded its scene again): its objects were left behind with the
    /// old scene, so they go on the others too; then it is sent the objects of the new scene and their
    /// buffered calls, as a joiner is.
    /// </summary>
    private void OnEnterScene(Connection c, ref WireReader r)
    {
        var tag = r.Name();
        if (!r.Done || tag.Length > WireLimits.MaxSceneTagBytes) { Malformed(c, "enter scene"); return; }
        var room = c.Room;
        if (room is null) { Refuse(c, MessageKind.EnterScene, 0, Reason.NotInRoom, abuse: false); return; }
        // The scene-change allowance is tried first, so a client out of it spends none of its
        // replay budget. Both are checked before anything is removed, so a refused client keeps
        // its scene and its objects.
        if (!c.SceneChanges.TryTake(Now) || !c.Replays.TrySpend(Now, ReplayCost(room)))
        {
            Refuse(c, MessageKind.EnterScene, 0, Reason.SendingTooFast, abuse: true);
            return;
        }

        // Must come before the replay: on reloading the same scene, the client would otherwise be
        // sent its own old objects. It is left out of the notices, and its tokens are cleared
        // because the objects they named are gone.
        DestroyOwnedBy(room, c.Actor, c);
        c.Tokens.Clear();
        // Assigns a new array instead of changing the old one, which was handed to the objects
        // spawned under it.
        c.Scene = tag.ToArray();
        Replay(c, room);
    }

    /// <summary>Removes an actor's objects from the room, telling the members who had them (but <paramref name="except"/>).</summary>
    private void DestroyOwnedBy(Room room, int actor, Connection? except)
    {
        // The objects are gathered first so that the room's collection is not changed while it is
        // being enumerated.
        _owned.Clear();
        foreach (var o in room.Objects.Values)
            if (o.Owner == actor) _owned.Add(o);
        foreach (var o in _owned)
        {
            room.RemoveObject(o.NetId);
            _w.Begin(MessageKind.Destroyed).I32(o.NetId);
            SendToOthers(room, except, o.Scene, DeliveryMethod.ReliableOrdered);
        }
    }
}
