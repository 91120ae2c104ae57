namespace Brim.Engine;

/// <summary>An object template asset: a JSON document of one object tree, built anew by each instantiation.</summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly ObjectNode _root;

    private ObjectTemplate(string assetPath, string json, ObjectNode root)
    {
        Name = assetPath;
        Json = json;
        _root = root;
    }

    /// <summary>The document as stored.</summary>
    public string Json { get; }

    /// <summary>
    /// Reads a template document. A document that is not valid JSON, breaks the document structure, or does not
    /// hold exactly one root object raises a <see cref="FormatException"/>. Component kinds and fields are checked
    /// when the template is instantiated.
    /// </summary>
    public static ObjectTemplate FromJson(string assetPath, string json)
    {
        var roots = DocumentReader.Read(assetPath, json);
        if (roots.Count != 1)
            throw new FormatException($"'{assetPath}' is not a valid template: it holds {roots.Count} root objects, and a template holds exactly one.");
        return new ObjectTemplate(assetPath, json, roots[0]);
    }

    /// <summary>Builds a new tree with assets from <see cref="DocumentAssets.Resolver"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, DocumentAssets.Resolver);

    /// <summary>
    /// Builds a new tree in the open scene, or under <paramref name="parent"/> with its local values. References
    /// inside the document point into the new tree; asset references are resolved through <paramref name="assets"/>.
    /// Creation callbacks run inside this call once every field is set; an inactive root runs them when first
    /// activated. A component kind or field the engine does not know is reported with its path and left out.
    /// </summary>
    public SceneObject Instantiate(Transform? parent, IAssetResolver? assets) =>
        TreeBuilder.Build(Name, [_root], parent, assets)[0];
}
