namespace Brim.Engine.Raylib;

/// <summary>
/// One glyph atlas per font and pixel size. An atlas is released when its font is destroyed, or when it has not
/// been drawn from for a while (text whose size is animated would otherwise leave an atlas behind per size).
/// </summary>
internal sealed class GlyphAtlases : IDisposable
{
    /// <summary>Frames an atlas may go undrawn before it is released: ten seconds at the default frame rate.</summary>
    public const int UnusedFrameLimit = 600;

    private readonly Dictionary<Key, GlyphAtlas> _atlases = new();
    private readonly List<Key> _released = new();

    public int Count => _atlases.Count;

    /// <summary>The pixel size glyphs are rasterised at for a pixel height: whole pixels, within the atlas limit.</summary>
    private static int PixelSizeFor(float pixelHeight) => (int)Math.Clamp(MathF.Round(pixelHeight), 1f, GlyphAtlas.MaxPixelSize);

    /// <summary>
    /// The atlas for glyphs of a font at a pixel height (ascender to descender, the size raylib rasterises by),
    /// created empty on first use and stamped as used in this frame.
    /// </summary>
    public GlyphAtlas For(Font font, float pixelHeight, long frame)
    {
        var key = new Key(font, PixelSizeFor(pixelHeight));
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(font, key.PixelSize);
            _atlases.Add(key, atlas);
        }
        atlas.LastUsedFrame = frame;
        return atlas;
    }

    /// <summary>Releases the atlases of destroyed fonts and those unused since long before this frame.</summary>
    public void ReleaseStale(long frame)
    {
        foreach (var (key, atlas) in _atlases)
        {
            if (!key.Font.IsDestroyed && frame - atlas.LastUsedFrame <= UnusedFrameLimit) continue;
            atlas.Dispose();
            _released.Add(key);
        }
        foreach (var key in _released) _atlases.Remove(key);
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }

    /// <summary>Fonts are told apart by identity, whatever equality engine objects define.</summary>
    private readonly struct Key(Font font, int pixelSize) : IEquatable<Key>
    {
        public Font Font { get; } = font;
        public int PixelSize { get; } = pixelSize;

        public bool Equals(Key other) => ReferenceEquals(Font, other.Font) && PixelSize == other.PixelSize;

        public override bool Equals(object? obj) => obj is Key other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Font), PixelSize);
    }
}
