namespace Brim.Engine;

/// <summary>A colour as four channels from 0 to 1: red, green, blue and alpha (1 is opaque).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
}

/// <summary>A colour as four channels from 0 to 255: red, green, blue and alpha (255 is opaque).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
