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

    /// <summary>Bytes this object takes in the room's cache.</summary>
    public const int CacheBytes = 64;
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
        if (!Objects.Remove(netId)) return false;
        CacheBytes -= RoomObject.CacheBytes;
        for (int i = Buffered.Count - 1; i >= 0; i--)
        {
            if (Buffered[i].NetId != netId) continue;
            CacheBytes -= Buffered[i].Message.Length;
            Buffered.RemoveAt(i);
        }
        return true;
    }
}
