namespace Brim.Host.Net;

/// <summary>The reply of the first JSON time service: {"data": {"t": milliseconds}}.</summary>
public sealed class TaobaoTimestamp
{
    public TaobaoTimestampInternalData? data;
}
