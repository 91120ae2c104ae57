using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// A region of a texture with a pivot, as UI images and sprite renderers draw it. Sprites cut from one image share
/// its texture object.
/// </summary>
public sealed class Sprite : EngineObject
{
    /// <param name="name">The sprite's name (its asset path when it comes from a bundle).</param>
    /// <param name="texture">The image the sprite is cut from.</param>
    /// <param name="rect">The sprite's pixels inside the texture, in image coordinates (top-left origin).</param>
    /// <param name="pivot">
    /// The point the sprite is placed and rotated by, relative to <paramref name="rect"/>: (0, 0) is its top-left
    /// corner, (1, 1) its bottom-right. It may lie outside the rectangle.
    /// </param>
    public Sprite(string name, Texture texture, PixelRect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsWithin(texture.Width, texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rectangle does not fit inside the {texture.Width}x{texture.Height} texture.");
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, "The pivot must be a finite point.");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }
}
