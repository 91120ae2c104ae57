namespace Brim.Engine;

/// <summary>A scene asset: a JSON document of the scene's root object trees.</summary>
public sealed class SceneDocument : EngineObject
{
    private readonly IReadOnlyList<ObjectNode> _roots;

    private SceneDocument(string assetPath, string json, IReadOnlyList<ObjectNode> roots)
    {
        Name = assetPath;
        Json = json;
        _roots = roots;
    }

    /// <summary>The document as stored.</summary>
    public string Json { get; }

    /// <summary>
    /// Reads a scene document. A document that is not valid JSON or breaks the document structure raises a
    /// <see cref="FormatException"/>. Component kinds and fields are checked each time the scene is built.
    /// </summary>
    public static SceneDocument FromJson(string assetPath, string json) => new(assetPath, json, DocumentReader.Read(assetPath, json));

    /// <summary>
    /// Makes the scene loadable by name: each load builds the document's roots anew in the scene being opened.
    /// Assets come from <paramref name="assets"/>, or when that is null from <see cref="DocumentAssets.Resolver"/>
    /// as it is at the time of the load.
    /// </summary>
    public void Register(SceneManager scenes, string sceneName, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(sceneName, () => TreeBuilder.Build(Name, _roots, null, assets ?? DocumentAssets.Resolver));
    }
}
