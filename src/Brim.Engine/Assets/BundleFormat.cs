namespace Brim.Engine;

/// <summary>
/// The fixed names of the bundle file format, shared by the bundler (its only writer) and the engine (its only
/// reader). A bundle is a ZIP archive: one entry per asset under its asset path, plus the catalog entry.
/// </summary>
public static class BundleFormat
{
    /// <summary>
    /// The catalog's entry. Asset paths never have a segment that starts with '.', so no asset can take this name;
    /// the name stays an ordinary file name, so standard ZIP tools can also extract it.
    /// </summary>
    public const string CatalogEntryName = ".catalog.json";

    /// <summary>The one catalog layout there is; a bundle written in another is refused rather than guessed at.</summary>
    public const int CatalogFormat = 1;

    /// <summary>The asset path of the dependency manifest inside the manifest bundle.</summary>
    public const string ManifestAssetPath = "AssetBundleManifest";
}
