using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Ringbow.Relay.Wire;

/// <summary>
/// Writes one message into a reusable buffer, little-endian. Writing past <see cref="WireLimits.MaxPayload"/>
/// never throws: it marks the message as overflowed, and a sender checks <see cref="Ok"/> before sending.
/// </summary>
public sealed class WireWriter
{
    private readonly byte[] _buffer = new byte[WireLimits.MaxPayload];

    public int Length { get; private set; }
    public bool Overflowed { get; private set; }
    public bool Ok => !Overflowed;

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);
    public byte[] Buffer => _buffer;

    /// <summary>Starts a new message of a kind.</summary>
    public WireWriter Begin(MessageKind kind)
    {
        Length = 0;
        Overflowed = false;
        return U8((byte)kind);
    }

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Take(int n)
    {
        if (Overflowed || Length + n > _buffer.Length)
        {
            Overflowed = true;
            return Span<byte>.Empty;
        }
        var s = _buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public WireWriter U8(byte v)
    {
        var s = Take(1);
        if (!s.IsEmpty) s[0] = v;
        return this;
    }

    public WireWriter U16(ushort v)
    {
        var s = Take(2);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt16LittleEndian(s, v);
        return this;
    }

    public WireWriter U32(uint v)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt32LittleEndian(s, v);
        return this;
    }

    public WireWriter I32(int v)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteInt32LittleEndian(s, v);
        return this;
    }

    public WireWriter U64(ulong v)
    {
        var s = Take(8);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt64LittleEndian(s, v);
        return this;
    }

    public WireWriter F32(float v)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteSingleLittleEndian(s, v);
        return this;
    }

    public WireWriter Vec3(Vector3 v) => F32(v.X).F32(v.Y).F32(v.Z);

    /// <summary>A half-precision float: for speeds, where three significant digits are plenty.</summary>
    public WireWriter F16(float v)
    {
        var s = Take(2);
        if (!s.IsEmpty) BinaryPrimitives.WriteHalfLittleEndian(s, (Half)v);
        return this;
    }

    public WireWriter HalfVec3(Vector3 v) => F16(v.X).F16(v.Y).F16(v.Z);

    public WireWriter Quat(Quaternion q) => F32(q.X).F32(q.Y).F32(q.Z).F32(q.W);

    public WireWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        var s = Take(bytes.Length);
        if (!s.IsEmpty) bytes.CopyTo(s);
        return this;
    }

    /// <summary>A name: one length byte, then UTF-8 bytes (at most 255).</summary>
    public WireWriter Name(string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        if (n > 255) { Overflowed = true; return this; }
        U8((byte)n);
        var s = Take(n);
        if (!s.IsEmpty) Encoding.UTF8.GetBytes(text, s);
        return this;
    }

    /// <summary>A name already held as bytes (the server passes room names on as it got them).</summary>
    public WireWriter Name(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > 255) { Overflowed = true; return this; }
        return U8((byte)utf8.Length).Bytes(utf8);
    }
}
