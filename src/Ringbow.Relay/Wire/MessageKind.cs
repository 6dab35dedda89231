namespace Ringbow.Relay.Wire;

/// <summary>
/// The first byte of every message. Clients send the kinds below 64, the server the kinds from 64:
/// a kind from the wrong side is malformed. Nothing a client sends names a sender; the server adds it.
/// </summary>
public enum MessageKind : byte
{
    // client to server
    JoinLobby = 1,
    CreateRoom = 2,   // name
    JoinRoom = 3,     // name
    LeaveRoom = 4,
    Spawn = 5,        // token u32, template u16, position, rotation
    Destroy = 6,      // object ref
    Call = 7,         // object ref, call u16, buffered u8, argc u8, args
    State = 8,        // time u32 ms, count u8, states
    EnterScene = 9,   // scene tag

    // server to client
    LobbyJoined = 64,
    RoomJoined = 65,    // actor, host, name, count u8, actors
    CreateFailed = 66,  // reason
    JoinFailed = 67,    // reason
    PlayerJoined = 68,  // actor
    PlayerLeft = 69,    // actor
    HostChanged = 70,   // actor
    Spawned = 71,       // net id, owner, template u16, position, rotation, scene tag, has state u8, [state]
    SpawnAck = 72,      // token u32, net id
    SpawnRefused = 73,  // token u32, reason
    Destroyed = 74,     // net id
    CallFrom = 75,      // sender, net id, call u16, argc u8, args
    Refused = 76,       // kind u8, object ref, reason
    StateFrom = 77,     // sender, time u32 ms, count u8, states
    LeftRoom = 78,      // reason
}

/// <summary>
/// How a client names an object: a positive value is the server's network id; a negative value is
/// minus the token of one of its own spawns whose id it has not heard yet.
/// </summary>
public static class ObjectRef
{
    public static int FromToken(uint token) => -(int)token;
    public static bool IsToken(int r) => r < 0 && r != int.MinValue;
    public static uint Token(int r) => (uint)-r;
}
