using System.Net;

namespace Ringbow.RoomServer.Relay;

/// <summary>Limits and settings of a relay. The defaults are the standalone server's.</summary>
public sealed class RelayOptions
{
    /// <summary>The port players connect to when they give none.</summary>
    public const int DefaultPort = 7350;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Address to listen on; tests use loopback.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>A connection that sends nothing (not even the library's pings) for this long is dropped.</summary>
    public int IdleTimeoutMs { get; init; } = 5000;

    public int MaxConnections { get; init; } = 4096;
    public int MaxRooms { get; init; } = 2048;
    public int MaxPlayersPerRoom { get; init; } = Ringbow.Net.Wire.WireLimits.MaxRoomPlayers;

    /// <summary>Live objects one room may hold.</summary>
    public int MaxObjectsPerRoom { get; init; } = 1024;

    /// <summary>Buffered calls one room keeps for later joiners, and the bytes of objects and calls together.</summary>
    public int MaxBufferedCallsPerRoom { get; init; } = 4096;
    public int MaxCacheBytesPerRoom { get; init; } = 256 * 1024;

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

    /// <summary>Reliable messages waiting for one client before it is dropped as too slow.</summary>
    public int MaxReliableBacklog { get; init; } = 8192;

    /// <summary>How often the counters are written to the log; zero or less never.</summary>
    public TimeSpan CounterInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>At most this many refusal lines a second reach the log; the rest are counted.</summary>
    public int RefusalLinesPerSecond { get; init; } = 10;
}
