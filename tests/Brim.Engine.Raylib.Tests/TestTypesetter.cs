using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// Lays a line of text out from the font's own advance widths, as the UI's text layout hands it to the renderer:
/// one placement per code point, the size an em size, pens at the glyph origins, y at the ascender line.
/// </summary>
internal static class TestTypesetter
{
    public static GlyphPlacement[] Line(Font font, string text, float size, Vector2 origin, Color color)
    {
        var placements = new List<GlyphPlacement>();
        var pen = origin.X;
        foreach (var rune in text.EnumerateRunes())
        {
            placements.Add(new GlyphPlacement(rune.Value, new Vector2(pen, origin.Y), color));
            pen += font.Metrics.Advance(rune.Value, size);
        }
        return placements.ToArray();
    }

    public static float Width(Font font, string text, float size) =>
        text.EnumerateRunes().Sum(r => font.Metrics.Advance(r.Value, size));
}
