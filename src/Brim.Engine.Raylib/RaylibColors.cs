using RayColor = Raylib_cs.Color;

namespace Brim.Engine.Raylib;

/// <summary>The engine's colours (0 to 1 per channel) as raylib's bytes.</summary>
internal static class RaylibColors
{
    public static RayColor From(Color color) => new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    private static byte Channel(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
