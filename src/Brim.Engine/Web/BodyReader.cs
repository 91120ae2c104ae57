using System.Buffers;

namespace Brim.Engine;

/// <summary>Reads a whole body into one array, counting each chunk on the transfer as it arrives.</summary>
internal static class BodyReader
{
    private const int ChunkSize = 81920;

    // Sizing the buffer up front avoids the copies of a growing one, but a declared length is only a claim:
    // a server must not make us reserve gigabytes before it has sent anything.
    private const int MaxPreallocation = 64 * 1024 * 1024;

    /// <summary>The body, or null when it is larger than an array can hold.</summary>
    public static async Task<byte[]?> ReadAsync(Stream body, long? declaredLength, WebTransfer transfer)
    {
        if (declaredLength > Array.MaxLength) return null;
        using var buffer = new MemoryStream((int)Math.Min(declaredLength ?? 0, MaxPreallocation));
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), transfer.Cancellation)) > 0)
            {
                if (buffer.Length + read > Array.MaxLength) return null;
                buffer.Write(chunk, 0, read);
                transfer.AddReceived(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        // A buffer filled exactly to its capacity is handed over as it is, sparing a copy of a large bundle.
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }
}
