using System.Numerics;

namespace Brim.Engine.Rendering;

/// <summary>An axis-aligned rectangle in screen pixels: origin at the top left, y growing downwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

/// <summary>Four screen-space corners in pixels (y down), clockwise from the top left; rotation and scale are already applied.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad FromRect(ScreenRect r) =>
        new(new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom));
}

public enum DrawCommandKind
{
    /// <summary>A textured (or, without a texture, solid) quad.</summary>
    Sprite,
    /// <summary>Glyphs of one font at one size, each at its own place and colour.</summary>
    Glyphs,
    /// <summary>Clip everything after this to a rectangle (intersected with the clip already in force).</summary>
    PushClip,
    /// <summary>Restore the clip in force before the matching push.</summary>
    PopClip,
}

/// <summary>
/// One glyph to draw: its code point, the pen position (x at the glyph's origin, y at the top of its line box)
/// in screen pixels, and its colour.
/// </summary>
public readonly record struct GlyphPlacement(int CodePoint, Vector2 Position, Color Color);

/// <summary>
/// One drawing step. Everything is resolved in the engine (layout, nine-slicing, fill, canvas-group alpha, camera
/// projection), so a backend only draws quads and glyphs and keeps a clip stack.
/// </summary>
public readonly struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    /// <summary>Sprite: where to draw. PushClip: the clip rectangle (its bounds are used).</summary>
    public Quad Quad { get; init; }

    /// <summary>
    /// Sprite: the part of the texture, in normalised coordinates with the origin at the image's top left. X and Y
    /// belong to the quad's top-left corner, Right and Bottom to the opposite one; a negative width or height
    /// mirrors the texture on the quad.
    /// </summary>
    public ScreenRect Uv { get; init; }

    /// <summary>Sprite: the texture, or null for a solid colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Sprite: the tint, alpha included.</summary>
    public Color Color { get; init; }

    /// <summary>Glyphs: the font.</summary>
    public Font? Font { get; init; }

    /// <summary>Glyphs: the size in pixels.</summary>
    public float FontSize { get; init; }

    public ReadOnlyMemory<GlyphPlacement> Glyphs { get; init; }
}

/// <summary>What one frame draws, in order. The list is reused from frame to frame.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Add(in DrawCommand command) => _commands.Add(command);

    public void Sprite(Quad quad, Texture? texture, ScreenRect uv, Color color) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Quad = quad, Texture = texture, Uv = uv, Color = color });

    public void Glyphs(Font font, float size, ReadOnlyMemory<GlyphPlacement> glyphs) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Glyphs, Font = font, FontSize = size, Glyphs = glyphs });

    public void PushClip(ScreenRect clip) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Quad = Quad.FromRect(clip) });

    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
}
