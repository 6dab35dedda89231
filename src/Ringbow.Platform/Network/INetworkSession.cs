namespace Ringbow.Platform.Network;

/// <summary>The multiplayer session as the game sees it. Offline there is none and everything is owned locally.</summary>
public interface INetworkSession
{
    bool IsOnline { get; }
    /// <summary>True when this client hosts the room.</summary>
    bool IsHost { get; }
    int LocalPlayerId { get; }
    void Disconnect();
}

public sealed class OfflineSession : INetworkSession
{
    public bool IsOnline => false;
    public bool IsHost => true;
    public int LocalPlayerId => 1;
    public void Disconnect() { }
}
