using ADRaffy.ENSNormalize;

namespace Ringbow.Game;

/// <summary>
/// Room names as the lobby sends them: in Unicode normalization form C, so two spellings of one
/// visible name ("café" typed with a combining accent or with a precomposed é) name one room. The
/// runtime's own <see cref="string.Normalize()"/> does nothing under invariant globalization (which
/// the game runs with), so the composition comes from a library with its own Unicode tables.
/// </summary>
public static class RoomNames
{
    public static string Normalize(string name) => ENSNormalize.NF.NFC(name);
}
