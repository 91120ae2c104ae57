/*
 * Builds a whole PNG in memory from a function that gives the colour at each x and y. Encode lays
 * out the raw rows, compresses them and writes the signature followed by three chunks, while Chunk
 * frames each one with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brim.Engine.Raylib.Tests;

/// <summary>Encodes RGBA pixels as a PNG file, so test images are made in code rather than shipped.</summary>
internal static class TestPng
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A PNG of the pixels (four bytes each, rows top to bottom).</summary>
    public static byte[] Encode(int width, int height, Func<int, int, Engine.Color32> pixel)
    {
        // Each row has one filter byte before its pixels, so 96 by 96 takes 96 * (1 + 384) =
        // 36,960 bytes.
        var raw = new byte[height * (1 + width * 4)];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            raw[at++] = 0; // no filter on this row
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                raw[at++] = c.R;
                raw[at++] = c.G;
                raw[at++] = c.B;
                raw[at++] = c.A;
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        // The last three header bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        Chunk(file, "IHDR"u8, header);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream is disposed before ToArray because closing it writes the final data;
            // leaveOpen keeps the memory stream usable afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);
            Chunk(file, "IDAT"u8, compressed.ToArray());
        }
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data only, whereas the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value, so a checksum can continue over several spans; the
    /// caller does the inversion at the start and the end.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Works from the lowest bit up, which is why the polynomial is in its reflected form
            // and the shifts go right.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
