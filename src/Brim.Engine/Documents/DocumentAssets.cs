namespace Brim.Engine;

/// <summary>
/// Where documents find the assets they refer to when the caller names no resolver. The bundle layer sets this
/// once it has bundles open; until then asset references resolve to nothing (and say so in the log).
/// </summary>
public static class DocumentAssets
{
    public static IAssetResolver? Resolver { get; set; }
}
