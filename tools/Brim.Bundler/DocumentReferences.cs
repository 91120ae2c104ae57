using System.Text.Json;

namespace Brim.Bundler;

/// <summary>The asset references of a template or scene document: every <c>{"$asset": "path"}</c> object in it.</summary>
internal static class DocumentReferences
{
    public const string AssetKey = "$asset";

    // As deep and as strict as the engine's own document reader.
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = 256 };

    /// <summary>
    /// Reads a document and lists the asset paths it refers to, in document order. A document that is not strict
    /// JSON, or whose reference is not a text, raises a <see cref="BundleBuildException"/> naming the file.
    /// </summary>
    public static IReadOnlyList<string> Read(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var document = JsonDocument.Parse(stream, Options);
            var found = new List<string>();
            Collect(document.RootElement, file, found);
            return found;
        }
        catch (JsonException e)
        {
            throw new BundleBuildException($"{file}: the document is not valid JSON: {e.Message}", e);
        }
    }

    private static void Collect(JsonElement element, string file, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.NameEquals(AssetKey))
                    {
                        if (property.Value.ValueKind != JsonValueKind.String)
                            throw new BundleBuildException($"{file}: a \"{AssetKey}\" reference must be an asset path text, not the JSON {property.Value.ValueKind} it is.");
                        found.Add(property.Value.GetString()!);
                    }
                    else
                    {
                        Collect(property.Value, file, found);
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, file, found);
                break;
        }
    }
}
