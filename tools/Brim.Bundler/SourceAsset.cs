using System.Numerics;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>
/// One asset of the set as the bundler will write it. <see cref="Origin"/> is the content file it is read from,
/// or for assets without a file of their own (sprites, the bundler's own files) the file that declared it.
/// </summary>
internal sealed record SourceAsset(string AssetPath, AssetKind Kind, string Bundle, string Origin)
{
    public AudioFormat? Audio { get; init; }

    /// <summary>Where a sprite is cut from; sprites have no bytes of their own.</summary>
    public SpriteCut? Sprite { get; init; }

    /// <summary>Bytes the bundler made itself (the index, the manifest); null when they are read from <see cref="Origin"/>.</summary>
    public byte[]? Generated { get; init; }

    public bool HasBytes => Sprite is null;
}

/// <summary>A sprite's texture, pixels and pivot.</summary>
internal sealed record SpriteCut(string TexturePath, PixelRect Rect, Vector2 Pivot);
