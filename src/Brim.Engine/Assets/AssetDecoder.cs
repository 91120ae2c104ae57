namespace Brim.Engine;

/// <summary>What each asset kind becomes once its stored bytes are read.</summary>
internal static class AssetDecoder
{
    /// <summary>The engine type an asset of the kind is loaded as.</summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Font => typeof(Font),
        AssetKind.Template => typeof(ObjectTemplate),
        AssetKind.Scene => typeof(SceneDocument),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind."),
    };

    /// <summary>
    /// Builds the asset of an entry with bytes of its own (every kind but sprites). Bytes that do not hold what the
    /// kind needs raise.
    /// </summary>
    public static EngineObject Decode(CatalogEntry entry, byte[] bytes) => entry.Kind switch
    {
        AssetKind.Text => new TextAsset(entry.Path, bytes),
        AssetKind.Texture => Texture.FromPng(entry.Path, bytes),
        AssetKind.Audio => AudioClip.FromBytes(entry.Path, bytes, entry.Audio ?? throw new InvalidDataException("it has no audio format.")),
        AssetKind.Font => Font.FromTtf(entry.Path, bytes),
        AssetKind.Template => ObjectTemplate.FromJson(entry.Path, BundleJson.Utf8Text(bytes)),
        AssetKind.Scene => SceneDocument.FromJson(entry.Path, BundleJson.Utf8Text(bytes)),
        AssetKind.Manifest => AssetBundleManifest.FromJson(entry.Path, BundleJson.Utf8Text(bytes)),
        _ => throw new ArgumentOutOfRangeException(nameof(entry), entry.Kind, "Sprites have no bytes of their own."),
    };
}
