using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Ringbow.Relay.Wire;

/// <summary>
/// A room name: 1 to 64 bytes of well-formed UTF-8, kept exactly as typed, without characters that
/// hide, reorder or break text: control, format (bidirectional marks among them), separators other
/// than the plain space, surrogates and private-use characters.
/// </summary>
public static class RoomName
{
    public static bool IsValid(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length < 1 || utf8.Length > WireLimits.MaxRoomNameBytes || !Utf8.IsValid(utf8)) return false;
        var rest = utf8;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf8(rest, out var rune, out int used);
            if (!Allowed(rune)) return false;
            rest = rest[used..];
        }
        return true;
    }

    public static bool IsValid(string name)
    {
        if (name.Length > WireLimits.MaxRoomNameBytes) return false;
        Span<byte> buf = stackalloc byte[WireLimits.MaxRoomNameBytes * 3];
        if (!Encoding.UTF8.TryGetBytes(name, buf, out int n)) return false;
        // A lone surrogate encodes as a replacement character; refuse it rather than change the name.
        if (Encoding.UTF8.GetString(buf[..n]) != name) return false;
        return IsValid(buf[..n]);
    }

    private static bool Allowed(Rune rune) => rune.Value == ' ' || Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };
}
