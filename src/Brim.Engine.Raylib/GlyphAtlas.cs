using System.Numerics;
using System.Runtime.InteropServices;
using Brim.Engine.Rendering;
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised the first time they are drawn.
/// </summary>
/// <remarks>
/// raylib's own fonts hold only the code points they were built with and show '?' for the rest, and building one
/// again for every new code point costs more with every glyph already seen. Here only the new code points of a
/// run are rasterised (all of them in one pass), and they are written into free space of the atlas pages.
/// </remarks>
internal sealed class GlyphAtlas : IDisposable
{
    /// <summary>Larger text is drawn scaled up from glyphs of this size, so one glyph never outgrows a page.</summary>
    public const int MaxPixelSize = 256;

    // Transparent pixels right of and below every glyph, so filtering never samples a neighbour.
    private const int Gap = 2;

    private readonly Font _font;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly HashSet<int> _newInRun = new();
    private readonly List<int> _pending = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly int _pageSize;
    private byte[] _pixels = new byte[1024];
    private bool _unreadable;

    public GlyphAtlas(Font font, int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixelSize, MaxPixelSize);
        _font = font;
        PixelSize = pixelSize;
        _pageSize = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)pixelSize * 32), 512u, 2048u);
    }

    public int PixelSize { get; }

    /// <summary>Code points rasterised so far, the empty ones included.</summary>
    public int GlyphCount => _glyphs.Count;

    public int PageCount => _pages.Count;

    /// <summary>The frame this atlas was last drawn from; atlases left unused are released.</summary>
    public long LastUsedFrame { get; set; }

    public uint PageTextureId(int page) => _pages[page].Texture.Id;

    /// <summary>Rasterises the code points of the run that the atlas does not hold yet.</summary>
    public void AddMissing(ReadOnlySpan<GlyphPlacement> run)
    {
        foreach (ref readonly var glyph in run)
            if (!_glyphs.ContainsKey(glyph.CodePoint) && _newInRun.Add(glyph.CodePoint)) _pending.Add(glyph.CodePoint);
        if (_pending.Count == 0) return;
        try
        {
            Rasterise();
        }
        finally
        {
            _pending.Clear();
            _newInRun.Clear();
        }
    }

    /// <summary>The glyph of a code point added before; an empty glyph for one never added.</summary>
    public AtlasGlyph Get(int codePoint) => _glyphs.TryGetValue(codePoint, out var glyph) ? glyph : AtlasGlyph.Empty;

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    private unsafe void Rasterise()
    {
        var codePoints = CollectionsMarshal.AsSpan(_pending);
        GlyphInfo* infos = null;
        if (!_unreadable)
        {
            fixed (byte* file = _font.Bytes)
            fixed (int* points = codePoints)
                infos = Raylib_cs.Raylib.LoadFontData(file, _font.Bytes.Length, PixelSize, points, codePoints.Length, FontType.Default);
            if (infos == null)
            {
                _unreadable = true;
                EngineLog.Error($"The font '{_font.Name}' could not be read; its text is not drawn.");
            }
        }
        try
        {
            for (var i = 0; i < codePoints.Length; i++)
                _glyphs[codePoints[i]] = infos == null ? AtlasGlyph.Empty : Place(infos[i]);
        }
        finally
        {
            if (infos != null) Raylib_cs.Raylib.UnloadFontData(infos, codePoints.Length);
        }
    }

    private unsafe AtlasGlyph Place(in GlyphInfo info)
    {
        var image = info.Image;
        // A code point the font lacks comes back without a bitmap: it is drawn as nothing, never as a stand-in.
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
            return AtlasGlyph.Empty;
        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        if (!coverage.ContainsAnyExcept((byte)0)) return AtlasGlyph.Empty;

        if (!TryAllocate(image.Width + Gap, image.Height + Gap, out var page, out var x, out var y))
        {
            EngineLog.Error($"The glyph U+{info.Value:X4} of '{_font.Name}' at {PixelSize}px does not fit an atlas page; it is not drawn.");
            return AtlasGlyph.Empty;
        }
        var length = coverage.Length * 2;
        if (_pixels.Length < length) _pixels = new byte[BitOperations.RoundUpToPowerOf2((uint)length)];
        for (var i = 0; i < coverage.Length; i++)
        {
            _pixels[2 * i] = 255;
            _pixels[2 * i + 1] = coverage[i];
        }
        _pages[page].Write(x, y, image.Width, image.Height, _pixels.AsSpan(0, length));
        var size = (float)_pageSize;
        var uv = new ScreenRect(x / size, y / size, image.Width / size, image.Height / size);
        return new AtlasGlyph(page, uv, image.Width, image.Height, info.OffsetX, info.OffsetY);
    }

    private bool TryAllocate(int width, int height, out int page, out int x, out int y)
    {
        page = _pages.Count - 1;
        if (page >= 0 && _pages[page].TryPlace(width, height, out x, out y)) return true;
        _pages.Add(AtlasPage.Create(_pageSize));
        page = _pages.Count - 1;
        return _pages[page].TryPlace(width, height, out x, out y);
    }
}
