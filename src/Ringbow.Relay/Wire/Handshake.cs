namespace Ringbow.Relay.Wire;

/// <summary>The connection request's data: magic, protocol version, manifest hash.</summary>
public static class Handshake
{
    public const int Length = 4 + 2 + 8;

    public static byte[] Request(ulong manifestHash)
    {
        Span<byte> b = stackalloc byte[Length];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(b, WireLimits.Magic);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(b[4..], WireLimits.ProtocolVersion);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(b[6..], manifestHash);
        return b.ToArray();
    }

    /// <summary>Null when the request is acceptable, else the reason to refuse it.</summary>
    public static Reason? Check(ReadOnlySpan<byte> data, ulong manifestHash)
    {
        var r = new WireReader(data);
        uint magic = r.U32();
        ushort version = r.U16();
        ulong hash = r.U64();
        if (!r.Done || magic != WireLimits.Magic) return Reason.Malformed;
        if (version != WireLimits.ProtocolVersion || hash != manifestHash) return Reason.VersionMismatch;
        return null;
    }

    /// <summary>One byte of reason, as sent with a refusal or a disconnect.</summary>
    public static byte[] ReasonBytes(Reason r) => new[] { (byte)r };

    /// <summary>Longest version text a refusal carries, in UTF-8 bytes.</summary>
    public const int MaxVersionBytes = 64;

    /// <summary>
    /// A refusal for another version: the reason byte, then the server's version as text, so the player
    /// reads both versions. A client that knows only the reason byte reads it as before.
    /// </summary>
    public static byte[] VersionRefusal(string serverVersion)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(serverVersion);
        if (text.Length > MaxVersionBytes) text = text[..MaxVersionBytes];
        var b = new byte[1 + text.Length];
        b[0] = (byte)Reason.VersionMismatch;
        text.CopyTo(b, 1);
        return b;
    }

    public static Reason ReadReason(ReadOnlySpan<byte> data) => data.Length >= 1 ? (Reason)data[0] : Reason.None;

    /// <summary>The server's version a version refusal carries; null when it carries none or no readable text.</summary>
    public static string? ReadServerVersion(ReadOnlySpan<byte> data)
    {
        if (ReadReason(data) != Reason.VersionMismatch || data.Length < 2 || data.Length > 1 + MaxVersionBytes) return null;
        var text = data[1..];
        if (!System.Text.Unicode.Utf8.IsValid(text)) return null;
        string version = System.Text.Encoding.UTF8.GetString(text);
        foreach (char ch in version)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        return version;
    }
}
