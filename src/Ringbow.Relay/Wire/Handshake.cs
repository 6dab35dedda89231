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

    public static Reason ReadReason(ReadOnlySpan<byte> data) => data.Length >= 1 ? (Reason)data[0] : Reason.None;
}
