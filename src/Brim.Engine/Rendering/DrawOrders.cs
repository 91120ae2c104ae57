namespace Brim.Engine.Rendering;

/// <summary>
/// The bands of <see cref="IDrawContributor.DrawOrder"/>: every camera's world drawing lies below 0, every canvas
/// at 0 or above, so screen-space UI always covers the world.
/// </summary>
public static class DrawOrders
{
    /// <summary>Camera depths beyond this (either way) draw as if they were this.</summary>
    public const int CameraDepthLimit = 1_000_000;

    /// <summary>The lowest order a canvas may use.</summary>
    public const int FirstCanvas = 0;

    /// <summary>
    /// A camera's order from its depth: deeper cameras (higher depth) draw later, all of them below
    /// <see cref="FirstCanvas"/>. Depths compare by their whole part.
    /// </summary>
    public static int ForCamera(float depth)
    {
        var whole = (int)Math.Clamp(MathF.Floor(depth), -CameraDepthLimit, CameraDepthLimit);
        return whole - CameraDepthLimit - 1;
    }
}
