/*
 * Collects the code points a TrueType font maps to a real glyph by walking the big-endian tables
 * in its bytes. Read finds the cmap table through FindTable, ranks its subtables, and passes the
 * best one's offset to Format12 or Format4, which add to the shared set. Offsets passed between
 * the methods count from the start of the font. A font without a usable map ends in a
 * FormatException, not an empty set.
 */
using System.Buffers.Binary;

namespace Ringbow.Desktop;

/// <summary>
/// The characters a TrueType font has a glyph for, read from its character map (the Unicode
/// subtables of format 4, the basic plane, and 12, every plane).
/// </summary>
public static class FontCharacters
{
    /// <summary>The code points of <paramref name="ttf"/> with a glyph; throws <see cref="FormatException"/> when it is no TrueType font.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> ttf)
    {
        var found = new HashSet<int>();
        try
        {
            int cmap = FindTable(ttf, "cmap");
            int count = U16(ttf, cmap + 2);
            int best = -1, bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int at = cmap + 4 + 8 * i;
                int platform = U16(ttf, at), encoding = U16(ttf, at + 2);
                // Subtable offsets in the file count from the start of cmap, so its position is
                // added.
                int table = cmap + (int)U32(ttf, at + 4);
                int format = U16(ttf, table);
                // The whole of Unicode first, then its basic plane.
                int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                    : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
                // Strictly greater, so the first of equally ranked subtables wins and rank 0 is
                // never taken.
                if (rank > bestRank) (best, bestRank) = (table, rank);
            }
            if (best < 0) throw new FormatException("the font has no Unicode character map");
            if (bestRank == 2) Format12(ttf, best, found);
            else Format4(ttf, best, found);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException("the font file is cut short");
        }
        return found;
    }

    private static int FindTable(ReadOnlySpan<byte> ttf, string tag)
    {
        int tables = U16(ttf, 4);
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (ttf[at] == tag[0] && ttf[at + 1] == tag[1] && ttf[at + 2] == tag[2] && ttf[at + 3] == tag[3]) return (int)U32(ttf, at + 8);
        }
        throw new FormatException($"the font has no '{tag}' table");
    }

    private static void Format12(ReadOnlySpan<byte> ttf, int table, HashSet<int> found)
    {
        uint groups = U32(ttf, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = table + 16 + 12 * (int)g;
            // The cap at the last Unicode code point bounds the loop and keeps c from wrapping
            // past uint's maximum.
            uint first = U32(ttf, at), last = Math.Min(U32(ttf, at + 4), 0x10FFFF);
            uint glyph = U32(ttf, at + 8);
            for (uint c = first; c <= last; c++)
                if (glyph + (c - first) != 0) found.Add((int)c);
        }
    }

    private static void Format4(ReadOnlySpan<byte> ttf, int table, HashSet<int> found)
    {
        // The file stores twice the segment count.
        int segments = U16(ttf, table + 6) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the ends.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
            int delta = U16(ttf, deltas + 2 * s), offset = U16(ttf, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero offset counts in bytes from its own slot in the offsets array. With
                // offset 0, the delta wraps at 16 bits: c 65 and delta 65507 give glyph 36.
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(ttf, offsets + 2 * s + offset + 2 * (c - start));
                if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) found.Add(c);
            }
        }
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException when the value would pass the end, which Read turns
    /// into its FormatException.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
