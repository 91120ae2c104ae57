using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brim.Engine;

/// <summary>How the catalog and the manifest are read: strictly, so a writer's mistake shows at once.</summary>
internal static class BundleJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>UTF-8 text of a stored document; a leading byte-order mark is not part of it.</summary>
    public static string Utf8Text(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
