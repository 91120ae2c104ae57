using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>One asset as the catalog describes it.</summary>
internal sealed record CatalogEntry(string Path, AssetKind Kind, AudioFormat? Audio = null, SpriteLayout? Sprite = null);

/// <summary>Where a sprite lies: the texture of the same bundle it is cut from, its pixels there, and its pivot.</summary>
internal sealed record SpriteLayout(string TexturePath, PixelRect Rect, Vector2 Pivot);

/// <summary>
/// A bundle's catalog: every asset's path and kind, with the per-kind facts the asset's bytes do not carry.
/// Every asset but a sprite has an entry of its own under its path; a sprite is a region of a texture entry.
/// </summary>
internal sealed class BundleCatalog
{
    private readonly Dictionary<string, CatalogEntry> _entries;

    private BundleCatalog(List<CatalogEntry> entries)
    {
        _entries = entries.ToDictionary(e => e.Path, StringComparer.Ordinal);
        AssetPaths = entries.Select(e => e.Path).ToArray();
    }

    /// <summary>The asset paths in the catalog's order.</summary>
    public IReadOnlyList<string> AssetPaths { get; }

    public bool TryGet(string assetPath, [MaybeNullWhen(false)] out CatalogEntry entry) => _entries.TryGetValue(assetPath, out entry);

    /// <summary>
    /// Reads and checks the catalog of an open archive, no larger than <paramref name="maxBytes"/>; any fault raises
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static BundleCatalog Read(ZipArchive archive, long maxBytes)
    {
        var catalogEntry = archive.GetEntry(BundleFormat.CatalogEntryName)
            ?? throw new InvalidDataException($"it has no catalog entry '{BundleFormat.CatalogEntryName}'.");
        CatalogDocument document;
        try
        {
            document = JsonSerializer.Deserialize<CatalogDocument>(BundleEntryReader.ReadAll(catalogEntry, maxBytes), BundleJson.Options)
                ?? throw new InvalidDataException("its catalog is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"its catalog is malformed: {e.Message}", e);
        }
        if (document.Format != BundleFormat.CatalogFormat)
            throw new InvalidDataException($"its catalog has format {document.Format}; this engine reads format {BundleFormat.CatalogFormat}.");

        var entries = document.Assets.Select(ToEntry).ToList();
        var kinds = new Dictionary<string, AssetKind>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!kinds.TryAdd(entry.Path, entry.Kind)) throw new InvalidDataException($"its catalog lists '{entry.Path}' twice.");
        }
        foreach (var entry in entries)
        {
            if (entry.Sprite is { } sprite)
            {
                if (!kinds.TryGetValue(sprite.TexturePath, out var kind) || kind != AssetKind.Texture)
                    throw new InvalidDataException($"its catalog cuts the sprite '{entry.Path}' from '{sprite.TexturePath}', which is not a texture of the bundle.");
            }
            else if (archive.GetEntry(entry.Path) is null)
            {
                throw new InvalidDataException($"its catalog lists '{entry.Path}', which the archive does not hold.");
            }
        }
        return new BundleCatalog(entries);
    }

    private static CatalogEntry ToEntry(CatalogAsset asset)
    {
        if (!BundleNaming.IsValidAssetPath(asset.Path)) throw new InvalidDataException($"its catalog lists the invalid asset path '{asset.Path}'.");
        var kind = Word<AssetKind>(asset.Kind, "kind", asset.Path);
        return kind switch
        {
            AssetKind.Audio => new CatalogEntry(asset.Path, kind, Audio: asset.Audio is { } audio
                ? Word<AudioFormat>(audio, "audio format", asset.Path)
                : throw new InvalidDataException($"its catalog gives the audio clip '{asset.Path}' no format.")),
            AssetKind.Sprite => new CatalogEntry(asset.Path, kind, Sprite: SpriteOf(asset)),
            _ => new CatalogEntry(asset.Path, kind),
        };
    }

    // Kinds and formats are their names in camel case, matched exactly: an enum parser would also take other
    // letter cases, numbers and comma-joined combinations.
    private static T Word<T>(string word, string what, string path) where T : struct, Enum =>
        Words<T>.ByName.TryGetValue(word, out var value)
            ? value
            : throw new InvalidDataException($"its catalog gives '{path}' the unknown {what} '{word}'.");

    private static class Words<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName =
            Enum.GetValues<T>().ToDictionary(v => JsonNamingPolicy.CamelCase.ConvertName(v.ToString()), StringComparer.Ordinal);
    }

    private static SpriteLayout SpriteOf(CatalogAsset asset)
    {
        if (asset is not { Texture: { } texture, Rect: [var x, var y, var width, var height], Pivot: [var px, var py] })
            throw new InvalidDataException($"its catalog gives the sprite '{asset.Path}' no texture, rectangle of four numbers and pivot of two.");
        return new SpriteLayout(texture, new PixelRect(x, y, width, height), new Vector2(px, py));
    }

    private sealed record CatalogDocument(int Format, IReadOnlyList<CatalogAsset> Assets);

    private sealed record CatalogAsset(
        string Path,
        string Kind,
        string? Audio = null,
        string? Texture = null,
        int[]? Rect = null,
        float[]? Pivot = null);
}
