/*
 * Turns a map from bundle names to dependency lists into JSON bytes through JsonBytes. Sorting the
 * names makes the result independent of the dictionary's enumeration order, while each list keeps
 * the order it arrives in.
 */
namespace Brim.Bundler;

/// <summary>The dependency manifest: <c>{"bundles":{"name":[full dependency list], ...}}</c>, names in ordinal order.</summary>
internal static class ManifestWriter
{
    public static byte[] Write(IReadOnlyDictionary<string, string[]> dependencies) => JsonBytes.Write(json =>
    {
        json.WriteStartObject();
        json.WriteStartObject("bundles");
        foreach (var (bundle, list) in dependencies.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WriteStartArray(bundle);
            foreach (var dependency in list) json.WriteStringValue(dependency);
            json.WriteEndArray();
        }
        json.WriteEndObject();
        json.WriteEndObject();
    });
}
