using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib;

/// <summary>
/// Where one rasterised glyph sits in its atlas, and how its bitmap is placed against the pen position (the
/// glyph's origin on the x axis, the top of the line box on the y axis), in pixels of the atlas's size.
/// </summary>
internal readonly record struct AtlasGlyph(int Page, ScreenRect Uv, int Width, int Height, int OffsetX, int OffsetY)
{
    /// <summary>A glyph with nothing to draw: a space, or a code point the font does not have.</summary>
    public static AtlasGlyph Empty => new(-1, default, 0, 0, 0, 0);

    public bool IsEmpty => Page < 0;
}
