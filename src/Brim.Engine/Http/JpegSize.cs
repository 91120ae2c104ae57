using System.Buffers.Binary;

namespace Brim.Engine;

/// <summary>Reads a JPEG file's size from its frame header, without decoding the image.</summary>
internal static class JpegSize
{
    private const byte Marker = 0xFF;
    private const byte StartOfImage = 0xD8;
    private const byte StartOfScan = 0xDA;
    private const byte BaselineFrame = 0xC0;
    private const byte ProgressiveFrame = 0xC2;

    public static bool StartsLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == Marker && data[1] == StartOfImage;

    /// <summary>The width and height; anything that is not a baseline or progressive JPEG raises <see cref="InvalidDataException"/>.</summary>
    public static (int Width, int Height) Read(ReadOnlySpan<byte> data)
    {
        if (!StartsLikeJpeg(data)) throw new InvalidDataException("not a JPEG image: the start-of-image marker is missing.");
        var at = 2;
        // Segments before the frame header each declare their length; the image data only begins after it.
        while (at + 4 <= data.Length)
        {
            if (data[at] != Marker) throw new InvalidDataException($"not a JPEG image: no segment marker at byte {at}.");
            var type = data[at + 1];
            if (type == Marker)
            {
                at++; // fill byte before a marker
                continue;
            }
            if (type == StartOfScan) break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2) throw new InvalidDataException($"not a JPEG image: a segment at byte {at} declares length {length}.");
            if (type is BaselineFrame or ProgressiveFrame)
            {
                // Length, then sample precision, height and width.
                if (at + 9 > data.Length) break;
                var height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                if (width == 0 || height == 0)
                    throw new InvalidDataException($"not a usable JPEG image: its frame header gives the size {width}x{height}.");
                return (width, height);
            }
            at += 2 + length;
        }
        throw new InvalidDataException("not a usable JPEG image: no baseline or progressive frame header before the image data.");
    }
}
