using Ringbow.Relay;

namespace Ringbow.Net.Client;

public sealed class RoomClientOptions
{
    /// <summary>The port a relay listens on when none is given.</summary>
    public const int DefaultPort = 7350;

    /// <summary>How long <see cref="RoomClient.ConnectOrHost"/> waits for a server on this computer before starting one.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a connection attempt may take before it fails with "no server answered".</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A connection that hears nothing for this long ends.</summary>
    public int IdleTimeoutMs { get; init; } = 5000;

    /// <summary>Starts a relay in this process; null: <see cref="RoomClient.ConnectOrHost"/> only connects.</summary>
    public EmbeddedRelayStarter? EmbeddedRelay { get; init; }

    /// <summary>Shortest time between two state sends (20 a second).</summary>
    public double StateInterval { get; init; } = 0.05;

    /// <summary>How far behind the owner remote copies are shown, and how long they may run on past the last state.</summary>
    public double InterpolationDelay { get; init; } = 0.1;
    public double MaxExtrapolation { get; init; } = 0.25;
}
