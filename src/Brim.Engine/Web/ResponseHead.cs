namespace Brim.Engine;

/// <summary>The status and headers of an answer, known before its body has arrived.</summary>
internal sealed record ResponseHead(long StatusCode, IReadOnlyDictionary<string, string> Headers)
{
    public static readonly ResponseHead None = new(0, new Dictionary<string, string>());
}
