using LiteNetLib;

namespace Ringbow.RoomServer.Relay;

/// <summary>One client of the relay: where it is, what it may still send, and its own spawns.</summary>
public sealed class Connection
{
    internal Connection(NetPeer peer, RelayOptions o, double now)
    {
        Peer = peer;
        Rate = new TokenBucket(o.MessagesPerSecond, o.MessageBurst, now);
        RateStrikes = new LeakyCounter(o.MessagesPerSecond, now);
        Abuse = new LeakyCounter(1.0, now);
        Notices = new TokenBucket(20, 40, now);
        SceneChanges = new TokenBucket(o.SceneChangesPerSecond, o.SceneChangeBurst, now);
        MaxUnreliable = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
    }

    public NetPeer Peer { get; }
    public bool InLobby { get; internal set; }
    public Room? Room { get; internal set; }

    /// <summary>Actor number in the current room; 0 outside a room.</summary>
    public int Actor { get; internal set; }

    /// <summary>The scene tag the client last told (empty until it tells one): its objects belong to it, and it sees only that scene's.</summary>
    public byte[] Scene { get; internal set; } = Array.Empty<byte>();

    public bool IsIn(ReadOnlySpan<byte> scene) => Scene.AsSpan().SequenceEqual(scene);

    internal bool Closing;
    internal TokenBucket Rate;
    internal LeakyCounter RateStrikes;
    internal LeakyCounter Abuse;
    internal TokenBucket Notices;
    internal TokenBucket SceneChanges;
    internal int ReliableSends;

    /// <summary>Largest unreliable packet the library sends to this client in one datagram.</summary>
    internal readonly int MaxUnreliable;

    /// <summary>Network ids of this client's live spawns in its room, by the token it gave them.</summary>
    internal readonly Dictionary<uint, int> Tokens = new();

    public override string ToString() => Room is null ? $"client {Peer.Id}" : $"actor {Actor} of '{Room.Name}'";
}
