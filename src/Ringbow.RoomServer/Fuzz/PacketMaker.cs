using System.Numerics;
using System.Text;
using LiteNetLib;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;

namespace Ringbow.RoomServer.Fuzz;

/// <summary>Makes hostile packets from a seed: garbage, truncations, wrong kinds, huge lengths, bad text, NaN, foreign ids, forbidden calls.</summary>
internal sealed class PacketMaker
{
    private readonly Random _rng;
    private readonly NetworkManifest _manifest;
    private readonly WireWriter _w = new();
    /// <summary>
    /// Shared by Garbage and KindAndGarbage, whose lengths reach at most 1399 and 63.
    /// </summary>
    private readonly byte[] _junk = new byte[1400];

    public PacketMaker(int seed, NetworkManifest manifest)
    {
        _rng = new Random(seed);
        _manifest = manifest;
    }

    /// <summary>
    /// RelayFuzzer draws from this generator too, so an extra draw there changes the packets that
    /// follow.
    /// </summary>
    public Random Rng => _rng;

    public DeliveryMethod Method()
        => _rng.Next(3) switch { 0 => DeliveryMethod.Unreliable, 1 => DeliveryMethod.Sequenced, _ => DeliveryMethod.ReliableOrdered };

    /// <summary>One packet for a client that knows these object ids.</summary>
    public ReadOnlySpan<byte> Next(IReadOnlyList<int> ids, out DeliveryMethod method)
    {
        method = Method();
        // Picks 11 to 13 fall to the default together, so 3 packets in 14 are plausible ones; case
        // 2 makes another and cuts it short.
        int pick = _rng.Next(14);
        switch (pick)
        {
            case 0: return Garbage(_rng.Next(1, 1400));
            case 1: return KindAndGarbage((byte)_rng.Next(1, 9));
            case 2: return Truncated(Plausible(ids));
            case 3: return HugeName();
            case 4: return BadUtf8Name();
            case 5: return NaNs(ids);
            case 6: return ServerKind();
            case 7: return UnregisteredCall(ids);
            case 8: return UnknownTemplate();
            case 9: return WrongArgs(ids);
            case 10:
                // Empty, and only unreliable: an empty reliable message would stall this client's own channel.
                method = DeliveryMethod.Unreliable;
                return ReadOnlySpan<byte>.Empty;
            default: return Plausible(ids);
        }
    }

    /// <summary>
    /// One draw in four uses an id the client has seen, or a guess from 1 to 49 if it has seen
    /// none. int.MinValue is included because it has no positive counterpart, so negating it
    /// overflows.
    /// </summary>
    private int AnyId(IReadOnlyList<int> ids)
        => _rng.Next(4) switch
        {
            0 => _rng.Next(),
            1 => -_rng.Next(1, 1000),
            2 => int.MinValue,
            _ => ids.Count > 0 ? ids[_rng.Next(ids.Count)] : _rng.Next(1, 50),
        };

    private ReadOnlySpan<byte> Garbage(int n)
    {
        _rng.NextBytes(_junk.AsSpan(0, n));
        return _junk.AsSpan(0, n);
    }

    private ReadOnlySpan<byte> KindAndGarbage(byte kind)
    {
        int n = _rng.Next(1, 64);
        _rng.NextBytes(_junk.AsSpan(0, n));
        // Overwrites the first random byte, so a length of 1 gives the kind with no body at all.
        _junk[0] = kind;
        return _junk.AsSpan(0, n);
    }

    /// <summary>
    /// Keeps at least the kind byte and loses at least one byte: 20 bytes become 1 to 19. A single
    /// byte is returned whole, since cutting it would leave nothing.
    /// </summary>
    private ReadOnlySpan<byte> Truncated(ReadOnlySpan<byte> whole)
        => whole.Length <= 1 ? whole : whole[.._rng.Next(1, whole.Length)];

    private ReadOnlySpan<byte> HugeName()
    {
        // The length byte claims 255 bytes but only 4 follow, so a reader that believed it would
        // run past the end of the packet.
        _w.Begin(_rng.Next(2) == 0 ? MessageKind.CreateRoom : MessageKind.JoinRoom).U8(255).Bytes(Encoding.UTF8.GetBytes("fuzz"));
        return _w.Span;
    }

    private ReadOnlySpan<byte> BadUtf8Name()
    {
        byte[][] bad = { new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xFF, 0xFE }, new byte[] { 0x61, 0x00 }, new byte[] { 0x1B, 0x5B, 0x32, 0x4A } };
        // The name goes in as raw bytes, because encoding a string would replace malformed
        // sequences with valid ones.
        _w.Begin(_rng.Next(2) == 0 ? MessageKind.CreateRoom : MessageKind.JoinRoom).Name(bad[_rng.Next(bad.Length)]);
        return _w.Span;
    }

    private ReadOnlySpan<byte> NaNs(IReadOnlyList<int> ids)
    {
        // 1e30 is finite, so a test for NaN and infinity alone would let it pass; it takes a range
        // check to catch it.
        float bad = _rng.Next(3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => 1e30f };
        if (_rng.Next(2) == 0)
            _w.Begin(MessageKind.Spawn).U32((uint)_rng.Next(1, 100)).U16(0).Vec3(new Vector3(bad, 0, 0)).Quat(Quaternion.Identity);
        else
        {
            _w.Begin(MessageKind.State).U32(0).U8(1).I32(AnyId(ids));
            new ObjectState(new Vector3(0, bad, 0), Quaternion.Identity, Vector3.Zero, 0).Write(_w);
        }
        return _w.Span;
    }

    private ReadOnlySpan<byte> ServerKind()
    {
        // The cast is unchecked, so a number from 64 to 79 need not be a defined kind.
        _w.Begin((MessageKind)_rng.Next(64, 80)).I32(_rng.Next(1, 9)).I32(_rng.Next(1, 50)).U16(0).U8(0);
        return _w.Span;
    }

    private ReadOnlySpan<byte> UnregisteredCall(IReadOnlyList<int> ids)
    {
        // Codes start just past the last registered one: with 20 calls they run from 20 to 1019.
        _w.Begin(MessageKind.Call).I32(AnyId(ids)).U16((ushort)(_manifest.Calls.Count + _rng.Next(1000))).U8(0).U8(0);
        return _w.Span;
    }

    private ReadOnlySpan<byte> UnknownTemplate()
    {
        // Likewise, 5 templates give indices 5 to 104.
        _w.Begin(MessageKind.Spawn).U32((uint)_rng.Next(1, 1000)).U16((ushort)(_manifest.Templates.Count + _rng.Next(100)))
            .Vec3(Vector3.Zero).Quat(Quaternion.Identity);
        return _w.Span;
    }

    private ReadOnlySpan<byte> WrongArgs(IReadOnlyList<int> ids)
    {
        // The code is a registered one, but 0 to 11 integers follow whatever its signature says.
        // About one in three carries the bits of a NaN, which shows up where the signature has a
        // float.
        int n = _rng.Next(0, 12);
        _w.Begin(MessageKind.Call).I32(AnyId(ids)).U16((ushort)_rng.Next(Math.Max(1, _manifest.Calls.Count))).U8((byte)_rng.Next(2)).U8((byte)n);
        for (int i = 0; i < n; i++) _w.I32(_rng.Next(3) == 0 ? BitConverter.SingleToInt32Bits(float.NaN) : _rng.Next());
        return _w.Span;
    }

    /// <summary>A well-formed message with hostile intent: someone else's object, a destroy, a room or scene hop.</summary>
    private ReadOnlySpan<byte> Plausible(IReadOnlyList<int> ids)
    {
        switch (_rng.Next(9))
        {
            case 7:
                // One name in four is a run of 0 to 39 letters, so the empty name occurs as well.
                _w.Begin(MessageKind.EnterScene).Name(_rng.Next(4) == 0 ? new string('s', _rng.Next(0, 40)) : $"fuzz scene {_rng.Next(4)}");
                break;
            case 0: _w.Begin(MessageKind.JoinLobby); break;
            // Names run from fuzz 0 to fuzz 39. RelayFuzzer's clients open rooms under the same
            // pattern, so a create can clash with an existing room and a join can land in one.
            case 1: _w.Begin(MessageKind.CreateRoom).Name($"fuzz {_rng.Next(40)}"); break;
            case 2: _w.Begin(MessageKind.JoinRoom).Name($"fuzz {_rng.Next(40)}"); break;
            case 3: _w.Begin(MessageKind.LeaveRoom); break;
            case 4:
                _w.Begin(MessageKind.Spawn).U32((uint)_rng.Next(1, 1_000_000)).U16((ushort)_rng.Next(Math.Max(1, _manifest.Templates.Count)))
                    .Vec3(new Vector3(_rng.Next(-50, 50), 0, 0)).Quat(Quaternion.Identity);
                break;
            case 5: _w.Begin(MessageKind.Destroy).I32(AnyId(ids)); break;
            case 6:
                _w.Begin(MessageKind.State).U32((uint)_rng.Next()).U8(1).I32(AnyId(ids));
                new ObjectState(new Vector3(_rng.Next(100), 0, 0), Quaternion.Identity, Vector3.UnitX, (byte)_rng.Next(256)).Write(_w);
                break;
            default:
            {
                var code = (ushort)_rng.Next(Math.Max(1, _manifest.Calls.Count));
                var signature = _manifest.Call(code);
                _w.Begin(MessageKind.Call).I32(AnyId(ids)).U16(code).U8((byte)_rng.Next(2));
                // Values are random but their types follow the signature, unlike in WrongArgs.
                // Without a signature no argument bytes are written.
                var args = signature is null ? Array.Empty<object>() : signature.Args.Select(a => a == ArgType.Int32 ? (object)_rng.Next() : (object)(float)_rng.NextDouble()).ToArray();
                if (signature is not null) NetworkManifest.WriteArgs(_w, signature, args);
                break;
            }
        }
        return _w.Span;
    }
}
