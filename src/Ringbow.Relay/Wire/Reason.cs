namespace Ringbow.Relay.Wire;

/// <summary>Why the server refused something, or why a connection ended. Travels as one byte.</summary>
public enum Reason : byte
{
    None = 0,
    VersionMismatch = 1,
    RoomNameInUse = 2,
    NoSuchRoom = 3,
    RoomFull = 4,
    InvalidRoomName = 5,
    AlreadyInRoom = 6,
    NotInLobby = 7,
    NotInRoom = 8,
    UnknownTemplate = 9,
    UnknownCall = 10,
    BadArguments = 11,
    NoSuchObject = 12,
    NotOwner = 13,
    CacheFull = 14,
    TooManyObjects = 15,
    SendingTooFast = 16,
    TooManyMalformed = 17,
    ServerFull = 18,
    RoomElsewhere = 19,
    ServerShutdown = 20,
    TimedOut = 21,
    NoServer = 22,
    TooLarge = 23,
    TooSlow = 24,
    LeftByRequest = 25,
    Malformed = 26,
    TooManyConnections = 27,
    TooManyRooms = 28,
    IdleOutsideRoom = 29,
}

public static class Reasons
{
    /// <summary>
    /// What a player reads when the server runs another version: both versions, and when their numbers
    /// are the same (two builds of one version), the builds' commits too.
    /// </summary>
    public static string VersionMismatch(string serverVersion, string ourVersion)
    {
        string theirs = BuildVersion.NumberOf(serverVersion), ours = BuildVersion.NumberOf(ourVersion);
        if (theirs != ours) return $"this server runs version {theirs}; you have {ours}";
        return serverVersion == ourVersion
            ? $"this server runs another build of version {ours}"
            : $"this server runs another build of version {ours} ({Build(serverVersion)}; you have {Build(ourVersion)})";
    }

    // A build as "0.5.0+abc1234": the number and the commit cut to seven characters.
    private static string Build(string version)
    {
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 || version.Length - plus - 1 <= 7 ? version : version[..(plus + 8)];
    }

    /// <summary>The text a player can be shown.</summary>
    public static string Text(Reason r) => r switch
    {
        Reason.None => "no reason given",
        Reason.VersionMismatch => "this server runs another version of the game",
        Reason.RoomNameInUse => "room name in use",
        Reason.NoSuchRoom => "no such room",
        Reason.RoomFull => "room full",
        Reason.InvalidRoomName => "a room name is 1 to 64 bytes of text: no control, format, separator (but the plain space), surrogate or private-use characters",
        Reason.AlreadyInRoom => "already in a room",
        Reason.NotInLobby => "not in the lobby",
        Reason.NotInRoom => "not in a room",
        Reason.UnknownTemplate => "that object cannot be created over the network",
        Reason.UnknownCall => "that call cannot travel over the network",
        Reason.BadArguments => "wrong arguments for that call",
        Reason.NoSuchObject => "no such object in the room",
        Reason.NotOwner => "only the owner may do that",
        Reason.CacheFull => "the room's cache is full",
        Reason.TooManyObjects => "the room holds too many objects",
        Reason.SendingTooFast => "sending too fast",
        Reason.TooManyMalformed => "sent too many broken or forbidden messages",
        Reason.ServerFull => "the server is full",
        Reason.RoomElsewhere => "that room is on another server",
        Reason.ServerShutdown => "the server is shutting down",
        Reason.TimedOut => "the connection timed out",
        Reason.NoServer => "no server answered",
        Reason.TooLarge => "message too large",
        Reason.TooSlow => "the connection could not keep up",
        Reason.LeftByRequest => "disconnected",
        Reason.Malformed => "broken packet",
        Reason.TooManyConnections => "too many connections from your network",
        Reason.TooManyRooms => "too many rooms opened from your network",
        Reason.IdleOutsideRoom => "stayed too long without joining a room",
        _ => $"refused (code {(byte)r})",
    };
}
