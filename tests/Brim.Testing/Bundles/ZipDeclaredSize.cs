using System.Buffers.Binary;
using System.Text;

namespace Brim.Testing;

/// <summary>
/// Makes an entry of a written ZIP archive declare another uncompressed size than it really inflates to, as a
/// hostile archive would: both the local header and the central directory then carry the false size.
/// </summary>
public static class ZipDeclaredSize
{
    private const uint LocalHeader = 0x04034b50;
    private const uint CentralHeader = 0x02014b50;

    public static void Declare(string archive, string entryName, uint size)
    {
        var bytes = File.ReadAllBytes(archive);
        var name = Encoding.UTF8.GetBytes(entryName);
        var patched = 0;
        for (var at = 0; at + 46 <= bytes.Length; at++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            var (nameLengthAt, nameAt, sizeAt) = signature switch
            {
                LocalHeader => (26, 30, 22),
                CentralHeader => (28, 46, 24),
                _ => (0, 0, 0),
            };
            if (nameAt == 0) continue;
            var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + nameLengthAt));
            if (!bytes.AsSpan(at + nameAt, Math.Min(length, bytes.Length - at - nameAt)).SequenceEqual(name)) continue;
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + sizeAt), size);
            patched++;
        }
        if (patched != 2) throw new InvalidOperationException($"Expected the two headers of '{entryName}', found {patched}.");
        File.WriteAllBytes(archive, bytes);
    }
}
