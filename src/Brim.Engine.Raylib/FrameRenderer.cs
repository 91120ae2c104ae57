using Brim.Engine.Rendering;
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>Draws one frame's draw list with raylib: quads, glyph runs and the clip stack.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly ScreenRect WholeTexture = new(0f, 0f, 1f, 1f);

    private readonly ClipStack _clips = new();
    private readonly HashSet<Font> _unmeasurable = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public TextureCache Textures { get; } = new();

    public GlyphAtlases Atlases { get; } = new();

    /// <summary>Draws the list; call between raylib's begin and end of drawing.</summary>
    public void Draw(DrawList list)
    {
        _frame++;
        // Mirrored sprites arrive with their corners in the other winding; in 2D nothing is a back face. Culling
        // stays off: the batch is only drawn at the end of the frame, under whatever state is in force then.
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.Sprite:
                    DrawSprite(command);
                    break;
                case DrawCommandKind.Glyphs:
                    DrawGlyphs(command);
                    break;
                case DrawCommandKind.PushClip:
                    Scissor(_clips.Push(command.Quad));
                    break;
                case DrawCommandKind.PopClip:
                    _clips.Pop();
                    if (_clips.Current is { } outer) Scissor(outer);
                    else Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
        // A list with unbalanced pushes must not leave its clip on the next frame.
        if (_clips.Depth > 0) Raylib_cs.Raylib.EndScissorMode();
        _clips.Clear();
        Textures.ReleaseDestroyed();
        Atlases.ReleaseStale(_frame);
    }

    public void Dispose()
    {
        Textures.Dispose();
        Atlases.Dispose();
    }

    private void DrawSprite(in DrawCommand command)
    {
        uint textureId;
        // A sprite without a texture is a solid quad; one whose texture was destroyed has nothing left to show.
        if (command.Texture is null) textureId = Rlgl.GetTextureIdDefault();
        else if (!EngineObject.IsAlive(command.Texture) || !Textures.TryGet(command.Texture, out textureId)) return;
        var uv = command.Texture is null ? WholeTexture : command.Uv;
        QuadDrawer.Draw(textureId, command.Quad, uv, RaylibColors.From(command.Color));
    }

    private void DrawGlyphs(in DrawCommand command)
    {
        if (!EngineObject.IsAlive(command.Font) || !(command.FontSize > 0f) || float.IsInfinity(command.FontSize)) return;
        if (!TryPixelHeight(command.Font, command.FontSize, out var pixelHeight)) return;
        var run = command.Glyphs.Span;
        var atlas = Atlases.For(command.Font, pixelHeight, _frame);
        atlas.AddMissing(run);
        var scale = pixelHeight / atlas.PixelSize;
        foreach (ref readonly var placement in run)
        {
            var glyph = atlas.Get(placement.CodePoint);
            if (glyph.IsEmpty) continue;
            // Whole-pixel corners keep glyphs drawn at their own size as crisp as they were rasterised.
            var x = MathF.Round(placement.Position.X + glyph.OffsetX * scale);
            var y = MathF.Round(placement.Position.Y + glyph.OffsetY * scale);
            var quad = Quad.FromRect(new ScreenRect(x, y, glyph.Width * scale, glyph.Height * scale));
            QuadDrawer.Draw(atlas.PageTextureId(glyph.Page), quad, glyph.Uv, RaylibColors.From(placement.Color));
        }
    }

    /// <summary>
    /// Text sizes are em sizes, as the layout measures them; raylib rasterises by the height from the ascender to
    /// the descender line, so glyphs line up with the layout only at that height.
    /// </summary>
    private bool TryPixelHeight(Font font, float fontSize, out float pixelHeight)
    {
        pixelHeight = 0f;
        // A font that failed once is not read again every frame.
        if (_unmeasurable.Contains(font)) return false;
        try
        {
            pixelHeight = font.Metrics.PixelHeight(fontSize);
            return pixelHeight > 0f;
        }
        catch (InvalidDataException e)
        {
            _unmeasurable.Add(font);
            EngineLog.Error($"The font '{font.Name}' cannot be measured ({e.Message}); its text is not drawn.");
            return false;
        }
    }

    private static void Scissor(PixelClip clip) => Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
}
