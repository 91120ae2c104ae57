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
    /// <param name="border">
    /// The nine-slice borders in pixels, as left, bottom, right, top: the edges a sliced image keeps unstretched.
    /// </param>
    public Sprite(string name, Texture texture, PixelRect rect, Vector2 pivot, Vector4 border = default)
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
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || !float.IsFinite(border.X + border.Y + border.Z + border.W))
            throw new ArgumentOutOfRangeException(nameof(border), border, "The borders must be finite and not negative.");
        Border = border;
    }

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>The nine-slice borders in pixels: left (X), bottom (Y), right (Z) and top (W). Zero when the sprite has none.</summary>
    public Vector4 Border { get; }

    /// <summary>How many of the sprite's pixels span one world unit where a sprite renderer draws it.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        init => _pixelsPerUnit = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Pixels per unit must be a positive, finite number.");
    }

    private readonly float _pixelsPerUnit = DefaultPixelsPerUnit;

    public const float DefaultPixelsPerUnit = 100f;
}
