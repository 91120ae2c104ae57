namespace Brim.Engine.Tests;

/// <summary>Assets by asset path, standing in for the bundles the real resolver reads from.</summary>
public sealed class DictionaryAssets : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public T Add<T>(string assetPath, T asset) where T : EngineObject
    {
        _assets[assetPath] = asset;
        return asset;
    }

    public EngineObject? Resolve(string assetPath, Type expected) =>
        _assets.TryGetValue(assetPath, out var asset) && expected.IsInstanceOfType(asset) ? asset : null;
}
