namespace Brim.Engine;

/// <summary>Resolves an asset reference against every bundle that is open, first match wins.</summary>
internal sealed class OpenBundleResolver : IAssetResolver
{
    public EngineObject? Resolve(string assetPath, Type expected)
    {
        foreach (var bundle in AssetBundle.LoadedInOrder)
        {
            if (!EngineObject.IsAlive(bundle)) continue;
            var asset = bundle.LoadAsset(assetPath, expected);
            if (EngineObject.IsAlive(asset)) return asset;
        }
        return null;
    }
}
