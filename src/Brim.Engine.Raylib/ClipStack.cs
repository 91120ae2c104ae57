using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib;

/// <summary>A whole-pixel rectangle, as the scissor test takes it.</summary>
internal readonly record struct PixelClip(int X, int Y, int Width, int Height);

/// <summary>
/// The clips in force while one frame is drawn. Each push is intersected with the clip already in force, so a
/// nested mask never shows more than its parents.
/// </summary>
internal sealed class ClipStack
{
    private PixelClip[] _clips = new PixelClip[8];

    public int Depth { get; private set; }

    /// <summary>The clip in force, or null when nothing is clipped.</summary>
    public PixelClip? Current => Depth == 0 ? null : _clips[Depth - 1];

    /// <summary>Pushes the rectangle's bounds (to whole pixels, intersected with the current clip) and returns the result.</summary>
    public PixelClip Push(in Quad bounds)
    {
        var left = Round(MathF.Min(MathF.Min(bounds.TopLeft.X, bounds.TopRight.X), MathF.Min(bounds.BottomRight.X, bounds.BottomLeft.X)));
        var right = Round(MathF.Max(MathF.Max(bounds.TopLeft.X, bounds.TopRight.X), MathF.Max(bounds.BottomRight.X, bounds.BottomLeft.X)));
        var top = Round(MathF.Min(MathF.Min(bounds.TopLeft.Y, bounds.TopRight.Y), MathF.Min(bounds.BottomRight.Y, bounds.BottomLeft.Y)));
        var bottom = Round(MathF.Max(MathF.Max(bounds.TopLeft.Y, bounds.TopRight.Y), MathF.Max(bounds.BottomRight.Y, bounds.BottomLeft.Y)));
        if (Current is { } outer)
        {
            left = Math.Max(left, outer.X);
            top = Math.Max(top, outer.Y);
            right = Math.Min(right, outer.X + outer.Width);
            bottom = Math.Min(bottom, outer.Y + outer.Height);
        }
        var clip = new PixelClip(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        if (Depth == _clips.Length) Array.Resize(ref _clips, Depth * 2);
        _clips[Depth++] = clip;
        return clip;
    }

    /// <summary>Pops the innermost clip; a pop without a push is ignored.</summary>
    public void Pop()
    {
        if (Depth > 0) Depth--;
    }

    public void Clear() => Depth = 0;

    // Out-of-range and non-finite edges saturate, so a huge or broken rectangle clips to nothing or everything
    // rather than wrapping around.
    private static int Round(float value) =>
        float.IsNaN(value) ? 0 : (int)Math.Clamp(MathF.Round(value), int.MinValue / 2, int.MaxValue / 2);
}
