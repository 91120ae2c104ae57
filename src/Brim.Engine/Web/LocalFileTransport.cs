namespace Brim.Engine;

/// <summary>Reads a local file as a web request would download it: in the background, counting bytes as they come.</summary>
internal static class LocalFileTransport
{
    /// <summary>Reported for a successful read, so a caller that checks the status treats it as an HTTP success would.</summary>
    private const long ReadStatus = 200;

    // The content goes into `target` when one is given, else it is held in memory.
    public static async Task RunAsync(string path, WebTransfer transfer, string? target)
    {
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
            var outcome = target is not null
                ? await BodyReader.SaveAsync(file, target, transfer)
                : await BodyReader.ReadAsync(file, file.Length, transfer) is { } data ? TransferOutcome.Success(data) : TransferOutcome.TooLarge();
            if (outcome.Result == WebRequestResult.Success) transfer.PublishHead(ResponseHead.None with { StatusCode = ReadStatus });
            transfer.Complete(outcome);
        }
        catch (OperationCanceledException)
        {
            // Only an abort cancels a file read, and it has completed the transfer already.
        }
        catch (Exception e)
        {
            // Any failure ends the transfer: one left unfinished would keep its caller polling forever.
            transfer.Complete(TransferOutcome.ConnectionFailed($"Cannot read '{path}': {e.Message}"));
        }
    }
}
