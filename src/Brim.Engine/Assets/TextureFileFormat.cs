namespace Brim.Engine;

/// <summary>The encoded file a <see cref="Texture"/> keeps until the renderer decodes it.</summary>
public enum TextureFileFormat
{
    Png,
    Jpeg,
}
