namespace Brim.Engine;

/// <summary>
/// The failure of an HTTP package request, raised where its outcome is awaited. It carries what the server
/// answered, when it answered at all.
/// </summary>
public sealed class HttpPackageException : Exception
{
    internal HttpPackageException(HttpFailureKind kind, int statusCode, string statusMessage, string body, Exception? inner = null)
        : base(Describe(kind, statusCode, statusMessage), inner)
    {
        Kind = kind;
        StatusCode = statusCode;
        StatusMessage = statusMessage;
        Body = body;
    }

    public HttpFailureKind Kind { get; }

    /// <summary>The answer's status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The answer's reason phrase, or what went wrong when no answer arrived.</summary>
    public string StatusMessage { get; }

    /// <summary>The answer's body as UTF-8 text; empty when there was none.</summary>
    public string Body { get; }

    private static string Describe(HttpFailureKind kind, int statusCode, string statusMessage) =>
        statusCode == 0 ? $"HTTP request failed ({kind}): {statusMessage}" : $"HTTP request failed ({kind}): {statusCode} {statusMessage}".TrimEnd();
}
