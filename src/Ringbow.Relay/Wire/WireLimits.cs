namespace Ringbow.Relay.Wire;

/// <summary>Fixed sizes of the protocol that client and server both keep to.</summary>
public static class WireLimits
{
    /// <summary>Bumped whenever a message's layout changes.</summary>
    public const ushort ProtocolVersion = 4;

    /// <summary>First bytes of the connection request: "RBOW".</summary>
    public const uint Magic = 0x574F4252;

    /// <summary>Largest payload of one message, in bytes.</summary>
    public const int MaxPayload = 1024;

    /// <summary>
    /// Fragments one message may come in: the network library's packets are at least 1,024 bytes, so a
    /// message of <see cref="MaxPayload"/> takes two. The library keeps room for as many as a message claims.
    /// </summary>
    public const int MaxFragments = 4;

    public const int MaxRoomNameBytes = 64;
    public const int MaxRoomPlayers = 8;
    public const int MaxCallArgs = 8;

    /// <summary>
    /// Longest scene tag, in bytes. A client tells the server which scene it is in; its objects belong to
    /// that scene, and it is sent only the objects of its own. To the server a tag is opaque bytes.
    /// </summary>
    public const int MaxSceneTagBytes = 32;

    /// <summary>Longest template or call name a manifest may hold, in UTF-8 bytes.</summary>
    public const int MaxManifestName = 64;

    /// <summary>Largest number of templates and of calls a manifest may list.</summary>
    public const int MaxManifestEntries = 1024;

    /// <summary>Bytes of one object state on the wire: object ref, position, rotation, velocity, flags, value.</summary>
    public const int StateEntryBytes = 4 + 12 + 16 + 6 + 1 + 4;

    /// <summary>Most object states in one state message, so it stays within <see cref="MaxPayload"/>.</summary>
    public const int MaxStatesPerMessage = (MaxPayload - 16) / StateEntryBytes;
}
