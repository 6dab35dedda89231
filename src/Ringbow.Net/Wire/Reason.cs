/*
 * Carries a refusal or disconnect cause between server and client as a number, and turns it into
 * words only where it is shown. Handshake.ReasonBytes casts a value to its byte and
 * Handshake.ReadReason casts it back with no range check, so a value with no name here can reach
 * Reasons.Text. The numbers are wire format, and the manifest hash does not cover them, so
 * renumbering one changes its meaning for a peer built with the old list.
 */
namespace Ringbow.Net.Wire;

/// <summary>Why the server refused something, or why a connection ended. Travels as one byte.</summary>
public enum Reason : byte
{
    /// <summary>
    /// Also what Handshake.ReadReason returns for empty data; Handshake.Check signals acceptance
    /// with null, not with this.
    /// </summary>
    None = 0,
    /// <summary>
    /// Handshake.Check gives this for a different manifest hash too, even when the protocol
    /// versions match.
    /// </summary>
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
    /// <summary>
    /// Handshake.Check tests for this before the version: a wrong magic, or data that is not
    /// exactly 14 bytes.
    /// </summary>
    Malformed = 26,
}

/// <summary>
/// A value without its own arm falls to the last one, so byte 40 reads "refused (code 40)" instead
/// of throwing.
/// </summary>
public static class Reasons
{
    /// <summary>The text a player can be shown.</summary>
    public static string Text(Reason r) => r switch
    {
        Reason.None => "no reason given",
        Reason.VersionMismatch => "this server runs another version of the game",
        Reason.RoomNameInUse => "room name in use",
        Reason.NoSuchRoom => "no such room",
        Reason.RoomFull => "room full",
        Reason.InvalidRoomName => "a room name is 1 to 64 bytes of text without control characters",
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
        Reason.TooManyMalformed => "sent too many broken packets",
        Reason.ServerFull => "the server is full",
        Reason.RoomElsewhere => "that room is on another server",
        Reason.ServerShutdown => "the server shut down",
        Reason.TimedOut => "the connection timed out",
        Reason.NoServer => "no server answered",
        Reason.TooLarge => "message too large",
        Reason.TooSlow => "the connection could not keep up",
        Reason.LeftByRequest => "disconnected",
        Reason.Malformed => "broken packet",
        _ => $"refused (code {(byte)r})",
    };
}
