using System.Net;
using LiteNetLib;

namespace Ringbow.Relay;

/// <summary>One client of the relay: where it is, what it may still send, and its own spawns.</summary>
public sealed class Connection
{
    internal Connection(NetPeer peer, RelayOptions o, double now, IPAddress address, AddressPrefix prefix)
    {
        Peer = peer;
        Address = address;
        Prefix = prefix;
        Rate = new TokenBucket(o.MessagesPerSecond, o.MessageBurst, now);
        RateStrikes = new LeakyCounter(o.MessagesPerSecond, now);
        Abuse = new LeakyCounter(1.0, now);
        Notices = new TokenBucket(20, 40, now);
        SceneChanges = new TokenBucket(o.SceneChangesPerSecond, o.SceneChangeBurst, now);
        Replays = new TokenBucket(o.ReplayMessagesPerSecond, o.ReplayBurst, now);
        MaxUnreliable = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
        OutOfRoomSince = now;
    }

    public NetPeer Peer { get; }

    /// <summary>The source address it connected from, and that address's prefix: what the per-address bounds count.</summary>
    public IPAddress Address { get; }
    public AddressPrefix Prefix { get; }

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
    internal TokenBucket Replays;

    /// <summary>Since when it has been out of a room (connected, or back in the lobby); the lobby's idle bound counts from here.</summary>
    internal double OutOfRoomSince;

    // Reliable messages sent to it and acknowledged by it, and when it last made progress acknowledging them.
    internal long ReliableSent;
    internal long ReliableAcked;
    internal double AckClock;

    /// <summary>Reliable messages sent to it that it has not acknowledged yet.</summary>
    public long Unacknowledged => ReliableSent - ReliableAcked;

    /// <summary>Largest unreliable packet the library sends to this client in one datagram.</summary>
    internal readonly int MaxUnreliable;

    /// <summary>Network ids of this client's live spawns in its room, by the token it gave them.</summary>
    internal readonly Dictionary<uint, int> Tokens = new();

    internal void Sent(double now)
    {
        if (ReliableSent++ == ReliableAcked) AckClock = now;
    }

    internal void Acknowledged(double now)
    {
        ReliableAcked++;
        AckClock = now;
    }

    /// <summary>How long it has left a reliable message unacknowledged without acknowledging anything; zero when nothing is waiting.</summary>
    internal double UnacknowledgedAge(double now) => Unacknowledged > 0 ? now - AckClock : 0;

    public override string ToString() => Room is null ? $"client {Peer.Id}" : $"actor {Actor} of '{Room.Name}'";
}
