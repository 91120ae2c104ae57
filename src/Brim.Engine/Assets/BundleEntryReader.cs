using System.IO.Compression;
using System.IO.Hashing;

namespace Brim.Engine;

/// <summary>
/// Reads one entry of a bundle's archive whole, within a size bound. The sizes in an archive are claims of its
/// writer, and a bundle is downloaded content: an entry may declare gigabytes, or inflate to far more than it
/// declares. So the declared size is checked against the bound before anything is reserved, and the inflated
/// bytes are held to the declared size while they are read. The archive reader stops at the declared size by
/// itself, so an entry that would inflate past it shows as bytes that fail the entry's checksum.
/// </summary>
internal static class BundleEntryReader
{
    public static byte[] ReadAll(ZipArchiveEntry entry, long maxBytes)
    {
        var declared = entry.Length;
        if (declared < 0 || declared > maxBytes)
            throw new InvalidDataException($"its entry '{entry.FullName}' declares {declared} bytes, more than the {maxBytes} an entry may hold.");
        var bytes = new byte[declared];
        using var stream = entry.Open();
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length)
            throw new InvalidDataException($"its entry '{entry.FullName}' inflates to {read} bytes, fewer than the {declared} it declares.");
        if (Crc32.HashToUInt32(bytes) != entry.Crc32)
            throw new InvalidDataException($"its entry '{entry.FullName}' fails its checksum: it inflates to other bytes than the {declared} it declares.");
        return bytes;
    }
}
