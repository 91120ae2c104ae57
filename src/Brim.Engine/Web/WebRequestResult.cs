namespace Brim.Engine;

/// <summary>How a web request ended. Scripts and logs print these names, so they are part of the contract.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A 2xx answer (or a local file) was received in full.</summary>
    Success,

    /// <summary>
    /// The exchange itself failed: the address could not be reached or is not allowed, the connection was refused,
    /// reset or closed early, nothing arrived within the inactivity limit, or the request was aborted.
    /// </summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx; its body is still readable.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be held, such as a body larger than the largest array.</summary>
    DataProcessingError,
}
