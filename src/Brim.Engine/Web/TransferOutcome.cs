namespace Brim.Engine;

/// <summary>The end of one transfer: its result, the error text for anything but success, and the body received.</summary>
internal sealed record TransferOutcome(WebRequestResult Result, string? Error, byte[] Body)
{
    public static readonly TransferOutcome Aborted = new(WebRequestResult.ConnectionError, "Request aborted", []);

    public static TransferOutcome Success(byte[] body) => new(WebRequestResult.Success, null, body);

    public static TransferOutcome ConnectionFailed(string error) => new(WebRequestResult.ConnectionError, error, []);

    public static TransferOutcome TooLarge() =>
        new(WebRequestResult.DataProcessingError, $"The response is larger than {Array.MaxLength} bytes and cannot be held.", []);
}
