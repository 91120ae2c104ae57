using System.Buffers;

namespace Brim.Engine;

/// <summary>Reads a whole body into one array or into a file, counting each chunk on the transfer as it arrives.</summary>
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

    /// <summary>
    /// Writes the body into <paramref name="path"/> as it arrives, so memory does not grow with its size, and flushes
    /// it to the disk. A body that cannot be written ends as a data-processing error; whatever fails, the file is
    /// removed, so a failed request leaves nothing behind.
    /// </summary>
    public static async Task<TransferOutcome> SaveAsync(Stream body, string path, WebTransfer transfer)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        var writing = true;
        try
        {
            // Written synchronously: a chunk goes to the page cache in microseconds, and writes queued to the thread
            // pool would have it add threads for as long as a large body takes to arrive.
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                int read;
                writing = false;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), transfer.Cancellation)) > 0)
                {
                    writing = true;
                    file.Write(chunk, 0, read);
                    writing = false;
                    transfer.AddReceived(read);
                }
                writing = true;
                file.Flush(flushToDisk: true);
            }
            return TransferOutcome.Success([]);
        }
        catch (Exception e) when (writing && e is IOException or UnauthorizedAccessException)
        {
            Remove(path);
            return new TransferOutcome(WebRequestResult.DataProcessingError, $"Cannot write '{path}': {e.Message}", []);
        }
        catch
        {
            Remove(path);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about it here; the request's own failure is what its caller needs to hear.
        }
    }
}
