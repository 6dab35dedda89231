namespace Ringbow.Relay;

/// <summary>A relay run inside the game's own process, started when no server answered on this computer.</summary>
public interface IEmbeddedRelay : IDisposable
{
    int Port { get; }
}

/// <summary>Starts a relay in this process on a port; throws if the port cannot be bound.</summary>
public delegate IEmbeddedRelay EmbeddedRelayStarter(int port);
