namespace Brim.Testing;

/// <summary>A misbehaviour that the resource server can show on one URL.</summary>
public abstract record ServerFault
{
    /// <summary>Answers this status with a short text body instead of the file.</summary>
    public sealed record Status(int Code) : ServerFault;

    /// <summary>Answers 200 with an HTML page, as a captive portal or a misconfigured proxy does.</summary>
    public sealed record HtmlPage : ServerFault;

    /// <summary>Announces the whole length, sends half of the body, then drops the connection.</summary>
    public sealed record CloseMidBody : ServerFault;

    /// <summary>Sends the headers, then nothing more until the client gives up.</summary>
    public sealed record StallAfterHeaders : ServerFault;

    /// <summary>Sends the first half of the file as if it were the whole of it (a consistent, shorter answer).</summary>
    public sealed record TruncatedBody : ServerFault;

    /// <summary>Sends bytes of the right length that are not the file's.</summary>
    public sealed record WrongBytes : ServerFault;

    /// <summary>Sends the file in small pieces at about this rate.</summary>
    public sealed record Slow(int BytesPerSecond) : ServerFault;
}
