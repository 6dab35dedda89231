namespace Ringbow.Relay;

/// <summary>Which node holds a room. Today every room is here; a cluster directory can answer otherwise later.</summary>
public interface IRoomPlacement
{
    /// <summary>True when this node holds (or may open) the room of that name.</summary>
    bool IsHere(string roomName);
}

/// <summary>One node: every room is in this process.</summary>
public sealed class LocalRoomPlacement : IRoomPlacement
{
    public bool IsHere(string roomName) => true;
}
