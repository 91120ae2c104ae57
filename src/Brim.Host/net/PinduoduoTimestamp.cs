namespace Brim.Host.Net;

/// <summary>The reply of the second JSON time service: {"server_time": milliseconds}.</summary>
public sealed class PinduoduoTimestamp
{
    /// <summary>Milliseconds since the Unix epoch; a JSON number keeps its digits as written.</summary>
    public string? server_time;
}
