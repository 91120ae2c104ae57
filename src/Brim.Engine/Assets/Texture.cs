using System.Buffers.Binary;

namespace Brim.Engine;

/// <summary>
/// A PNG or JPEG image. The engine keeps the encoded file as it was stored: only the renderer decodes it, when it first
/// uploads it, so a headless run never pays for decoding. The size comes from the file's header.
/// </summary>
public sealed class Texture : EngineObject
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The signature, then the header chunk: length, type, width, height, five one-byte fields, checksum.
    private const int HeaderEnd = 8 + 4 + 4 + 13 + 4;

    private Texture(string name, byte[] bytes, TextureFileFormat format, int width, int height)
    {
        Name = name;
        Bytes = bytes;
        Format = format;
        Width = width;
        Height = height;
    }

    /// <summary>The PNG or JPEG file.</summary>
    public byte[] Bytes { get; }

    /// <summary>Which kind of file <see cref="Bytes"/> holds, so the renderer picks the right decoder.</summary>
    public TextureFileFormat Format { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A texture of a PNG file; anything that does not start like one raises <see cref="InvalidDataException"/>.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        ReadOnlySpan<byte> data = png;
        if (data.Length < HeaderEnd || !data.StartsWith(Signature))
            throw new InvalidDataException("not a PNG image: the PNG signature is missing.");
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG image: its first chunk is not the image header.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (width is 0 or > int.MaxValue || height is 0 or > int.MaxValue)
            throw new InvalidDataException($"not a usable PNG image: its header gives the size {width}x{height}.");
        return new Texture(name, png, TextureFileFormat.Png, (int)width, (int)height);
    }

    /// <summary>A texture of a JPEG file; anything that is not a baseline or progressive one raises <see cref="InvalidDataException"/>.</summary>
    public static Texture FromJpeg(string name, byte[] jpeg)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        var (width, height) = JpegSize.Read(jpeg);
        return new Texture(name, jpeg, TextureFileFormat.Jpeg, width, height);
    }
}
