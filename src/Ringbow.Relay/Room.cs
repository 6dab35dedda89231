using Ringbow.Relay.Wire;

namespace Ringbow.Relay;

/// <summary>A networked object of a room, as the relay keeps it for later joiners.</summary>
public sealed class RoomObject
{
    public required int NetId { get; init; }
    public required int Owner { get; init; }
    public required ushort Template { get; init; }
    public required ObjectState Spawn { get; init; }
    public ObjectState? Latest { get; set; }

    /// <summary>The scene its owner was in when it spawned it: only members in that scene are sent it.</summary>
    public required byte[] Scene { get; init; }

    public bool IsIn(ReadOnlySpan<byte> scene) => Scene.AsSpan().SequenceEqual(scene);

    /// <summary>Bytes this object takes in the room's cache.</summary>
    public int CacheBytes => BaseCacheBytes + Scene.Length;

    /// <summary>Bytes an object takes in the room's cache besides its scene tag.</summary>
    public const int BaseCacheBytes = 64;
}

/// <summary>A buffered call kept for later joiners: the message as the others got it, and who sent it.</summary>
public sealed class BufferedCall
{
    public required int NetId { get; init; }
    public required int Sender { get; init; }
    public required byte[] Message { get; init; }
}

/// <summary>A room: its members in join order (the first is the host), its objects and its buffered calls.</summary>
public sealed class Room
{
    private int _nextActor = 1;
    private int _nextNetId = 1;

    private readonly Dictionary<int, int> _bufferedBy = new();

    public Room(string name, byte[] nameBytes, System.Net.IPAddress creator)
    {
        Name = name;
        NameBytes = nameBytes;
        Creator = creator;
    }

    public string Name { get; }
    public byte[] NameBytes { get; }

    /// <summary>The address it was created from: rooms count against it while open.</summary>
    public System.Net.IPAddress Creator { get; }
    public List<Connection> Members { get; } = new();
    public int HostActor { get; set; }
    public SortedDictionary<int, RoomObject> Objects { get; } = new();
    public List<BufferedCall> Buffered { get; } = new();
    public int CacheBytes { get; set; }

    public int NextActor() => _nextActor++;

    /// <summary>A fresh network id, or 0 when the room has used them all.</summary>
    public int NextNetId() => _nextNetId == int.MaxValue ? 0 : _nextNetId++;

    public bool HasMember(int actor) => Members.Exists(m => m.Actor == actor);

    /// <summary>Buffered calls an actor sent that the room keeps.</summary>
    public int BufferedBy(int actor) => _bufferedBy.GetValueOrDefault(actor);

    public void AddBuffered(BufferedCall call)
    {
        Buffered.Add(call);
        CacheBytes += call.Message.Length;
        _bufferedBy[call.Sender] = BufferedBy(call.Sender) + 1;
    }

    private void RemoveBufferedAt(int i)
    {
        var call = Buffered[i];
        CacheBytes -= call.Message.Length;
        Buffered.RemoveAt(i);
        int left = BufferedBy(call.Sender) - 1;
        if (left > 0) _bufferedBy[call.Sender] = left;
        else _bufferedBy.Remove(call.Sender);
    }

    /// <summary>
    /// After a member left: the calls of members who left share one member's share, so leaving and
    /// coming back cannot fill the cache; beyond it their oldest calls go.
    /// </summary>
    public void TrimDeparted(int share)
    {
        int departed = 0;
        foreach (var (actor, n) in _bufferedBy)
            if (!HasMember(actor)) departed += n;
        for (int i = 0; i < Buffered.Count && departed > share;)
        {
            if (HasMember(Buffered[i].Sender)) { i++; continue; }
            RemoveBufferedAt(i);
            departed--;
        }
    }

    /// <summary>Removes an object with its buffered calls; returns false if there was none.</summary>
    public bool RemoveObject(int netId)
    {
        if (!Objects.Remove(netId, out var o)) return false;
        CacheBytes -= o.CacheBytes;
        for (int i = Buffered.Count - 1; i >= 0; i--)
            if (Buffered[i].NetId == netId) RemoveBufferedAt(i);
        return true;
    }
}
