namespace Brim.Bundler;

/// <summary>What to build from where, and where to put it.</summary>
/// <param name="ContentFolder">The folder the build file's patterns are relative to.</param>
/// <param name="BuildFilePath">The build file.</param>
public sealed record BuildRequest(string ContentFolder, string BuildFilePath)
{
    /// <summary>
    /// A folder laid over the content folder: its files take the place of the content files at the same relative
    /// path, and its other files are added. None when null.
    /// </summary>
    public string? OverlayFolder { get; init; }

    /// <summary>The packaged-assets folder: receives <c>Bundles/</c> with the bundles and <c>version.json</c>.</summary>
    public string? PackagedFolder { get; init; }

    /// <summary>The resource server's root: receives <c>{game}/{platform}/version.json</c> and <c>{game}/{platform}/{version}/Bundles/</c>.</summary>
    public string? ServerFolder { get; init; }

    /// <summary>Build for this one of the build file's platforms only; all of them when null.</summary>
    public string? Platform { get; init; }
}

/// <summary>What a build wrote.</summary>
/// <param name="Version">The version text of the set.</param>
/// <param name="Platforms">The platforms built.</param>
/// <param name="Bundles">The content bundles and the index bundle; each platform's set adds its manifest bundle.</param>
/// <param name="AssetCount">The assets in the content bundles.</param>
public sealed record BuildResult(string Version, IReadOnlyList<string> Platforms, IReadOnlyList<string> Bundles, int AssetCount);
