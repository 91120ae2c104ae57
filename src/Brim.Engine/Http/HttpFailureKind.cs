namespace Brim.Engine;

/// <summary>Why an HTTP package request failed.</summary>
public enum HttpFailureKind
{
    /// <summary>The server answered with a status other than 200 to 299 or 304.</summary>
    Status,

    /// <summary>No exchange took place or it broke off: a refused connection, a reset, a TLS failure.</summary>
    Connection,

    TimedOut,

    Aborted,

    /// <summary>The answer was a success but its body is not an image the engine can hold.</summary>
    NotAnImage,
}
