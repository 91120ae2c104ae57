using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// Draws a sprite in the world, seen by every camera. The sprite's pivot sits at the transform's position; its size
/// in world units is its pixel size divided by the sprite's pixels per unit; the transform's rotation and scale
/// apply. Renderers draw in ascending <see cref="SortingOrder"/>; equal orders draw in the order they were enabled.
/// </summary>
public sealed class SpriteRenderer : ScriptComponent
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    [SerializeField] private int sortingOrder;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>The tint the sprite is drawn with, alpha included.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the sprite across the vertical line through its pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the sprite across the horizontal line through its pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            EngineRuntime.Current.Sprites.OrderChanged();
        }
    }

    /// <summary>When this renderer joined the drawn ones: breaks ties of <see cref="SortingOrder"/>.</summary>
    internal long EnabledSequence { get; set; }

    protected internal override void OnEnable() => EngineRuntime.Current.Sprites.Add(this);

    protected internal override void OnDisable() => EngineRuntime.Current.Sprites.Remove(this);

    internal void Draw(DrawList list, in OrthographicProjection projection)
    {
        if (!IsAlive(sprite)) return;
        var rect = sprite.Rect;
        var texture = sprite.Texture;
        var width = rect.Width / sprite.PixelsPerUnit;
        var height = rect.Height / sprite.PixelsPerUnit;
        // Sprite-local corners in world units, y up; the pivot is measured from the top left, y down.
        var left = -sprite.Pivot.X * width;
        var top = sprite.Pivot.Y * height;
        var right = left + width;
        var bottom = top - height;
        var mirror = new Vector3(flipX ? -1f : 1f, flipY ? -1f : 1f, 1f);
        var toWorld = Transform.LocalToWorldMatrix;

        var topLeft = Project(new Vector3(left, top, 0f) * mirror, toWorld, projection);
        var topRight = Project(new Vector3(right, top, 0f) * mirror, toWorld, projection);
        var bottomRight = Project(new Vector3(right, bottom, 0f) * mirror, toWorld, projection);
        var bottomLeft = Project(new Vector3(left, bottom, 0f) * mirror, toWorld, projection);
        var uv = new ScreenRect(
            (float)rect.X / texture.Width, (float)rect.Y / texture.Height,
            (float)rect.Width / texture.Width, (float)rect.Height / texture.Height);

        if (Cross(topRight - topLeft, bottomLeft - topLeft) < 0f)
        {
            // Mirrored on screen: swap the sides so the corners run clockwise again, and read the texture backwards.
            (topLeft, topRight) = (topRight, topLeft);
            (bottomLeft, bottomRight) = (bottomRight, bottomLeft);
            uv = uv with { X = uv.Right, Width = -uv.Width };
        }
        var quad = new Quad(topLeft, topRight, bottomRight, bottomLeft);
        if (IsOffScreen(quad, projection)) return;
        list.Sprite(quad, texture, uv, color);
    }

    private static Vector2 Project(Vector3 local, in Matrix4x4 toWorld, in OrthographicProjection projection)
    {
        var screen = projection.ToScreen(Vector3.Transform(local, toWorld));
        return new Vector2(screen.X, screen.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool IsOffScreen(in Quad q, in OrthographicProjection projection)
    {
        var minX = MathF.Min(MathF.Min(q.TopLeft.X, q.TopRight.X), MathF.Min(q.BottomRight.X, q.BottomLeft.X));
        var maxX = MathF.Max(MathF.Max(q.TopLeft.X, q.TopRight.X), MathF.Max(q.BottomRight.X, q.BottomLeft.X));
        var minY = MathF.Min(MathF.Min(q.TopLeft.Y, q.TopRight.Y), MathF.Min(q.BottomRight.Y, q.BottomLeft.Y));
        var maxY = MathF.Max(MathF.Max(q.TopLeft.Y, q.TopRight.Y), MathF.Max(q.BottomRight.Y, q.BottomLeft.Y));
        return maxX < 0f || maxY < 0f || minX > projection.ScreenWidth || minY > projection.ScreenHeight;
    }
}
