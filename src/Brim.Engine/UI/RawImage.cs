using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>A UI element that draws a part of a texture (or, without one, a solid colour) over its rectangle.</summary>
public sealed class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    private Rect _local;

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetAllDirty();
        }
    }

    /// <summary>The part of the texture to draw, normalised, with the origin at the texture's bottom-left corner (y up, as UI space).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sizes the rectangle to the texture's pixels times the width and height of <see cref="UvRect"/>.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    private protected override void BuildGeometry(Rect rect) => _local = rect;

    private protected override void Draw(in CanvasBuilder builder, in Matrix4x4 world, float alpha)
    {
        var tint = Tint(alpha);
        // The draw list counts texture rows from the top.
        var uv = new ScreenRect(uvRect.X, 1f - uvRect.YMax, uvRect.Width, uvRect.Height);
        builder.Sprite(builder.QuadOf(world, _local), texture, uv, tint);
    }
}
