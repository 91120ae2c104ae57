using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// One walk over a canvas tree, or one subtree of it, that turns it into draw commands: rect transforms are laid
/// out from the top down, groups multiply their alpha in, masks push and pop clips, and each graphic adds its
/// (kept) geometry moved to the screen. UI space (y up) becomes the draw list's screen space (y down) here. Every
/// object visited is recorded in <paramref name="nodes"/>, its commands counted from <paramref name="commandBase"/>;
/// a walk that gets no <paramref name="graphics"/> list draws again a subtree whose draw order stands.
/// </summary>
internal readonly struct CanvasBuilder(
    List<DrawCommand> commands, List<Graphic>? graphics, List<ScreenRect> clips, float screenHeight, CanvasNodes nodes, int commandBase)
{
    public void Visit(Transform t, in Matrix4x4 world, Rect rect, float alpha, int parent)
    {
        var index = nodes.Begin(t, parent, world, rect, alpha, commandBase + commands.Count);
        var graphic = GraphicOf(t);
        Mask? mask = null;
        var clipRect = false;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true }:
                    clipRect = true;
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }

        // A mask clips to its graphic's rectangle; without a graphic it has nothing to clip with.
        var clip = clipRect || (mask is not null && graphic is not null);
        if (graphic is not null)
        {
            if (graphics is not null)
            {
                graphic.Depth = graphics.Count;
                graphics.Add(graphic);
            }
            if (alpha > 0f && (mask is null || mask.ShowMaskGraphic))
            {
                // A graphic that is not maskable draws outside the clips in force: they are lifted around it.
                var lift = graphic is MaskableGraphic { Maskable: false } && clips.Count > 0;
                if (lift) for (var i = 0; i < clips.Count; i++) commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
                graphic.Emit(this, world, rect, alpha);
                if (lift) foreach (var c in clips) commands.Add(PushClipCommand(c));
            }
        }
        ScreenRect? pushed = null;
        if (clip)
        {
            var bounds = BoundsOf(world, rect);
            clips.Add(bounds);
            commands.Add(PushClipCommand(bounds));
            pushed = bounds;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            Place(child, world, rect, out var childWorld, out var childRect);
            Visit(child, childWorld, childRect, alpha, index);
        }

        if (clip)
        {
            clips.RemoveAt(clips.Count - 1);
            commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
        }
        nodes.End(index, commandBase + commands.Count, pushed);
    }

    /// <summary>The graphic an object draws: its first one that is enabled, when the object is active.</summary>
    public static Graphic? GraphicOf(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) return graphic;
        }
        return null;
    }

    /// <summary>Where a child stands under a parent drawn with <paramref name="parentWorld"/> in <paramref name="parentRect"/>.</summary>
    public static void Place(Transform child, in Matrix4x4 parentWorld, Rect parentRect, out Matrix4x4 world, out Rect rect)
    {
        Vector3 local;
        if (child is RectTransform r)
        {
            rect = r.ComputeRect(parentRect.Size);
            local = r.ComputeLocalPosition(parentRect);
        }
        else
        {
            rect = Rect.Zero;
            local = child.LocalPosition;
        }
        world = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
            * Matrix4x4.CreateTranslation(local) * parentWorld;
    }

    private static DrawCommand PushClipCommand(ScreenRect clip) => new() { Kind = DrawCommandKind.PushClip, Quad = Quad.FromRect(clip) };

    /// <summary>A point of UI world space on the screen (y down).</summary>
    public Vector2 ToScreen(Vector3 world) => new(world.X, screenHeight - world.Y);

    /// <summary>A local rectangle moved to the screen: its top-left corner (in UI space) first.</summary>
    public Quad QuadOf(in Matrix4x4 world, Rect local) => new(
        ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), world)),
        ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), world)),
        ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), world)),
        ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), world)));

    /// <summary>The screen bounds of a local rectangle.</summary>
    public ScreenRect BoundsOf(in Matrix4x4 world, Rect local)
    {
        var q = QuadOf(world, local);
        var minX = MathF.Min(MathF.Min(q.TopLeft.X, q.TopRight.X), MathF.Min(q.BottomRight.X, q.BottomLeft.X));
        var maxX = MathF.Max(MathF.Max(q.TopLeft.X, q.TopRight.X), MathF.Max(q.BottomRight.X, q.BottomLeft.X));
        var minY = MathF.Min(MathF.Min(q.TopLeft.Y, q.TopRight.Y), MathF.Min(q.BottomRight.Y, q.BottomLeft.Y));
        var maxY = MathF.Max(MathF.Max(q.TopLeft.Y, q.TopRight.Y), MathF.Max(q.BottomRight.Y, q.BottomLeft.Y));
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    public void Sprite(Quad quad, Texture? texture, ScreenRect uv, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Quad = quad, Texture = texture, Uv = uv, Color = color });

    /// <summary>Clips what follows (within the masks in force) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(ScreenRect clip) => commands.Add(PushClipCommand(clip));

    public void PopClip() => commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });

    public void Glyphs(Font font, float size, ReadOnlyMemory<GlyphPlacement> glyphs) =>
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Glyphs, Font = font, FontSize = size, Glyphs = glyphs });
}
