using Ringbow.Relay.Wire;
using Ringbow.Platform;

namespace Ringbow.Net.Client;

/// <summary>Something the room service did, delivered on the game's thread while it polls the client.</summary>
public abstract record RoomEvent;

public sealed record ConnectedEvent : RoomEvent;
/// <summary>The connection did not open; a server of another version says which it runs (<see cref="ServerVersion"/>).</summary>
public sealed record ConnectFailedEvent(Reason Reason, string? ServerVersion = null) : RoomEvent
{
    public string Text => Reason == Reason.VersionMismatch && ServerVersion is not null
        ? Reasons.VersionMismatch(ServerVersion, BuildVersion.Text)
        : Reasons.Text(Reason);
}
public sealed record LobbyJoinedEvent : RoomEvent;
public sealed record RoomJoinedEvent(string Room, int Actor, int Host, IReadOnlyList<int> Players) : RoomEvent;
public sealed record CreateFailedEvent(Reason Reason) : RoomEvent { public string Text => Reasons.Text(Reason); }
public sealed record JoinFailedEvent(Reason Reason) : RoomEvent { public string Text => Reasons.Text(Reason); }
public sealed record LeftRoomEvent : RoomEvent;
public sealed record PlayerJoinedEvent(int Actor) : RoomEvent;
public sealed record PlayerLeftEvent(int Actor) : RoomEvent;
public sealed record HostChangedEvent(int Actor) : RoomEvent;
public sealed record DisconnectedEvent(Reason Reason) : RoomEvent { public string Text => Reasons.Text(Reason); }

/// <summary>Another member's object arrived; <see cref="Object"/> is its copy here (null when polled without a world).</summary>
public sealed record ObjectSpawnedEvent(int NetId, int Owner, string Template, SceneObject? Object) : RoomEvent;
public sealed record ObjectDestroyedEvent(int NetId) : RoomEvent;
public sealed record CallReceivedEvent(int Sender, int NetId, string Method, object[] Args) : RoomEvent;

/// <summary>The server refused one of this client's messages (a spawn, a call, a destroy...).</summary>
public sealed record RefusedEvent(MessageKind Kind, Reason Reason) : RoomEvent { public string Text => Reasons.Text(Reason); }
