using System.Buffers.Binary;

namespace Brim.Engine;

/// <summary>A TrueType font file, kept whole: the renderer builds its glyph atlas from it on demand.</summary>
public sealed class Font : EngineObject
{
    // The first four bytes of a TrueType file: version 1.0 of the sfnt layout, or Apple's "true".
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565;
    private const uint Collection = 0x74746366; // "ttcf"

    private Font(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    private FontMetrics? _metrics;

    /// <summary>The TTF file.</summary>
    public byte[] Bytes { get; }

    /// <summary>
    /// The font's own metrics, which text layout measures with; read from the file on first use. A file without the
    /// tables they need raises <see cref="InvalidDataException"/> here.
    /// </summary>
    public FontMetrics Metrics => _metrics ??= FontMetrics.Read(Bytes);

    /// <summary>A font of a TTF file; anything else raises <see cref="InvalidDataException"/>.</summary>
    public static Font FromTtf(string name, byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        var tag = ttf.Length >= 4 ? BinaryPrimitives.ReadUInt32BigEndian(ttf) : 0;
        return tag switch
        {
            TrueTypeVersion or AppleTrueType => new Font(name, ttf),
            // The renderer cannot read collections, so they are refused here rather than failing when drawn.
            Collection => throw new InvalidDataException("a TrueType collection (.ttc); only single TrueType fonts can be used."),
            _ => throw new InvalidDataException("not a TrueType font."),
        };
    }
}
