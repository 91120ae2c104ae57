using System.Buffers.Binary;

namespace Brim.Testing;

/// <summary>Image files as small as the engine accepts them.</summary>
public static class TestImages
{
    /// <summary>The signature and the image header: all the engine reads of a PNG before the renderer decodes it.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var png = new byte[8 + 4 + 4 + 13 + 4];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }
}
