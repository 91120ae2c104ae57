/*
 * Turns a build file and its content folders into the checked content of each bundle plus the
 * dependency lists. Make selects and classifies the files, inspects each one, cuts the declared
 * sprites, then reads the references in templates and scenes to learn which bundle needs which.
 * The order matters: texture sizes must be known before sprites are cut, and sprites must join the
 * list before the lookup by path is built, so that documents can refer to them.
 */
using System.Numerics;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>The checked content of a bundle set: each content bundle's assets and each bundle's full dependency list.</summary>
internal sealed record BundlePlan(
    IReadOnlyDictionary<string, IReadOnlyList<SourceAsset>> Bundles,
    IReadOnlyDictionary<string, string[]> Dependencies)
{
    /// <summary>
    /// Enumerated afresh on each read. The index bundle is not among these assets, though it has an
    /// entry in Dependencies.
    /// </summary>
    public IEnumerable<SourceAsset> Assets => Bundles.Values.SelectMany(a => a);

    /// <summary>
    /// Selects, classifies and checks the content of a build file, and works out the dependencies. Every bad
    /// input raises a <see cref="BundleBuildException"/> naming the file at fault.
    /// </summary>
    public static BundlePlan Make(string contentFolder, string? overlayFolder, BuildFile build, string buildFilePath)
    {
        var assets = ContentSelector.Select(contentFolder, overlayFolder, build, buildFilePath).Select(AssetClassifier.Classify).ToList();
        // Must come before the dictionary of textures below, which would fail on a repeated path
        // without naming the files.
        ThrowOnDuplicatePaths(assets);
        var textureSizes = new Dictionary<string, (int Width, int Height)>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (ContentInspector.Check(asset) is { } size) textureSizes[asset.AssetPath] = size;
        }
        var textures = assets.Where(a => a.Kind == AssetKind.Texture).ToDictionary(a => a.AssetPath, StringComparer.Ordinal);
        assets.AddRange((build.Sprites ?? []).Select(s => Cut(s, textures, textureSizes, buildFilePath)));
        // Now with the sprites, whose paths may clash with each other's or a file's.
        ThrowOnDuplicatePaths(assets);

        var byPath = assets.ToDictionary(a => a.AssetPath, StringComparer.Ordinal);
        // The index bundle is registered too, so that it gets a dependency list of its own.
        var dependencies = new BundleDependencies(build.Bundles.Select(b => b.Name).Append(BundleSetNames.Index));
        // Only the first reason for a pair of bundles is kept, so the ordinal order makes a cycle
        // message the same on every run.
        foreach (var document in assets.Where(a => a.Kind is AssetKind.Template or AssetKind.Scene).OrderBy(a => a.AssetPath, StringComparer.Ordinal))
        {
            foreach (var reference in DocumentReferences.Read(document.Origin))
            {
                if (!byPath.TryGetValue(reference, out var target))
                    throw new BundleBuildException($"{document.Origin}: the document refers to the asset '{reference}', which no bundle holds.");
                // A reference inside the document's own bundle is ignored by Add, but its target
                // has still been checked to exist.
                dependencies.Add(document.Bundle, target.Bundle, $"{document.Origin} refers to '{reference}' of bundle '{target.Bundle}'");
            }
        }

        var bundles = build.Bundles.ToDictionary(
            b => b.Name,
            b => (IReadOnlyList<SourceAsset>)assets.Where(a => a.Bundle == b.Name).OrderBy(a => a.AssetPath, StringComparer.Ordinal).ToList(),
            StringComparer.Ordinal);
        return new BundlePlan(bundles, dependencies.FullLists());
    }

    /// <summary>
    /// Makes a sprite asset without bytes of its own. It goes into the bundle of its texture, and
    /// its origin is the build file, where it is declared.
    /// </summary>
    private static SourceAsset Cut(
        SpriteDeclaration sprite,
        Dictionary<string, SourceAsset> textures,
        Dictionary<string, (int Width, int Height)> sizes,
        string buildFilePath)
    {
        if (!textures.TryGetValue(sprite.Texture, out var texture))
            throw new BundleBuildException($"{buildFilePath}: the sprite '{sprite.Path}' is cut from '{sprite.Texture}', which is not a texture of any bundle.");
        // Cannot miss: Check returned a size for every texture or threw.
        var (width, height) = sizes[sprite.Texture];
        // Without a rect of exactly four numbers the sprite covers the whole texture: 0, 0, 64, 32
        // for one of 64x32.
        var rect = sprite.Rect is [var x, var y, var w, var h] ? new PixelRect(x, y, w, h) : new PixelRect(0, 0, width, height);
        if (!rect.FitsWithin(width, height))
            throw new BundleBuildException($"{buildFilePath}: the sprite '{sprite.Path}' has the rect {rect.X}, {rect.Y}, {rect.Width}, {rect.Height}, which does not fit inside the {width}x{height} texture '{sprite.Texture}'.");
        var pivot = sprite.Pivot is [var px, var py] ? new Vector2(px, py) : new Vector2(0.5f, 0.5f);
        return new SourceAsset(sprite.Path, AssetKind.Sprite, texture.Bundle, buildFilePath) { Sprite = new SpriteCut(sprite.Texture, rect, pivot) };
    }

    /// <summary>
    /// Compares paths ordinally, so names differing only in case do not clash. The first clashing
    /// path is reported, with each origin that gives it.
    /// </summary>
    private static void ThrowOnDuplicatePaths(List<SourceAsset> assets)
    {
        foreach (var group in assets.GroupBy(a => a.AssetPath, StringComparer.Ordinal))
        {
            if (group.Count() < 2) continue;
            var origins = group.Select(a => $"{a.Origin} (bundle '{a.Bundle}')").ToList();
            throw new BundleBuildException($"{origins[0]}: the asset path '{group.Key}' is also given by {string.Join(" and ", origins.Skip(1))}.");
        }
    }
}
