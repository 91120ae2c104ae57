using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// The dependency manifest of a bundle set: for every bundle of the set, the full list of bundles it needs open
/// first, direct and indirect. The lists keep the bundler's order: every bundle comes after the bundles it itself
/// depends on, so opening a list front to back never opens a bundle before its own dependencies.
/// </summary>
/// <remarks>
/// Stored as JSON, <c>{"bundles":{"ui":["fonts","textures"],"fonts":[],...}}</c>: each bundle of the set (the
/// manifest bundle itself excepted) with its full dependency list.
/// </remarks>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly Dictionary<string, string[]> _dependencies;
    private readonly string[] _bundles;

    private AssetBundleManifest(string name, Dictionary<string, string[]> dependencies)
    {
        Name = name;
        _dependencies = dependencies;
        _bundles = dependencies.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The full dependency list of a bundle; empty for a bundle the manifest does not know.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        bundleName is not null && _dependencies.TryGetValue(bundleName, out var dependencies) ? [.. dependencies] : [];

    /// <summary>Every bundle of the set, in ordinal order of their names.</summary>
    public string[] GetAllAssetBundles() => [.. _bundles];

    /// <summary>
    /// Reads a manifest. Its names become file names in the bundle folder, so a name that is not a plain bundle
    /// name, or a dependency the manifest does not list as a bundle, refuses the whole manifest.
    /// </summary>
    internal static AssetBundleManifest FromJson(string name, string json)
    {
        ManifestDocument document;
        try
        {
            document = JsonSerializer.Deserialize<ManifestDocument>(json, BundleJson.Options)
                ?? throw new InvalidDataException("the manifest is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the manifest is malformed: {e.Message}", e);
        }
        foreach (var (bundle, dependencies) in document.Bundles)
        {
            if (!BundleNaming.IsValidBundleName(bundle)) throw new InvalidDataException($"the manifest lists the invalid bundle name '{bundle}'.");
            foreach (var dependency in dependencies)
            {
                if (dependency == bundle || !document.Bundles.ContainsKey(dependency))
                    throw new InvalidDataException($"the manifest makes '{bundle}' depend on '{dependency}', which is not another bundle of the set.");
            }
        }
        return new AssetBundleManifest(name, new Dictionary<string, string[]>(document.Bundles, StringComparer.Ordinal));
    }

    private sealed record ManifestDocument(Dictionary<string, string[]> Bundles);
}
