/*
 * Turns the bytes of a font into the set of codepoints it has a glyph for. Read checks the
 * version, finds the cmap table, picks one subtable and decodes it by its format; Has and Missing
 * then answer from the finished set. Numbers are read big-endian through U16 and U32, whose slices
 * check their bounds, so a bad offset throws and Read reports it as invalid data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>
/// The characters an OpenType font maps to a glyph, read from its <c>cmap</c> table
/// (formats 4 and 12). Takes one font: CFF ('OTTO') or TrueType outlines, not a collection.
/// </summary>
public sealed class FontCharacters
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OttoTag = 0x4F54544F; // 'OTTO'
    private const uint TrueTag = 0x74727565; // 'true'
    private const uint CmapTag = 0x636D6170; // 'cmap'

    private readonly HashSet<int> mapped;

    private FontCharacters(HashSet<int> mapped) => this.mapped = mapped;

    /// <summary>How many characters the font maps.</summary>
    public int Count => mapped.Count;

    public static FontCharacters Load(string path) => Read(File.ReadAllBytes(path));

    public static FontCharacters Read(ReadOnlySpan<byte> font)
    {
        try
        {
            return new FontCharacters(MappedCharacters(font));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // A slice beyond the data throws the first of these types, a 32-bit offset too large
            // for an int the second.
            throw new InvalidDataException("a table points outside the font data", e);
        }
    }

    public bool Has(int codepoint) => mapped.Contains(codepoint);

    /// <summary>The distinct characters of the text that the font does not map, in order
    /// of first use; whitespace and control characters are not drawn and so not asked for.</summary>
    public IReadOnlyList<Rune> Missing(string text)
    {
        var missing = new List<Rune>();
        foreach (var rune in text.EnumerateRunes())
        {
            // Works on runes, so a surrogate pair counts as one character. The list doubles as the
            // record of what was already reported.
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || Has(rune.Value) || missing.Contains(rune))
                continue;
            missing.Add(rune);
        }
        return missing;
    }

    private static HashSet<int> MappedCharacters(ReadOnlySpan<byte> font)
    {
        var version = U32(font, 0);
        if (version is not (TrueTypeVersion or OttoTag or TrueTag))
            throw new InvalidDataException($"not a single OpenType font (starts 0x{version:X8})");

        var cmap = FindTable(font, CmapTag);
        var subtable = PickSubtable(cmap);
        return U16(cmap, subtable) switch
        {
            4 => Format4(cmap[subtable..]),
            12 => Format12(cmap[subtable..]),
            var format => throw new InvalidDataException($"cmap subtable format {format} is not read"),
        };
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, uint tag)
    {
        int count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset
            // from the start of the font, length. For the first record these lie at 12, 16, 20 and
            // 24.
            var record = 12 + 16 * i;
            if (U32(font, record) == tag)
                return font.Slice(checked((int)U32(font, record + 8)), checked((int)U32(font, record + 12)));
        }
        throw new InvalidDataException("font has no cmap table");
    }

    /// <summary>Offset of the Unicode subtable a renderer would use: one for the whole
    /// repertoire (format 12) before one for the Basic Multilingual Plane only (format 4).</summary>
    private static int PickSubtable(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            var offset = checked((int)U32(cmap, record + 4));
            // The format is read from the subtable itself, as platform and encoding alone do not
            // settle it. Unlisted combinations rank 0 and cannot be picked.
            var rank = (platform, encoding, U16(cmap, offset)) switch
            {
                (3, 10, 12) or (0, 4 or 6, 12) => 2,
                (3, 1, 4) or (0, 0 or 1 or 2 or 3, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of two equally ranked subtables wins.
            if (rank > bestRank)
                (best, bestRank) = (offset, rank);
        }
        return best >= 0 ? best : throw new InvalidDataException("cmap has no Unicode subtable of format 4 or 12");
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> table)
    {
        var segments = U16(table, 6) / 2;
        var ends = 14;
        // The extra 2 skips a padding word after the end codes. With 4 segments the arrays begin
        // at 14, 24, 32 and 40, and the glyph array at 48.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        var result = new HashSet<int>();
        for (var i = 0; i < segments; i++)
        {
            int end = U16(table, ends + 2 * i);
            int start = U16(table, starts + 2 * i);
            int delta = U16(table, deltas + 2 * i);
            int rangeOffset = U16(table, rangeOffsets + 2 * i);
            // 0xFFFF is left out: it is no character, and the closing segment of the table covers
            // it.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, which makes large deltas act as negative ones:
                    // 0x41 + 0xFFC0 gives glyph 1.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the table. For
                    // segment 2 of 4 with offset 4, the first character reads at 40 + 4 + 4 = 48.
                    glyph = U16(table, rangeOffsets + 2 * i + rangeOffset + 2 * (c - start));
                    // A stored 0 means no glyph and must stay 0; adding the delta would make the
                    // character look mapped.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(c);
            }
        }
        return result;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> table)
    {
        var groups = U32(table, 12);
        var result = new HashSet<int>();
        for (var i = 0; i < groups; i++)
        {
            var group = 16 + 12 * i;
            var start = U32(table, group);
            // Capped at the last Unicode codepoint. Without the cap an end of 0xFFFFFFFF would
            // keep the loop below from ending, as c would wrap to 0.
            var end = Math.Min(U32(table, group + 4), 0x10FFFF);
            var firstGlyph = U32(table, group + 8);
            for (var c = start; c <= end; c++)
            {
                // Glyph 0 stands for a missing character, so a group that starts at glyph 0 loses
                // its first character and keeps the rest.
                if (firstGlyph + (c - start) != 0)
                    result.Add((int)c);
            }
        }
        return result;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
