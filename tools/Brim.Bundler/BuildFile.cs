using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brim.Bundler;

/// <summary>The build file: what the bundle set is called and versioned as, and which content goes into which bundle.</summary>
/// <param name="Game">The game identifier: the first folder of the resource server's tree.</param>
/// <param name="Version">The version text, major.minor.build.</param>
/// <param name="AssetDate">Carried into the version file as it is.</param>
/// <param name="Platforms">The platforms the set is built for: "Android", "iOS" or both.</param>
/// <param name="Bundles">The content bundles and what each holds.</param>
/// <param name="Sprites">Sprites cut from the textures of the bundles.</param>
public sealed record BuildFile(
    string Game,
    string Version,
    IReadOnlyList<string> Platforms,
    IReadOnlyList<BundleRule> Bundles,
    string? AssetDate = null,
    IReadOnlyList<SpriteDeclaration>? Sprites = null)
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // A misspelt key would otherwise be dropped without a word and leave its setting at the default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks a build file; anything wrong with it raises a <see cref="BundleBuildException"/> naming it.</summary>
    public static BuildFile Load(string path)
    {
        if (!File.Exists(path)) throw new BundleBuildException($"{path}: the build file does not exist.");
        BuildFile? build;
        try
        {
            using var stream = File.OpenRead(path);
            build = JsonSerializer.Deserialize<BuildFile>(stream, Options);
        }
        catch (JsonException e)
        {
            throw new BundleBuildException($"{path}: the build file is malformed: {e.Message}", e);
        }
        if (build is null) throw new BundleBuildException($"{path}: the build file holds no settings.");
        BuildFileRules.Check(build, path);
        return build;
    }
}

/// <summary>One content bundle of the build file.</summary>
/// <param name="Name">The bundle's file name.</param>
/// <param name="Include">
/// What the bundle holds, relative to <paramref name="Root"/>: a file, a folder (everything under it), or a glob
/// pattern of files ('*' and '?' within one name, '**' for any number of folders).
/// </param>
/// <param name="Root">The folder of the content folder that patterns and asset paths are relative to; the content folder itself when absent.</param>
/// <param name="Exclude">Files, folders or globs left out of what <paramref name="Include"/> selects.</param>
public sealed record BundleRule(string Name, IReadOnlyList<string> Include, string? Root = null, IReadOnlyList<string>? Exclude = null);

/// <summary>A sprite cut from a texture; it goes into the bundle of its texture.</summary>
/// <param name="Path">The sprite's own asset path.</param>
/// <param name="Texture">The asset path of the texture.</param>
/// <param name="Rect">x, y, width, height in pixels from the image's top-left corner; the whole image when absent.</param>
/// <param name="Pivot">x, y relative to the rectangle, (0, 0) its top-left corner; its centre when absent.</param>
public sealed record SpriteDeclaration(string Path, string Texture, IReadOnlyList<int>? Rect = null, IReadOnlyList<float>? Pivot = null);
