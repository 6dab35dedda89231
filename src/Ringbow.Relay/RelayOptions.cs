using System.Net;

namespace Ringbow.Relay;

/// <summary>
/// Limits and settings of a relay. The defaults are the standalone server's. Every resource a client
/// can make the relay hold has its bound here.
/// </summary>
public sealed record RelayOptions
{
    /// <summary>The port players connect to when they give none.</summary>
    public const int DefaultPort = 7350;

    public int Port { get; init; } = DefaultPort;

    /// <summary>IPv4 address to listen on; tests use loopback.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>IPv6 address to listen on as well; null: IPv4 only.</summary>
    public IPAddress? BindAddressV6 { get; init; }

    /// <summary>A connection that sends nothing (not even the library's pings) for this long is dropped.</summary>
    public int IdleTimeoutMs { get; init; } = 5000;

    public int MaxConnections { get; init; } = 4096;

    /// <summary>Connections one source address may hold; more are refused at once.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Connections one address prefix (an IPv4 /24, an IPv6 /64) may hold.</summary>
    public int MaxConnectionsPerPrefix { get; init; } = 128;

    /// <summary>How long a connection may stay out of a room (connected, or in the lobby) before it is closed.</summary>
    public TimeSpan LobbyIdleTimeout { get; init; } = TimeSpan.FromSeconds(120);

    public int MaxRooms { get; init; } = 2048;

    /// <summary>Open rooms created from one source address.</summary>
    public int MaxRoomsPerAddress { get; init; } = 16;

    public int MaxPlayersPerRoom { get; init; } = Ringbow.Relay.Wire.WireLimits.MaxRoomPlayers;

    /// <summary>Live objects one room may hold.</summary>
    public int MaxObjectsPerRoom { get; init; } = 1024;

    /// <summary>
    /// Buffered calls one member may keep in its room's cache; a call over its share is refused to it
    /// alone. The room keeps at most <see cref="MaxBufferedCallsPerRoom"/>, members who left sharing one share.
    /// </summary>
    public int MaxBufferedCallsPerMember { get; init; } = 1024;

    /// <summary>Buffered calls one room keeps for later joiners: by default every member's share and one for those who left.</summary>
    public int MaxBufferedCallsPerRoom { get; init; } = (Ringbow.Relay.Wire.WireLimits.MaxRoomPlayers + 1) * 1024;

    /// <summary>Bytes of objects and buffered calls one room keeps: by default more than every full share and a full room of objects take.</summary>
    public int MaxCacheBytesPerRoom { get; init; } = 512 * 1024;

    /// <summary>Messages per second a client may send, and the burst it may save up.</summary>
    public double MessagesPerSecond { get; init; } = 300;
    public double MessageBurst { get; init; } = 600;

    /// <summary>Dropped-for-rate messages a client may pile up (draining at the rate above) before it is disconnected.</summary>
    public double MaxRateStrikes { get; init; } = 900;

    /// <summary>Malformed or forbidden messages a client may send (one forgiven per second) before it is disconnected.</summary>
    public double MaxAbuse { get; init; } = 24;

    /// <summary>
    /// Scene changes a client may make per second, and the burst it may save up: each one replays the
    /// new scene's objects and calls to it, so a flood of them is refused.
    /// </summary>
    public double SceneChangesPerSecond { get; init; } = 1;
    public double SceneChangeBurst { get; init; } = 4;

    /// <summary>
    /// Messages a join or a scene change may replay to one client per second, and the burst it may save
    /// up (a full room's replay fits in it). A join or scene change refused for it is told "sending too fast".
    /// </summary>
    public double ReplayMessagesPerSecond { get; init; } = 500;
    public double ReplayBurst { get; init; } = 6000;

    /// <summary>Reliable messages one client may leave unacknowledged before it is dropped as too slow.</summary>
    public int MaxReliableBacklog { get; init; } = 8192;

    /// <summary>How long a client may leave the relay's reliable messages unacknowledged before it is dropped as too slow.</summary>
    public TimeSpan MaxUnacknowledgedAge { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How often every connection is checked against the backlog, acknowledgement and lobby bounds.</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Fragments one incoming message may claim (the network library's <c>MaxFragmentsCount</c>): a message
    /// of <see cref="Ringbow.Relay.Wire.WireLimits.MaxPayload"/> bytes takes two at the smallest packet size.
    /// </summary>
    public int MaxFragmentsPerMessage { get; init; } = Ringbow.Relay.Wire.WireLimits.MaxFragments;

    /// <summary>
    /// Fragmented messages one connection may have half received: fixed by the network library (32 for
    /// each of its two reliable channels), which has no setting for it.
    /// </summary>
    public const int PendingFragmentedMessagesPerConnection = 64;

    /// <summary>Packets the network library keeps for reuse once sent and acknowledged (each at most one datagram, about 1.4 KB).</summary>
    public int PacketPoolSize { get; init; } = 8192;

    /// <summary>How often the counters are written to the log; zero or less never.</summary>
    public TimeSpan CounterInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>At most this many lines of one kind (a refusal, a room opened, a disconnect...) reach the log a second; the rest are counted.</summary>
    public int LogLinesPerSecond { get; init; } = 10;
}
