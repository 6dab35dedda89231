using Ringbow.Net.Wire;

namespace Ringbow.RoomServer.Relay;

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

/// <summary>A buffered call kept for later joiners: the message as the others got it.</summary>
public sealed class BufferedCall
{
    public required int NetId { get; init; }
    public required byte[] Message { get; init; }
}

/// <summary>A room: its members in join order (the first is the host), its objects and its buffered calls.</summary>
public sealed class Room
{
    private int _nextActor = 1;
    private int _nextNetId = 1;

    public Room(string name, byte[] nameBytes)
    {
        Name = name;
        NameBytes = nameBytes;
    }

    public string Name { get; }
    public byte[] NameBytes { get; }
    public List<Connection> Members { get; } = new();
    public int HostActor { get; set; }
    public SortedDictionary<int, RoomObject> Objects { get; } = new();
    public List<BufferedCall> Buffered { get; } = new();
    public int CacheBytes { get; set; }

    public int NextActor() => _nextActor++;

    /// <summary>A fresh network id, or 0 when the room has used them all.</summary>
    public int NextNetId() => _nextNetId == int.MaxValue ? 0 : _nextNetId++;

    public bool HasMember(int actor) => Members.Exists(m => m.Actor == actor);

    /// <summary>Removes an object with its buffered calls; returns false if there was none.</summary>
    public bool RemoveObject(int netId)
    {
        if (!Objects.Remove(netId, out var o)) return false;
        CacheBytes -= o.CacheBytes;
        for (int i = Buffered.Count - 1; i >= 0; i--)
        {
            if (Buffered[i].NetId != netId) continue;
            CacheBytes -= Buffered[i].Message.Length;
            Buffered.RemoveAt(i);
        }
        return true;
    }
}
