/*
 * Assembles a TrueType font byte by byte, so that text measuring can be tested against known sums.
 * Build creates five tables, lays them out behind a directory and returns the file. The tables
 * depend on one shared glyph numbering: 0 is the missing glyph, 1 to 95 are U+0020 to U+007E, 96
 * is '。', 97 is '，', 98 is U+1F600, and the ideographs start at 99. Both character maps and the
 * advance table must follow it, or characters get the wrong width. Numbers are written big-endian,
 * as the format requires.
 */
using System.Buffers.Binary;

namespace Brim.Testing;

/// <summary>
/// A small, complete TrueType file made in code, with metrics chosen for exact sums: 1000 units per em, ascender
/// 800, descender -200, no line gap (a line is one em high). Advances: the missing glyph 500, the space 300, every
/// other printable ASCII character 600, the ideographs U+4E00 to U+9FFF and the marks '。' and '，' 1000, and
/// U+1F600 800 (only in the format 12 character map). It has no outlines: enough for measuring, not for drawing.
/// </summary>
public static class SampleFont
{
    public const int UnitsPerEm = 1000, Ascender = 800, Descender = -200;
    public const int MissingAdvance = 500, SpaceAdvance = 300, AsciiAdvance = 600, WideAdvance = 1000, EmojiAdvance = 800;

    private const int FirstIdeograph = 99;
    /// <summary>
    /// Comes to 99 + 20992 = 21091 glyphs, which still fits the 16-bit count in maxp.
    /// </summary>
    private const int GlyphCount = FirstIdeograph + (0x9FFF - 0x4E00 + 1);
    /// <summary>
    /// Counts glyphs 0 to 99. The first ideograph must be the last one with its own advance,
    /// because later glyphs inherit it.
    /// </summary>
    private const int LongMetrics = FirstIdeograph + 1;

    /// <summary>Which character maps the file carries.</summary>
    [Flags]
    public enum Maps
    {
        Format4 = 1,
        /// <summary>
        /// The choice matters for U+1F600, which lies beyond the 16-bit codes of format 4 and
        /// measures as the missing glyph without this map.
        /// </summary>
        Format12 = 2,
        Both = Format4 | Format12,
    }

    public static byte[] Build(Maps maps = Maps.Both)
    {
        // The table directory must be ordered by tag, which ordinal sorting gives regardless of
        // culture.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(maps),
            ["head"] = Head(),
            ["hhea"] = Hhea(),
            ["hmtx"] = Hmtx(),
            ["maxp"] = Maxp(),
        };
        // A 12-byte header and 16 bytes for each table record: 12 + 5 * 16 = 92, where the first
        // table starts.
        var directory = 12 + tables.Count * 16;
        // Rounds each table up to a multiple of four, so the 54 bytes of head take 56. The offset
        // step in the loop must round the same way.
        var size = directory + tables.Values.Sum(t => (t.Length + 3) & ~3);
        var file = new byte[size];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)tables.Count);
        var offset = directory;
        var record = 12;
        foreach (var (tag, data) in tables)
        {
            System.Text.Encoding.ASCII.GetBytes(tag, span[record..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(record + 8)..], (uint)offset);
            // Records the true length, without the padding; the padding bytes stay zero from the
            // array's creation.
            BinaryPrimitives.WriteUInt32BigEndian(span[(record + 12)..], (uint)data.Length);
            data.CopyTo(span[offset..]);
            offset += (data.Length + 3) & ~3;
            record += 16;
        }
        return file;
    }

    private static byte[] Head()
    {
        var t = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        // The fixed magic number that the format demands in the head table.
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), UnitsPerEm);
        return t;
    }

    private static byte[] Hhea()
    {
        var t = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        // Ascender, descender and the line gap at offset 8, left zero, give the line height: 800 +
        // 200 + 0 = 1000, one em.
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), Ascender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), Descender);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(10), WideAdvance);
        // Tells the reader where the four-byte entries of hmtx end, so it must match the layout
        // Hmtx writes.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(34), LongMetrics);
        return t;
    }

    private static byte[] Maxp()
    {
        var t = new byte[6];
        // Version 0.5 of this table holds just the glyph count, hence six bytes.
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), GlyphCount);
        return t;
    }

    private static byte[] Hmtx()
    {
        // Long metrics for glyphs 0 to 99; the ideographs past them share the last advance (glyph 99's).
        var t = new byte[LongMetrics * 4 + (GlyphCount - LongMetrics) * 2];
        // Each long entry is an advance followed by a left side bearing, which stays zero, as do
        // the two-byte bearings of the remaining glyphs.
        for (var g = 0; g < LongMetrics; g++)
        {
            // The order of the arms matters: 0 and 1 are taken before the range up to 95, which is
            // '~' (0x7E - 0x1F).
            var advance = g switch
            {
                0 => MissingAdvance,
                1 => SpaceAdvance,
                <= 95 => AsciiAdvance,
                96 or 97 => WideAdvance,
                98 => EmojiAdvance,
                _ => WideAdvance,
            };
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(g * 4), (ushort)advance);
        }
        return t;
    }

    private static byte[] Cmap(Maps maps)
    {
        var subtables = new List<(ushort Platform, ushort Encoding, byte[] Data)>();
        // Platform 3 with encoding 1 is the 16-bit Unicode map and encoding 10 the full one;
        // adding them in this order keeps the records sorted.
        if (maps.HasFlag(Maps.Format4)) subtables.Add((3, 1, Format4()));
        if (maps.HasFlag(Maps.Format12)) subtables.Add((3, 10, Format12()));
        var header = 4 + subtables.Count * 8;
        var t = new byte[header + subtables.Sum(s => s.Data.Length)];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), (ushort)subtables.Count);
        var offset = header;
        for (var i = 0; i < subtables.Count; i++)
        {
            var (platform, encoding, data) = subtables[i];
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4 + i * 8), platform);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6 + i * 8), encoding);
            // Offsets count from the start of cmap, not of the file. With both maps the header is
            // 20 bytes, so format 4 sits at 20 and format 12 at 20 + 58 = 78.
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8 + i * 8), (uint)offset);
            data.CopyTo(t, offset);
            offset += data.Length;
        }
        return t;
    }

    private static byte[] Format4()
    {
        // Segments by end code; '。' goes through the glyph id array, the others through their deltas.
        (int Start, int End, int Delta, bool ViaArray)[] segments =
        [
            (0x20, 0x7E, 1 - 0x20, false),
            (0x3002, 0x3002, 0, true),
            (0x4E00, 0x9FFF, FirstIdeograph - 0x4E00, false),
            (0xFF0C, 0xFF0C, 97 - 0xFF0C, false),
            (0xFFFF, 0xFFFF, 1, false),
        ];
        // The array's single entry is the glyph of '。'.
        ushort[] glyphIds = [96];
        var n = segments.Length;
        var length = 16 + n * 8 + glyphIds.Length * 2;
        var t = new byte[length];
        var s = t.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s, 4);
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], (ushort)(n * 2));
        // Four parallel arrays with two bytes per segment. The starts begin two bytes after the
        // ends because the format puts a padding word between them; with five segments the offsets
        // are 14, 26, 36, 46 and 56.
        int ends = 14, starts = 16 + n * 2, deltas = starts + n * 2, ranges = deltas + n * 2, array = ranges + n * 2;
        for (var i = 0; i < n; i++)
        {
            var (start, end, delta, viaArray) = segments[i];
            BinaryPrimitives.WriteUInt16BigEndian(s[(ends + i * 2)..], (ushort)end);
            BinaryPrimitives.WriteUInt16BigEndian(s[(starts + i * 2)..], (ushort)start);
            // Glyphs are code plus delta modulo 65536, so the cast may wrap: 97 - 0xFF0C becomes
            // 341, and 0xFF0C + 341 wraps to 97. The closing segment's 0xFFFF + 1 wraps to 0, the
            // missing glyph.
            BinaryPrimitives.WriteInt16BigEndian(s[(deltas + i * 2)..], unchecked((short)delta));
            // The offset is measured from this entry's own position: for segment 1 it is 56 - 48 =
            // 8. Zero tells the reader to use the delta alone.
            var rangeOffset = viaArray ? array - (ranges + i * 2) : 0;
            BinaryPrimitives.WriteUInt16BigEndian(s[(ranges + i * 2)..], (ushort)rangeOffset);
        }
        for (var i = 0; i < glyphIds.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(s[(array + i * 2)..], glyphIds[i]);
        return t;
    }

    private static byte[] Format12()
    {
        (uint Start, uint End, uint Glyph)[] groups =
        [
            (0x20, 0x7E, 1),
            (0x3002, 0x3002, 96),
            (0x4E00, 0x9FFF, FirstIdeograph),
            (0xFF0C, 0xFF0C, 97),
            (0x1F600, 0x1F600, 98),
        ];
        // A 16-byte header and 12 bytes per group, 76 in all. Within a group the glyph rises with
        // the code, so U+4E01 gives 100, as in format 4.
        var t = new byte[16 + groups.Length * 12];
        var s = t.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s, 12);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)t.Length);
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], (uint)groups.Length);
        for (var i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(s[(16 + i * 12)..], groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(s[(20 + i * 12)..], groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(s[(24 + i * 12)..], groups[i].Glyph);
        }
        return t;
    }
}
