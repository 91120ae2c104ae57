namespace Brim.Host.Net;

public sealed class TaobaoTimestampInternalData
{
    /// <summary>Milliseconds since the Unix epoch; a JSON number keeps its digits as written.</summary>
    public string? t;
}
