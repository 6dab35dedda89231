using System.Net;
using System.Net.Sockets;

namespace Ringbow.Relay;

/// <summary>The network part of an address that the per-prefix bound counts: an IPv4 /24 or an IPv6 /64.</summary>
public readonly record struct AddressPrefix(ulong Bits, bool V6)
{
    public static AddressPrefix Of(IPAddress address)
    {
        Span<byte> b = stackalloc byte[16];
        address.TryWriteBytes(b, out int n);
        if (address.AddressFamily == AddressFamily.InterNetwork)
            return new AddressPrefix((ulong)b[0] << 16 | (ulong)b[1] << 8 | b[2], false);
        return new AddressPrefix(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(b[..8]), n == 16);
    }

    /// <summary>The address as the bounds count it: an IPv4 address mapped into IPv6 counts as the IPv4 address.</summary>
    public static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
