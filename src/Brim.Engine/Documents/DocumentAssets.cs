namespace Brim.Engine;

/// <summary>
/// Where documents find the assets they refer to when the caller names no resolver: by default the bundles that
/// are open, which the loader opens (dependencies first) before it builds a template.
/// </summary>
public static class DocumentAssets
{
    public static IAssetResolver? Resolver { get; set; } = AssetBundle.OpenBundles;
}
