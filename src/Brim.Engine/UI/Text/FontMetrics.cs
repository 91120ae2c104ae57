using System.Buffers.Binary;

namespace Brim.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font, read from the file itself (tables head, hhea, maxp, hmtx and cmap
/// in format 4 or 12), so text measures the same headless and in the window. Kerning is not applied.
/// </summary>
/// <remarks>
/// A font size is the size of the em square in pixels, as in the engine's text components: one font unit is
/// <c>size / UnitsPerEm</c> pixels. A rasteriser that sizes fonts by the height from the ascender to the descender
/// line (stb_truetype's ScaleForPixelHeight, raylib's font loading) is given <see cref="PixelHeight"/> of the size.
/// </remarks>
public sealed class FontMetrics
{
    private readonly ushort[] _advances;
    // cmap as sorted, non-overlapping ranges of code points: the glyph of c in range i is c + _delta[i],
    // or, where _glyphTable[i] >= 0, the entry at _glyphIds[_glyphTable[i] + (c - _start[i])].
    private readonly int[] _start;
    private readonly int[] _end;
    private readonly int[] _delta;
    private readonly int[] _glyphTable;
    private readonly ushort[] _glyphIds;

    private FontMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, CharacterMap map)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _start = map.Start;
        _end = map.End;
        _delta = map.Delta;
        _glyphTable = map.GlyphTable;
        _glyphIds = map.GlyphIds;
    }

    /// <summary>Font units per em (head).</summary>
    public int UnitsPerEm { get; }

    /// <summary>Distance from the baseline up to the ascender line, in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Distance from the baseline to the descender line, in font units; negative below the baseline (hhea).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines, in font units (hhea).</summary>
    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>Pixels per font unit at a font size.</summary>
    public float Scale(float fontSize) => fontSize / UnitsPerEm;

    /// <summary>The ascender-to-descender height in pixels at a font size: the size to ask a rasteriser that scales by that height for.</summary>
    public float PixelHeight(float fontSize) => (Ascender - Descender) * Scale(fontSize);

    /// <summary>The height of one line (ascender to descender plus the line gap) in pixels at a font size.</summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * Scale(fontSize);

    /// <summary>The glyph index of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        int lo = 0, hi = _start.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codePoint > _end[mid]) lo = mid + 1;
            else if (codePoint < _start[mid]) hi = mid - 1;
            else
            {
                int glyph;
                if (_glyphTable[mid] < 0) glyph = (codePoint + _delta[mid]) & 0xFFFF;
                else
                {
                    var at = _glyphTable[mid] + (codePoint - _start[mid]);
                    if ((uint)at >= (uint)_glyphIds.Length) return 0;
                    glyph = _glyphIds[at];
                    if (glyph != 0) glyph = (glyph + _delta[mid]) & 0xFFFF;
                }
                return glyph < _advances.Length ? glyph : 0;
            }
        }
        return 0;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>The advance width of a code point's glyph in font units (the missing glyph's when it has none).</summary>
    public int AdvanceUnits(int codePoint) => _advances.Length == 0 ? 0 : _advances[GlyphIndex(codePoint)];

    /// <summary>The advance width in pixels at a font size.</summary>
    public float Advance(int codePoint, float fontSize) => AdvanceUnits(codePoint) * Scale(fontSize);

    /// <summary>Reads the metrics of a TrueType file; a file without the tables they need raises <see cref="InvalidDataException"/>.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> ttf)
    {
        var head = Table(ttf, "head"u8);
        var hhea = Table(ttf, "hhea"u8);
        var maxp = Table(ttf, "maxp"u8);
        var hmtx = Table(ttf, "hmtx"u8);
        var cmap = Table(ttf, "cmap"u8);
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6)
            throw new InvalidDataException("the font's head, hhea or maxp table is too short.");

        var unitsPerEm = U16(head, 18);
        if (unitsPerEm == 0) throw new InvalidDataException("the font gives 0 units per em.");
        var ascender = I16(hhea, 4);
        var descender = I16(hhea, 6);
        var lineGap = I16(hhea, 8);
        var longMetrics = U16(hhea, 34);
        var glyphs = U16(maxp, 4);
        if (longMetrics == 0 || longMetrics > glyphs || hmtx.Length < longMetrics * 4)
            throw new InvalidDataException("the font's hmtx table does not match its glyph count.");

        // Glyphs past the long metrics share the last advance width.
        var advances = new ushort[glyphs];
        for (var g = 0; g < glyphs; g++) advances[g] = U16(hmtx, Math.Min(g, longMetrics - 1) * 4);

        return new FontMetrics(unitsPerEm, ascender, descender, lineGap, advances, CharacterMap.Read(cmap));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> ttf, ReadOnlySpan<byte> tag)
    {
        if (ttf.Length < 12) throw new InvalidDataException("not a TrueType font: the table directory is missing.");
        var count = U16(ttf, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > ttf.Length) break;
            if (!ttf.Slice(record, 4).SequenceEqual(tag)) continue;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 12)..]);
            if (offset > (uint)ttf.Length || length > (uint)ttf.Length - offset)
                throw new InvalidDataException($"the font's {System.Text.Encoding.ASCII.GetString(tag)} table lies outside the file.");
            return ttf.Slice((int)offset, (int)length);
        }
        throw new InvalidDataException($"the font has no {System.Text.Encoding.ASCII.GetString(tag)} table.");
    }

    internal static ushort U16(ReadOnlySpan<byte> data, int at) =>
        at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : throw Truncated();

    internal static short I16(ReadOnlySpan<byte> data, int at) =>
        at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data[at..]) : throw Truncated();

    internal static uint U32(ReadOnlySpan<byte> data, int at) =>
        at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : throw Truncated();

    private static InvalidDataException Truncated() => new("the font file is cut short inside a table.");

    private sealed record CharacterMap(int[] Start, int[] End, int[] Delta, int[] GlyphTable, ushort[] GlyphIds)
    {
        public static CharacterMap Read(ReadOnlySpan<byte> cmap)
        {
            var count = U16(cmap, 2);
            // Preference: a full-repertoire Unicode map (format 12), then a BMP map (format 4).
            var best = -1;
            var bestRank = 0;
            for (var i = 0; i < count; i++)
            {
                var platform = U16(cmap, 4 + i * 8);
                var encoding = U16(cmap, 6 + i * 8);
                var offset = (int)U32(cmap, 8 + i * 8);
                if (offset + 2 > cmap.Length) continue;
                var format = U16(cmap, offset);
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
                if (rank > bestRank)
                {
                    best = offset;
                    bestRank = rank;
                }
            }
            return bestRank switch
            {
                2 => Format12(cmap[best..]),
                1 => Format4(cmap[best..]),
                _ => throw new InvalidDataException("the font has no Unicode character map of format 4 or 12."),
            };
        }

        private static CharacterMap Format4(ReadOnlySpan<byte> t)
        {
            var segments = U16(t, 6) / 2;
            int ends = 14, starts = 16 + segments * 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
            var glyphArray = ranges + segments * 2;
            var length = Math.Min(U16(t, 2), t.Length);
            var glyphIds = new ushort[Math.Max(0, (length - glyphArray) / 2)];
            for (var i = 0; i < glyphIds.Length; i++) glyphIds[i] = U16(t, glyphArray + i * 2);

            var start = new List<int>(segments);
            var end = new List<int>(segments);
            var delta = new List<int>(segments);
            var table = new List<int>(segments);
            for (var s = 0; s < segments; s++)
            {
                int first = U16(t, starts + s * 2), last = U16(t, ends + s * 2);
                if (first > last || first == 0xFFFF) continue;
                var rangeOffset = U16(t, ranges + s * 2);
                start.Add(first);
                end.Add(last);
                delta.Add(I16(t, deltas + s * 2));
                // idRangeOffset counts bytes from its own place in the file to the first glyph id of the segment.
                table.Add(rangeOffset == 0 ? -1 : (ranges + s * 2 + rangeOffset - glyphArray) / 2);
            }
            return Sorted(start, end, delta, table, glyphIds);
        }

        private static CharacterMap Format12(ReadOnlySpan<byte> t)
        {
            var groups = (int)Math.Min(U32(t, 12), (uint)(t.Length - 16) / 12);
            var start = new List<int>(groups);
            var end = new List<int>(groups);
            var delta = new List<int>(groups);
            var table = new List<int>(groups);
            for (var g = 0; g < groups; g++)
            {
                var at = 16 + g * 12;
                var first = (int)Math.Min(U32(t, at), 0x10FFFF);
                var last = (int)Math.Min(U32(t, at + 4), 0x10FFFF);
                var glyph = (int)Math.Min(U32(t, at + 8), 0xFFFF);
                if (first > last) continue;
                start.Add(first);
                end.Add(last);
                delta.Add(glyph - first);
                table.Add(-1);
            }
            return Sorted(start, end, delta, table, []);
        }

        private static CharacterMap Sorted(List<int> start, List<int> end, List<int> delta, List<int> table, ushort[] glyphIds)
        {
            var order = Enumerable.Range(0, start.Count).OrderBy(i => start[i]).ToArray();
            return new CharacterMap(
                order.Select(i => start[i]).ToArray(),
                order.Select(i => end[i]).ToArray(),
                order.Select(i => delta[i]).ToArray(),
                order.Select(i => table[i]).ToArray(),
                glyphIds);
        }
    }
}
