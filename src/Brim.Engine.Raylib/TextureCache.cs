using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's textures: each PNG or JPEG file is decoded and uploaded on its first draw, and released
/// once the engine has destroyed its texture (for example when its bundle is unloaded with its objects).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // A texture that cannot be decoded is remembered as failed, so its error is logged once rather than every frame.
    private readonly Dictionary<Texture, Texture2D?> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _released = new();

    public int Count => _uploaded.Count;

    /// <summary>The GPU texture of an engine texture, uploading it first if needed; false when it cannot be decoded.</summary>
    public bool TryGet(Texture texture, out uint textureId)
    {
        if (!_uploaded.TryGetValue(texture, out var uploaded))
        {
            uploaded = Upload(texture);
            _uploaded.Add(texture, uploaded);
        }
        textureId = uploaded?.Id ?? 0;
        return uploaded is not null;
    }

    /// <summary>Releases the GPU copies of textures the engine has destroyed.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var (texture, uploaded) in _uploaded)
        {
            if (!texture.IsDestroyed) continue;
            if (uploaded is { } gpu) Raylib_cs.Raylib.UnloadTexture(gpu);
            _released.Add(texture);
        }
        foreach (var texture in _released) _uploaded.Remove(texture);
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var uploaded in _uploaded.Values)
            if (uploaded is { } gpu) Raylib_cs.Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }

    private static Texture2D? Upload(Texture texture)
    {
        var (fileType, formatName) = texture.Format == TextureFileFormat.Jpeg ? (".jpg", "JPEG") : (".png", "PNG");
        var image = Raylib_cs.Raylib.LoadImageFromMemory(fileType, texture.Bytes);
        unsafe
        {
            if (image.Data == null)
            {
                EngineLog.Error($"The texture '{texture.Name}' could not be decoded as a {formatName} image; it is not drawn.");
                return null;
            }
        }
        try
        {
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (gpu.Id == 0)
            {
                EngineLog.Error($"The texture '{texture.Name}' ({image.Width}x{image.Height}) could not be uploaded; it is not drawn.");
                return null;
            }
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            // Sprites cut from a sheet sit beside other sprites: sampling across the edge must not wrap around.
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
