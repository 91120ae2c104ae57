using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// A UI text label, laid out from its font's own metrics (see <see cref="TextLayout"/>) and drawn as one run of
/// glyphs (in bands under a vertical <see cref="TextGradient"/>). With rich text on, colour tags colour parts of it
/// (see <see cref="RichText"/>).
/// </summary>
/// <remarks>
/// The font size is the em size in pixels. Each glyph is placed by its pen position at its line's ascender line.
/// The layout is kept and done again only when the text, its settings or its rectangle change; revealing
/// characters (<see cref="MaxVisibleCharacters"/>) and colours do not lay it out again.
/// </remarks>
public sealed class Text : MaskableGraphic
{
    /// <summary>Where the program's default font is looked for, under the application folder, when none was set.</summary>
    public const string DefaultFontPath = "Fonts/wqy-microhei-subset.ttf";

    private static Font? _defaultFont;
    private static bool _defaultFontLooked;
    private static bool _noFontReported;

    [SerializeField] private Font? font;
    [SerializeField] private string text = "";
    [SerializeField] private int fontSize = 14;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private bool supportRichText = true;

    private readonly List<TextCharacter> _characters = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private GlyphPlacement[] _placed = [];
    private bool _parsed;
    private int _maxVisible = -1;
    private float _measuredWidthFor = float.NaN;
    private bool _measuredUnbounded;
    private Font? _layoutFont;

    /// <summary>
    /// The font of texts that name none. Unset, it is read once from <see cref="DefaultFontPath"/> under the
    /// application folder, when that file exists.
    /// </summary>
    public static Font? DefaultFont
    {
        get
        {
            if (_defaultFont is null && !_defaultFontLooked && EngineRuntime.IsRunning)
            {
                _defaultFontLooked = true;
                var path = Path.Combine(Application.ApplicationPath, DefaultFontPath);
                try
                {
                    if (File.Exists(path)) _defaultFont = Font.FromTtf(DefaultFontPath, File.ReadAllBytes(path));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    EngineLog.Error($"The default font '{path}' cannot be read: {e.Message}");
                }
            }
            return _defaultFont;
        }
        set
        {
            _defaultFont = value;
            _defaultFontLooked = value is not null;
        }
    }

    /// <summary>The text, markup included.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            TextChanged();
        }
    }

    /// <summary>The font set on this text (null: <see cref="DefaultFont"/> is used).</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            TextChanged();
        }
    }

    /// <summary>The em size in pixels.</summary>
    public int FontSize { get => fontSize; set => SetLayout(ref fontSize, Math.Max(0, value)); }

    public TextAnchor Alignment { get => alignment; set => SetLayout(ref alignment, value); }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => SetLayout(ref horizontalOverflow, value); }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => SetLayout(ref verticalOverflow, value); }

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => SetLayout(ref lineSpacing, value); }

    /// <summary>Whether colour tags are read (on) or shown as written (off).</summary>
    public bool SupportRichText
    {
        get => supportRichText;
        set
        {
            if (supportRichText == value) return;
            supportRichText = value;
            TextChanged();
        }
    }

    /// <summary>How many characters are drawn, from the start (line breaks not counted); -1 draws them all. The typewriter drives this.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set
        {
            value = Math.Max(-1, value);
            if (_maxVisible == value) return;
            _maxVisible = value;
            SetColorDirty();
        }
    }

    /// <summary>The characters of the text without its markup and line breaks: what a typewriter reveals.</summary>
    public int CharacterCount
    {
        get
        {
            EnsureParsed();
            return TextLayout.CountCharacters(_characters);
        }
    }

    /// <summary>The code point of the character at a place among <see cref="CharacterCount"/>, or -1 past the end.</summary>
    internal int CharacterAt(int index)
    {
        EnsureParsed();
        foreach (var c in _characters)
        {
            if (c.CodePoint == '\n') continue;
            if (index-- == 0) return c.CodePoint;
        }
        return -1;
    }

    /// <summary>The font in use: this text's own, else the default.</summary>
    public Font? EffectiveFont => IsAlive(font) ? font : DefaultFont;

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureMeasured(float.PositiveInfinity, unbounded: true);
            return _measure.Width;
        }
    }

    /// <summary>The height of the text wrapped at the current width (not wrapped when it overflows horizontally).</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureMeasured(RectTransform.Rect.Width, unbounded: false);
            return _measure.Height;
        }
    }

    /// <summary>Lines of the text in its rectangle, as of the latest layout (truncated lines left out).</summary>
    public int LineCount
    {
        get
        {
            EnsureLaidOut();
            return _layout.LineCount;
        }
    }

    /// <summary>Times the text was laid out in its rectangle: for tests of the caching.</summary>
    internal int LayoutCount => GeometryBuildCount;

    /// <summary>The laid-out glyphs in local space, laid out now when stale: for tests and effects.</summary>
    internal ReadOnlySpan<LaidGlyph> LaidGlyphs
    {
        get
        {
            EnsureLaidOut();
            return _layout.Glyphs;
        }
    }

    private protected override bool DrawsWhenTransparent => true;

    public override void SetVerticesDirty()
    {
        _measuredWidthFor = float.NaN;
        base.SetVerticesDirty();
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetAllDirty();
    }

    private void TextChanged()
    {
        _parsed = false;
        SetAllDirty();
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        RichText.Parse(text ?? "", supportRichText, _characters);
        _parsed = true;
    }

    private bool TrySettings(out TextSettings settings)
    {
        settings = default;
        var f = EffectiveFont;
        if (f is null)
        {
            if (!_noFontReported && _characters.Count > 0)
            {
                _noFontReported = true;
                EngineLog.Warning($"Text '{Name}' has no font and no default font is set; it draws nothing.");
            }
            return false;
        }
        FontMetrics metrics;
        try
        {
            metrics = f.Metrics;
        }
        catch (InvalidDataException e)
        {
            if (!ReferenceEquals(_layoutFont, f)) EngineLog.Error($"Text '{Name}' cannot use the font '{f.Name}': {e.Message}");
            _layoutFont = f;
            return false;
        }
        _layoutFont = f;
        settings = new TextSettings(metrics, fontSize, lineSpacing, alignment, horizontalOverflow, verticalOverflow);
        return true;
    }

    private void EnsureMeasured(float width, bool unbounded)
    {
        // Preferred sizes depend only on the text and its settings (and, wrapped, on the width).
        if (_measuredUnbounded == unbounded && (unbounded ? float.IsPositiveInfinity(_measuredWidthFor) : _measuredWidthFor == width)) return;
        EnsureParsed();
        if (!TrySettings(out var settings)) _measure.Clear();
        else _measure.Measure(_characters, unbounded ? settings with { Wrap = HorizontalWrapMode.Overflow } : settings, width);
        _measuredWidthFor = width;
        _measuredUnbounded = unbounded;
    }

    /// <summary>Lays the text out in its current rectangle, through the same kept geometry that drawing uses.</summary>
    private void EnsureLaidOut()
    {
        if (IsAlive(this)) EnsureGeometry(RectTransform.Rect);
    }

    private protected override void BuildGeometry(Rect rect)
    {
                EnsureParsed();
        if (TrySettings(out var settings)) _layout.Arrange(_characters, settings, rect);
        else _layout.Clear();
    }

    /// <summary>Most bands a vertical gradient is drawn in (see <see cref="Draw"/>).</summary>
    internal const int MaxGradientBands = 8;

    /// <remarks>
    /// A glyph has one colour in the draw list. With a gradient whose direction has a vertical part, the text is
    /// drawn once per horizontal band of its block (each clipped to its band and coloured for the band's middle), so
    /// a single line still shades from top to bottom; a purely horizontal gradient colours each glyph by its middle.
    /// </remarks>
    private protected override void Draw(in CanvasBuilder builder, in Matrix4x4 world, float alpha)
    {
        var f = _layoutFont;
        var glyphs = _layout.Glyphs;
        if (f is null || glyphs.Length == 0) return;
        // The run's size follows the vertical scale of the transform (the canvas's scale factor included).
        var scale = new Vector3(world.M21, world.M22, world.M23).Length();
        var metrics = f.Metrics;
        var cellHeight = (metrics.Ascender - metrics.Descender) * metrics.Scale(fontSize);

        var gradient = GetComponent<TextGradient>();
        if (gradient is null || !gradient.IsActiveAndEnabled)
        {
            EnsurePlacements(1, glyphs.Length);
            Run(builder, world, f, fontSize * scale, glyphs, alpha, null, default, float.NaN);
            return;
        }

        // The block of the glyph boxes, and the gradient's span over its corners.
        float left = float.PositiveInfinity, right = float.NegativeInfinity, top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var g in glyphs)
        {
            left = MathF.Min(left, g.X);
            right = MathF.Max(right, g.X + g.Advance);
            top = MathF.Max(top, g.Top);
            bottom = MathF.Min(bottom, g.Top - cellHeight);
        }
        var direction = gradient.Direction;
        if (MathF.Abs(direction.X) < 1e-4f) direction.X = 0f;
        if (MathF.Abs(direction.Y) < 1e-4f) direction.Y = 0f;
        var along = new Vector4(
            Vector2.Dot(new Vector2(left, bottom), direction), Vector2.Dot(new Vector2(left, top), direction),
            Vector2.Dot(new Vector2(right, bottom), direction), Vector2.Dot(new Vector2(right, top), direction));
        var from = MathF.Min(MathF.Min(along.X, along.Y), MathF.Min(along.Z, along.W));
        var span = MathF.Max(MathF.Max(along.X, along.Y), MathF.Max(along.Z, along.W)) - from;
        var shading = new Shading(gradient, direction, from, span);

        var bands = direction.Y == 0f ? 1 : Math.Clamp((int)MathF.Ceiling((top - bottom) * scale / 3f), 1, MaxGradientBands);
        EnsurePlacements(bands, glyphs.Length);
        if (bands == 1)
        {
            Run(builder, world, f, fontSize * scale, glyphs, alpha, shading, default, float.NaN);
            return;
        }
        var bandHeight = (top - bottom) / bands;
        for (var b = 0; b < bands; b++)
        {
            var bandTop = top - b * bandHeight;
            // The outer bands reach past the block, so no part of a glyph that overhangs its box is lost.
            var clipTop = b == 0 ? bandTop + cellHeight : bandTop;
            var clipBottom = b == bands - 1 ? bandTop - bandHeight - cellHeight : bandTop - bandHeight;
            builder.PushClip(builder.BoundsOf(world, Rect.MinMax(left - cellHeight, clipBottom, right + cellHeight, clipTop)));
            Run(builder, world, f, fontSize * scale, glyphs, alpha, shading, b, bandTop - bandHeight * 0.5f);
            builder.PopClip();
        }
    }

    private readonly record struct Shading(TextGradient Gradient, Vector2 Direction, float From, float Span)
    {
        public Color At(Vector2 point) => Gradient.Evaluate(Span > 0f ? (Vector2.Dot(point, Direction) - From) / Span : 0f);
    }

    /// <summary>Room for a run of every glyph in each of <paramref name="runs"/> runs: the buffer grows, it is never made anew for a frame.</summary>
    private void EnsurePlacements(int runs, int glyphs)
    {
        var needed = runs * glyphs;
        if (_placed.Length < needed) _placed = new GlyphPlacement[Math.Max(needed, _placed.Length * 2)];
    }

    /// <summary>Adds one run of the revealed glyphs, into its own part of the placement buffer (<paramref name="slot"/>).</summary>
    private void Run(in CanvasBuilder builder, in Matrix4x4 world, Font f, float size, ReadOnlySpan<LaidGlyph> glyphs, float alpha,
        Shading? shading, int slot, float shadeAtY)
    {
        var start = slot * glyphs.Length;
        var count = 0;
        var own = Color;
        var cellMiddle = f.Metrics.PixelHeight(fontSize) * 0.5f;
        foreach (var g in glyphs)
        {
            if (_maxVisible >= 0 && g.CharacterIndex >= _maxVisible) continue;
            var c = g.HasColor ? g.Color : own;
            if (shading is { } shade)
            {
                var y = float.IsNaN(shadeAtY) ? g.Top - cellMiddle : shadeAtY;
                var tint = shade.At(new Vector2(g.X + g.Advance * 0.5f, y));
                c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            }
            c = c with { A = c.A * alpha };
            if (c.A <= 0f) continue;
            var position = builder.ToScreen(Vector3.Transform(new Vector3(g.X, g.Top, 0f), world));
            _placed[start + count++] = new GlyphPlacement(g.CodePoint, position, c);
        }
        if (count > 0) builder.Glyphs(f, size, _placed.AsMemory(start, count));
    }
}
