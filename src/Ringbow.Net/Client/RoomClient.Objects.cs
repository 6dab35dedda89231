/*
 * Keeps networked objects in step with the room: it spawns and destroys them, sends and runs
 * remote calls, and streams their state. An object spawned here is keyed by token until the
 * server's answer moves its entry to the net id; a copy announced by the server is keyed by net id
 * from the start. SendStates walks the owned list, while entries with an interpolator are copies,
 * fed by OnStateFrom and drawn by MoveRemoteCopies. Outgoing messages share one writer, so each
 * must be begun, filled and sent before the next is begun.
 */
using System.Numerics;
using LiteNetLib;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>A networked object here: one of ours (by token until the server names it) or another member's copy.</summary>
    private sealed class Entry
    {
        public required SceneObject Object;
        public required NetworkView View;
        /// <summary>
        /// Nonzero only while the spawn is unanswered; OnSpawnAck sets it back to 0 as it fills in
        /// NetId.
        /// </summary>
        public uint Token;
        public int NetId;
        /// <summary>
        /// Null for objects spawned here; a non-null value marks a copy that takes its pose from
        /// received states and goes when the room is left.
        /// </summary>
        public Interpolator? Remote;
        /// <summary>
        /// Means something only once SentOnce is set.
        /// </summary>
        public ObjectState LastSent;
        public bool SentOnce;
        /// <summary>
        /// Sends still due for an unchanged state, counted down by SendStates.
        /// </summary>
        public int RestRepeats;
    }

    /// <summary>Resting states are sent this many more times, so a lost packet cannot leave a copy short of where it stopped.</summary>
    private const int RestRepeats = 3;

    private readonly Dictionary<int, Entry> _byNetId = new();
    private readonly Dictionary<uint, Entry> _byToken = new();
    private readonly List<Entry> _owned = new();
    /// <summary>
    /// Reused by ForgetDestroyed to avoid a new list each poll; it holds nothing of use between
    /// calls.
    /// </summary>
    private readonly List<Entry> _scratch = new();
    private readonly Dictionary<string, int> _callsSent = new(StringComparer.Ordinal);
    private World? _world;
    /// <summary>
    /// The time given to the current poll; OnStateFrom uses it as the arrival time of states.
    /// </summary>
    private double _now;
    /// <summary>
    /// Negative infinity lets the first SendStates through whatever the clock reads.
    /// </summary>
    private double _lastStateSend = double.NegativeInfinity;
    private uint _nextToken;

    /// <summary>Creates a copy of a manifest template here, owned by this client, and announces it to the room.</summary>
    public SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom) { _log.Warning($"network: not in a room; '{templateName}' not spawned"); return null; }
        if (!_manifest.TryTemplateCode(templateName, out ushort code)) { _log.Warning($"network: '{templateName}' is not a network template"); return null; }
        var template = world.GetTemplate(templateName);
        if (template is null) { _log.Warning($"network: no template '{templateName}' to spawn"); return null; }
        if (!ObjectState.PoseIsSane(position, rotation)) { _log.Warning($"network: '{templateName}' at {position} cannot travel"); return null; }
        // The object belongs to the scene it is made in: the room hears of a new scene first.
        TellScene(world);

        // Incremented before use, so the first token is 1 and 0 can mean "no token".
        uint token = ++_nextToken;
        NetworkView? view = null;
        var obj = world.Instantiate(template, position, rotation, null, root =>
        {
            view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            view.OwnerId = LocalPlayerId;
        });
        // The callback has run by the time Instantiate returns, so the view is set here.
        var e = new Entry { Object = obj, View = view!, Token = token };
        _byToken[token] = e;
        _owned.Add(e);
        // Begun only after Instantiate: a message sent while the object was being made would have
        // overwritten the shared writer.
        _w.Begin(MessageKind.Spawn).U32(token).U16(code).Vec3(position).Quat(rotation);
        SendReliable();
        return obj;
    }

    /// <summary>Removes a networked object on every client: its owner may, and the host for a player who left. Others' objects stay.</summary>
    public void Despawn(SceneObject obj)
    {
        var e = EntryOf(obj);
        // Outside a room, or for an object not followed, nobody else has to be told, so it is only
        // destroyed locally.
        if (e is null || !InRoom) { obj.World.Destroy(obj); return; }
        int owner = e.View.OwnerId;
        bool mine = owner == LocalPlayerId;
        // With actor 1 as host, an object of actor 3 is refused while 3 is among the players and
        // may be removed once 3 has left.
        if (!mine && !(IsHost && !_players.Contains(owner)))
        {
            _log.Warning($"network: '{obj.Name}' belongs to actor {owner}; not destroyed");
            return;
        }
        // The reference is valid even before the spawn is answered, so an object can be despawned
        // in the same frame it was spawned.
        _w.Begin(MessageKind.Destroy).I32(RefOf(e));
        SendReliable();
        Forget(e);
        obj.World.Destroy(obj);
    }

    /// <summary>Networked objects this client follows: its own and the others' copies. Each is a live object of the world.</summary>
    public int ObjectsFollowed => _byNetId.Count + _byToken.Count;

    /// <summary>How many remote calls of each name this client has sent to its rooms.</summary>
    public IReadOnlyDictionary<string, int> CallsSent => _callsSent;

    /// <summary>Sends a remote call to the room's other members; a call to all also runs here at once, inside the send.</summary>
    public void Send(NetworkView view, string method, RpcTarget target, object[] args)
    {
        SendCall(view, method, target, args);
        // Runs even when SendCall gave up early. The message is handed over first, so calls made
        // from inside the method follow it in the reliable order.
        RemoteCalls.Invoke(view.Object, method, args, _log);
    }

    private void SendCall(NetworkView view, string method, RpcTarget target, object[] args)
    {
        if (!InRoom) return;
        var e = EntryOf(view.Object);
        if (e is null) { _log.Warning($"network: '{view.Object.Name}' is not networked; '{method}' ran here only"); return; }
        // The code depends on the arguments as well as the name, and is looked up before the
        // writer is touched, so a refused call leaves no half-built message.
        if (!_manifest.TryCallCode(method, args, out ushort code))
        {
            _log.Warning($"network: '{method}' with these arguments is not a network call; ran here only");
            return;
        }
        _w.Begin(MessageKind.Call).I32(RefOf(e)).U16(code).U8(target == RpcTarget.AllBuffered ? (byte)1 : (byte)0);
        NetworkManifest.WriteArgs(_w, _manifest.Calls[code], args);
        SendReliable();
        _callsSent[method] = _callsSent.GetValueOrDefault(method) + 1;
    }

    /// <summary>
    /// Names an object on the wire: its net id once known, else a reference made from its token, so
    /// calls, states and destroys need not wait for the answer.
    /// </summary>
    private static int RefOf(Entry e) => e.NetId != 0 ? e.NetId : ObjectRef.FromToken(e.Token);

    /// <summary>
    /// Finds the entry by the view's net id, then by searching the unanswered spawns, whose views
    /// have no id yet. The object is compared too, so a view carrying another object's id does not
    /// match that entry.
    /// </summary>
    private Entry? EntryOf(SceneObject obj)
    {
        var view = obj.GetComponent<NetworkView>();
        if (view is null) return null;
        if (view.NetworkId != 0 && _byNetId.TryGetValue(view.NetworkId, out var e) && e.Object == obj) return e;
        foreach (var p in _byToken.Values)
            if (p.Object == obj) return p;
        return null;
    }

    /// <summary>
    /// Removes the entry from whichever map holds it and from the owned list; the object itself is
    /// left alone, so callers destroy it when needed.
    /// </summary>
    private void Forget(Entry e)
    {
        if (e.NetId != 0) _byNetId.Remove(e.NetId);
        if (e.Token != 0) _byToken.Remove(e.Token);
        _owned.Remove(e);
    }

    /// <summary>Leaving a room: others' copies go, our objects stay as plain local objects.</summary>
    private void LeaveRoomLocally()
    {
        foreach (var e in _byNetId.Values)
            if (e.Remote is not null && !e.Object.DestroyRequested) e.Object.World.Destroy(e.Object);
        // Clears the old room's ids, so an object that stays cannot be taken for one with the same
        // id in the next room.
        foreach (var e in _owned) e.View.NetworkId = 0;
        _byNetId.Clear();
        _byToken.Clear();
        _owned.Clear();
        _players.Clear();
        LocalPlayerId = 0;
        HostActor = 0;
        RoomName = "";
        // Ended sets Disconnected before calling this, and that state must survive; only InRoom
        // falls back to the lobby.
        if (State == RoomClientState.InRoom) State = RoomClientState.InLobby;
    }

    /// <summary>Objects removed here (a scene load, a local destroy) are no longer followed.</summary>
    private void ForgetDestroyed()
    {
        // Entries are gathered first because Forget changes the maps being walked.
        _scratch.Clear();
        foreach (var e in _byNetId.Values) if (e.Object.IsDestroyed) _scratch.Add(e);
        foreach (var e in _byToken.Values) if (e.Object.IsDestroyed) _scratch.Add(e);
        foreach (var e in _scratch) Forget(e);
    }

    // ---- messages about objects ----

    private bool OnSpawned(ref WireReader r)
    {
        int netId = r.I32();
        int owner = r.I32();
        ushort code = r.U16();
        var position = r.Vec3();
        var rotation = r.Quat();
        var scene = r.Name();
        byte hasState = r.U8();
        // Without a stored state the copy starts from the spawn pose, at zero velocity and with no
        // flags.
        ObjectState state = hasState == 1 ? ObjectState.Read(ref r) : new ObjectState(position, rotation, default, 0);
        string? name = _manifest.TemplateName(code);
        // Checked only after all fields are read, as Done needs the whole message consumed. A net
        // id already followed is rejected, so a repeated spawn cannot replace a live entry.
        if (!r.Done || hasState > 1 || netId <= 0 || name is null || !InRoom || _byNetId.ContainsKey(netId)
            || scene.Length > WireLimits.MaxSceneTagBytes) return false;
        // Sent before the server heard that this client left that scene: it is not here.
        if (!InMyScene(scene))
        {
            OtherSceneSpawnsDropped++;
            return true;
        }

        // Stays null without a world or a template. The event is still raised, but no entry is
        // made, so later states for this id are skipped.
        SceneObject? obj = null;
        var template = _world?.GetTemplate(name);
        if (_world is not null && template is null) _log.Warning($"network: no template '{name}' here; object {netId} not made");
        if (template is not null)
        {
            NetworkView? view = null;
            obj = _world!.Instantiate(template, state.Position, Quaternion.Normalize(state.Rotation), null, root =>
            {
                view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
                view.OwnerId = owner;
                view.NetworkId = netId;
                // A late joiner's copy starts as the owner's object stands now.
                view.StateFlags = state.Flags;
                view.StateValue = state.Value;
                view.RemoteVelocity = state.Velocity;
            });
            var e = new Entry { Object = obj, View = view!, NetId = netId, Remote = new Interpolator() };
            _byNetId[netId] = e;
        }
        Raise(new ObjectSpawnedEvent(netId, owner, name, obj));
        return true;
    }

    /// <summary>
    /// Moves the entry from the token map to the net id map. It stays in the owned list throughout,
    /// so its state streaming carries on unbroken.
    /// </summary>
    private bool OnSpawnAck(ref WireReader r)
    {
        uint token = r.U32();
        int netId = r.I32();
        if (!r.Done || netId <= 0) return false;
        if (!_byToken.Remove(token, out var e)) return true;  // destroyed here before the answer came
        e.NetId = netId;
        e.Token = 0;
        e.View.NetworkId = netId;
        _byNetId[netId] = e;
        return true;
    }

    /// <summary>
    /// The object already exists here, since Spawn does not wait for the server, so a refusal has
    /// to undo it.
    /// </summary>
    private bool OnSpawnRefused(ref WireReader r)
    {
        uint token = r.U32();
        var why = (Reason)r.U8();
        if (!r.Done) return false;
        if (_byToken.TryGetValue(token, out var e))
        {
            _log.Warning($"network: the server refused '{e.Object.Name}': {Reasons.Text(why)}");
            Forget(e);
            if (!e.Object.DestroyRequested) e.Object.World.Destroy(e.Object);
        }
        Raise(new RefusedEvent(MessageKind.Spawn, why));
        return true;
    }

    private bool OnDestroyed(ref WireReader r)
    {
        int netId = r.I32();
        if (!r.Done) return false;
        // An id not followed here is no error: the event is raised all the same.
        if (_byNetId.TryGetValue(netId, out var e))
        {
            Forget(e);
            if (!e.Object.DestroyRequested) e.Object.World.Destroy(e.Object);
        }
        Raise(new ObjectDestroyedEvent(netId));
        return true;
    }

    private bool OnCallFrom(ref WireReader r)
    {
        int sender = r.I32();
        int netId = r.I32();
        ushort code = r.U16();
        // The signature is needed to read the arguments, so an unknown code makes the rest
        // unreadable and the message is rejected.
        var signature = _manifest.Call(code);
        if (r.Failed || signature is null) return false;
        var args = NetworkManifest.ReadArgs(ref r, signature);
        if (args is null || !r.Done) return false;
        // A call for an object not present here runs nothing, but is still reported as an event.
        if (_byNetId.TryGetValue(netId, out var e) && !e.Object.IsDestroyed)
            RemoteCalls.Invoke(e.Object, signature.Name, args, _log, sender);
        Raise(new CallReceivedEvent(sender, netId, signature.Name, args));
        return true;
    }

    private bool OnStateFrom(ref WireReader r)
    {
        int sender = r.I32();
        uint timeMs = r.U32();
        int count = r.U8();
        if (r.Failed || count < 1 || count > WireLimits.MaxStatesPerMessage) return false;
        for (int i = 0; i < count; i++)
        {
            int netId = r.I32();
            // Read even when the id is unknown or the sender is not the owner, because the next
            // state starts right after this one.
            var s = ObjectState.Read(ref r);
            if (r.Failed) return false;
            if (_byNetId.TryGetValue(netId, out var e) && e.Remote is not null && e.View.OwnerId == sender)
                e.Remote.Add(timeMs / 1000.0, _now, s);
        }
        return r.Done;
    }

    // ---- state streaming ----

    private void MoveRemoteCopies(double now)
    {
        foreach (var e in _byNetId.Values)
        {
            if (e.Remote is null || e.Object.IsDestroyed) continue;
            // False until a first state has arrived; the copy then keeps the pose it was spawned
            // with.
            if (!e.Remote.TrySample(now, _o.InterpolationDelay, _o.MaxExtrapolation, out var s)) continue;
            e.Object.Transform.Position = s.Position;
            e.Object.Transform.Rotation = Quaternion.Normalize(s.Rotation);
            e.View.RemoteVelocity = s.Velocity;
            e.View.StateFlags = s.Flags;
            e.View.StateValue = s.Value;
        }
    }

    /// <summary>Owned objects that sync send their state at most every <see cref="RoomClientOptions.StateInterval"/>, only when it changed.</summary>
    private void SendStates(double now)
    {
        // The small tolerance keeps rounding from delaying a send by a whole frame when the
        // interval has just passed.
        if (now - _lastStateSend < _o.StateInterval - 1e-9) return;
        _lastStateSend = now;
        int count = 0;
        int countAt = 0;
        foreach (var e in _owned)
        {
            if (!e.View.SyncState || e.Object.DestroyRequested) continue;
            var s = ReadState(e);
            // A change sets the counter to 3 and is sent; the next three unchanged passes send
            // again, leaving 2, 1 and 0, and then the object goes quiet. That makes four sends of
            // a final state.
            if (!e.SentOnce || !s.Equals(e.LastSent)) e.RestRepeats = RestRepeats;
            else if (e.RestRepeats > 0) e.RestRepeats--;
            else continue;
            // Skipped before LastSent is updated, so the last good state remains the one compared
            // against.
            if (!s.IsSane) continue;
            e.LastSent = s;
            e.SentOnce = true;
            if (count == 0)
            {
                _w.Begin(MessageKind.State).U32((uint)(now * 1000.0));
                // Remembers where the count byte goes; it is written as 0 and overwritten after
                // each state, so the message is ready to send at any point.
                countAt = _w.Length;
                _w.U8(0);
            }
            _w.I32(RefOf(e));
            s.Write(_w);
            _w.Buffer[countAt] = (byte)++count;
            // A full message goes at once and the next state begins a new one, so the count stays
            // within what OnStateFrom accepts.
            if (count == WireLimits.MaxStatesPerMessage) { Send(DeliveryMethod.Sequenced); count = 0; }
        }
        if (count > 0) Send(DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// An object without a rigidbody reports zero velocity, so copies of it do not run on past its
    /// last position.
    /// </summary>
    private static ObjectState ReadState(Entry e)
    {
        var t = e.Object.Transform;
        var v = e.Object.GetComponent<Ringbow.Platform.Physics.Rigidbody>()?.Velocity ?? Vector3.Zero;
        return new ObjectState(t.Position, t.Rotation, v, e.View.StateFlags, e.View.StateValue);
    }
}
