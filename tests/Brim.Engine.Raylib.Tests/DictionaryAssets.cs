/*
 * Keeps assets by exact, case-sensitive path and returns null when the path is unknown or the
 * asset is not of the expected type.
 */
namespace Brim.Engine.Raylib.Tests;

/// <summary>Assets for a template, by path, without a bundle.</summary>
internal sealed class DictionaryAssets : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public DictionaryAssets Add(string path, EngineObject asset)
    {
        // Adding a path again replaces its asset.
        _assets[path] = asset;
        return this;
    }

    public EngineObject? Resolve(string assetPath, Type expected) =>
        _assets.TryGetValue(assetPath, out var asset) && expected.IsInstanceOfType(asset) ? asset : null;
}
