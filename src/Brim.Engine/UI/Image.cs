using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the edges stretch along one axis, the centre along both.</summary>
    Sliced,
    /// <summary>The sprite repeated at its pixel size from the rectangle's bottom-left corner, the last row and column cut off.</summary>
    Tiled,
    /// <summary>A part of the sprite, from <see cref="Image.FillOrigin"/> by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>
/// The direction a filled image fills in. The draw list has no triangles, so the radial methods are drawn as a
/// vertical fill from the bottom.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>A UI element that draws a sprite (or, without one, a solid colour) over its rectangle.</summary>
public sealed class Image : MaskableGraphic
{
    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public const int OriginLeft = 0, OriginRight = 1;

    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public const int OriginBottom = 0, OriginTop = 1;

    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type = ImageType.Simple;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private FillMethod fillMethod = FillMethod.Horizontal;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private int fillOrigin;

    /// <summary>A tiled image beyond this many tiles is stretched instead, as a simple one.</summary>
    public const int MaxTiles = 4096;

    private readonly List<(Rect Local, ScreenRect Uv)> _quads = new(9);

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type { get => type; set => SetShape(ref type, value); }

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect { get => preserveAspect; set => SetShape(ref preserveAspect, value); }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => fillCenter; set => SetShape(ref fillCenter, value); }

    public FillMethod FillMethod { get => fillMethod; set => SetShape(ref fillMethod, value); }

    /// <summary>How much of a filled image shows, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => Math.Clamp(fillAmount, 0f, 1f);
        set => SetShape(ref fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Where the fill starts: <see cref="OriginLeft"/> or <see cref="OriginRight"/> horizontally, <see cref="OriginBottom"/> or <see cref="OriginTop"/> vertically.</summary>
    public int FillOrigin { get => fillOrigin; set => SetShape(ref fillOrigin, value); }

    /// <summary>True when a sliced image has borders to keep.</summary>
    public bool HasBorder => sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>The sprite's width in pixels (0 without a sprite): what a layout gives the image by preference.</summary>
    public float PreferredWidth => sprite?.Rect.Width ?? 0f;

    public float PreferredHeight => sprite?.Rect.Height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    private void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    private protected override void BuildGeometry(Rect rect)
    {
        _quads.Clear();
        var uv = SpriteUv();
        switch (type)
        {
            case ImageType.Sliced when HasBorder:
                BuildSliced(rect, uv);
                break;
            case ImageType.Tiled when sprite is not null && TileCount(rect) <= MaxTiles:
                BuildTiled(rect, uv);
                break;
            case ImageType.Filled:
                BuildFilled(AspectRect(rect), uv);
                break;
            default:
                Add(AspectRect(rect), uv);
                break;
        }
    }

    private protected override void Draw(in CanvasBuilder builder, in Matrix4x4 world, float alpha)
    {
        var tint = Tint(alpha);
        var texture = sprite?.Texture;
        foreach (var (local, uv) in _quads) builder.Sprite(builder.QuadOf(world, local), texture, uv, tint);
    }

    /// <summary>The sprite's part of its texture, normalised, from the image's top-left corner.</summary>
    private ScreenRect SpriteUv()
    {
        if (sprite is null) return new ScreenRect(0f, 0f, 1f, 1f);
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var r = sprite.Rect;
        return new ScreenRect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    private Rect AspectRect(Rect rect)
    {
        if (!preserveAspect || sprite is null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var spriteAspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > spriteAspect)
        {
            var width = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        var height = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }

    private void BuildSliced(Rect rect, ScreenRect uv)
    {
        var s = sprite!;
        var border = s.Border;
        float texW = s.Texture.Width, texH = s.Texture.Height;
        // Borders wider or higher than the rectangle shrink together so they still meet.
        float left = border.X, right = border.Z, bottom = border.Y, top = border.W;
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> x = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> y = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> u = [uv.X, uv.X + border.X / texW, uv.Right - border.Z / texW, uv.Right];
        // Texture rows run downwards: the rectangle's bottom edge is the sprite's last row.
        Span<float> v = [uv.Bottom, uv.Bottom - border.Y / texH, uv.Y + border.W / texH, uv.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter) continue;
                if (x[column + 1] - x[column] <= 0 || y[row + 1] - y[row] <= 0) continue;
                Add(Rect.MinMax(x[column], y[row], x[column + 1], y[row + 1]),
                    new ScreenRect(u[column], v[row + 1], u[column + 1] - u[column], v[row] - v[row + 1]));
            }
        }
    }

    private long TileCount(Rect rect)
    {
        var r = sprite!.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return 0;
        return (long)MathF.Ceiling(rect.Width / r.Width) * (long)MathF.Ceiling(rect.Height / r.Height);
    }

    private void BuildTiled(Rect rect, ScreenRect uv)
    {
        float tileW = sprite!.Rect.Width, tileH = sprite.Rect.Height;
        for (var y = rect.YMin; y < rect.YMax; y += tileH)
        {
            var h = MathF.Min(tileH, rect.YMax - y);
            for (var x = rect.XMin; x < rect.XMax; x += tileW)
            {
                var w = MathF.Min(tileW, rect.XMax - x);
                // A cut tile shows the sprite's left and bottom part; texture rows run downwards from the top.
                var uvH = uv.Height * (h / tileH);
                Add(new Rect(x, y, w, h), new ScreenRect(uv.X, uv.Bottom - uvH, uv.Width * (w / tileW), uvH));
            }
        }
    }

    private void BuildFilled(Rect rect, ScreenRect uv)
    {
        var amount = FillAmount;
        if (amount <= 0f) return;
        if (fillMethod == FillMethod.Horizontal)
        {
            var width = rect.Width * amount;
            var uvWidth = uv.Width * amount;
            if (fillOrigin == OriginRight)
                Add(new Rect(rect.XMax - width, rect.Y, width, rect.Height), uv with { X = uv.Right - uvWidth, Width = uvWidth });
            else
                Add(rect with { Width = width }, uv with { Width = uvWidth });
            return;
        }
        var height = rect.Height * amount;
        var uvHeight = uv.Height * amount;
        if (fillMethod == FillMethod.Vertical && fillOrigin == OriginTop)
            Add(new Rect(rect.X, rect.YMax - height, rect.Width, height), uv with { Height = uvHeight });
        else
            Add(rect with { Height = height }, uv with { Y = uv.Bottom - uvHeight, Height = uvHeight });
    }

    private void Add(Rect local, ScreenRect uv) => _quads.Add((local, uv));
}
