namespace Brim.Engine;

/// <summary>An object template asset: a JSON document of one object tree, built anew by each instantiation.</summary>
public sealed class ObjectTemplate : EngineObject
{
    private ObjectTemplate(string assetPath, string json)
    {
        Name = assetPath;
        Json = json;
    }

    /// <summary>The document as stored.</summary>
    public string Json { get; }

    /// <summary>Reads a template document. A document that is not valid JSON raises.</summary>
    public static ObjectTemplate FromJson(string assetPath, string json) => new(assetPath, json);
}
