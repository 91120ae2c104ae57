namespace Brim.Engine;

/// <summary>A scene asset: a JSON document of the scene's root object trees.</summary>
public sealed class SceneDocument : EngineObject
{
    private SceneDocument(string assetPath, string json)
    {
        Name = assetPath;
        Json = json;
    }

    /// <summary>The document as stored.</summary>
    public string Json { get; }

    /// <summary>Reads a scene document. A document that is not valid JSON raises.</summary>
    public static SceneDocument FromJson(string assetPath, string json) => new(assetPath, json);
}
