using System.Buffers.Binary;
using System.Numerics;

namespace Ringbow.Relay.Wire;

/// <summary>
/// Reads one message, little-endian, never past its end. A read that does not fit returns zero and
/// marks the reader failed; a message is whole only when <see cref="Done"/> holds at its end.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }
    public int Remaining => _data.Length - _pos;

    /// <summary>True when every read fitted and nothing is left over.</summary>
    public readonly bool Done => !Failed && _pos == _data.Length;

    public void Fail() => Failed = true;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Failed || n < 0 || n > _data.Length - _pos)
        {
            Failed = true;
            return ReadOnlySpan<byte>.Empty;
        }
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte U8()
    {
        var s = Take(1);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public ushort U16()
    {
        var s = Take(2);
        return s.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s);
    }

    public uint U32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(s);
    }

    public int I32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);
    }

    public ulong U64()
    {
        var s = Take(8);
        return s.IsEmpty ? 0ul : BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    /// <summary>A float that must be finite; NaN or infinity fails the message.</summary>
    public float F32()
    {
        var s = Take(4);
        if (s.IsEmpty) return 0f;
        float v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(v)) { Failed = true; return 0f; }
        return v;
    }

    public Vector3 Vec3() => new(F32(), F32(), F32());

    /// <summary>A half-precision float that must be finite.</summary>
    public float F16()
    {
        var s = Take(2);
        if (s.IsEmpty) return 0f;
        float v = (float)BinaryPrimitives.ReadHalfLittleEndian(s);
        if (!float.IsFinite(v)) { Failed = true; return 0f; }
        return v;
    }

    public Vector3 HalfVec3() => new(F16(), F16(), F16());

    public Quaternion Quat() => new(F32(), F32(), F32(), F32());

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    /// <summary>A length byte and that many bytes, not checked as text.</summary>
    public ReadOnlySpan<byte> Name() => Take(U8());
}
