namespace Brim.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay within the width.</summary>
    Wrap,
    /// <summary>Lines run on past the edge.</summary>
    Overflow,
}

/// <summary>What text does at the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit wholly are shown.</summary>
    Truncate,
    /// <summary>Every line is shown, also those past the edge.</summary>
    Overflow,
}

/// <summary>A laid-out glyph in the text's local space: the pen position at its line's ascender line.</summary>
internal readonly record struct LaidGlyph(int CodePoint, float X, float Top, float Advance, int CharacterIndex, Color Color, bool HasColor);

/// <summary>The settings that shape a text's layout.</summary>
internal readonly record struct TextSettings(
    FontMetrics Metrics, float FontSize, float LineSpacing, TextAnchor Alignment, HorizontalWrapMode Wrap, VerticalWrapMode Vertical);

/// <summary>
/// Lays out text from the font's own metrics. Lines break at explicit line breaks, after spaces (Latin words stay
/// whole) and between any two CJK characters, except before closing and after opening punctuation; a word wider than
/// the line breaks where it must. Trailing spaces do not count towards a line's width.
/// </summary>
/// <remarks>
/// Vertical metrics: a line is <see cref="FontMetrics.LineHeight"/> high (ascender to descender plus the line gap);
/// each following line starts <c>LineHeight × lineSpacing</c> lower. The text's height is one line height plus
/// that advance for every further line.
/// </remarks>
internal sealed class TextLayout
{
    private readonly List<(int Start, int End, float Width)> _lines = new();
    private float[] _advances = [];
    private LaidGlyph[] _glyphs = [];

    public int GlyphCount { get; private set; }

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public int LineCount { get; private set; }

    /// <summary>The widest line after the latest arrangement.</summary>
    public float Width { get; private set; }

    /// <summary>The height of the lines after the latest arrangement.</summary>
    public float Height { get; private set; }

    /// <summary>Forgets the layout: no lines, no glyphs.</summary>
    public void Clear()
    {
        _lines.Clear();
        GlyphCount = 0;
        LineCount = 0;
        Width = 0;
        Height = 0;
    }

    /// <summary>Breaks the characters into lines for a width (unbounded with <see cref="HorizontalWrapMode.Overflow"/>) and measures them.</summary>
    public void Measure(List<TextCharacter> text, in TextSettings settings, float width)
    {
        BreakLines(text, settings, settings.Wrap == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        Width = 0;
        foreach (var line in _lines) Width = MathF.Max(Width, line.Width);
        LineCount = _lines.Count;
        Height = BlockHeight(settings, LineCount);
        GlyphCount = 0;
    }

    /// <summary>Lays the characters out in a rectangle: lines, alignment, truncation and glyph positions.</summary>
    public void Arrange(List<TextCharacter> text, in TextSettings settings, Rect rect)
    {
        Measure(text, settings, rect.Width);
        var lineHeight = settings.Metrics.LineHeight(settings.FontSize);
        var advance = lineHeight * settings.LineSpacing;
        var shown = _lines.Count;
        if (settings.Vertical == VerticalWrapMode.Truncate)
        {
            shown = 0;
            const float slack = 0.01f;
            while (shown < _lines.Count && BlockHeight(settings, shown + 1) <= rect.Height + slack) shown++;
        }
        LineCount = shown;
        Height = BlockHeight(settings, shown);
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + Height * 0.5f,
            _ => rect.YMin + Height,
        };

        if (_glyphs.Length < text.Count) _glyphs = new LaidGlyph[Math.Max(text.Count, _glyphs.Length * 2)];
        GlyphCount = 0;
        var counted = 0; // characters before the current line, line breaks left out
        var lineStart = 0;
        for (var l = 0; l < shown; l++)
        {
            var (start, end, width) = _lines[l];
            for (var i = lineStart; i < start; i++) if (text[i].CodePoint != '\n') counted++;
            lineStart = end;
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            var lineTop = top - l * advance;
            for (var i = start; i < end; i++)
            {
                var c = text[i];
                if (!IsBlank(c.CodePoint))
                    _glyphs[GlyphCount++] = new LaidGlyph(c.CodePoint, x, lineTop, _advances[i], counted, c.Color, c.HasColor);
                if (c.CodePoint != '\n') counted++;
                x += _advances[i];
            }
        }
    }

    /// <summary>The characters that count for revealing (everything but line breaks).</summary>
    public static int CountCharacters(List<TextCharacter> text)
    {
        var count = 0;
        foreach (var c in text) if (c.CodePoint != '\n') count++;
        return count;
    }


    private static float BlockHeight(in TextSettings settings, int lines)
    {
        if (lines == 0) return 0f;
        var lineHeight = settings.Metrics.LineHeight(settings.FontSize);
        return lineHeight + (lines - 1) * lineHeight * settings.LineSpacing;
    }

    private void BreakLines(List<TextCharacter> text, in TextSettings settings, float maxWidth)
    {
        _lines.Clear();
        var n = text.Count;
        if (_advances.Length < n) _advances = new float[Math.Max(n, _advances.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            var cp = text[i].CodePoint;
            _advances[i] = cp == '\n' ? 0f : settings.Metrics.Advance(cp, settings.FontSize);
        }
        if (n == 0) return;

        const float slack = 0.001f;
        var start = 0;
        var x = 0f;
        var lastBreak = -1; // where a new line may start, after the line start
        for (var i = 0; i < n; i++)
        {
            var cp = text[i].CodePoint;
            if (cp == '\n')
            {
                AddLine(text, start, i);
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            if (x + _advances[i] > maxWidth + slack && i > start && !IsSpace(cp))
            {
                var at = lastBreak > start ? lastBreak : i;
                AddLine(text, start, at);
                start = at;
                x = 0f;
                for (var j = start; j < i; j++) x += _advances[j];
                lastBreak = -1;
            }
            x += _advances[i];
            if (i + 1 < n && CanBreakBetween(cp, text[i + 1].CodePoint)) lastBreak = i + 1;
        }
        AddLine(text, start, n);
    }

    private void AddLine(List<TextCharacter> text, int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && IsSpace(text[visibleEnd - 1].CodePoint)) visibleEnd--;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++) width += _advances[i];
        _lines.Add((start, end, width));
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0;

    private static bool IsBlank(int cp) => IsSpace(cp) || cp < 0x20;

    private static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(before)) return !IsSpace(after);
        if (!IsCjk(before) && !IsCjk(after)) return false;
        return !NoBreakBefore(after) && !NoBreakAfter(before) && !IsSpace(after);
    }

    /// <summary>Ideographs, kana, Hangul, CJK punctuation and full-width forms: text that breaks between any two characters.</summary>
    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF   // radicals, CJK punctuation, kana, bopomofo, CJK ideographs and extension A
            or >= 0xAC00 and <= 0xD7AF  // Hangul syllables
            or >= 0xF900 and <= 0xFAFF  // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F  // vertical forms
            or >= 0xFF00 and <= 0xFFEF  // full-width and half-width forms
            or >= 0x20000 and <= 0x3FFFF; // supplementary ideographs

    // Closing punctuation and marks that may not begin a line.
    private static bool NoBreakBefore(int cp) =>
        cp is '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '》' or '」' or '』' or '】' or '〕' or '〉' or '’' or '”'
            or '…' or '—' or '・' or '～' or '％' or '·' or ',' or '.' or ';' or ':' or '?' or '!' or ')' or ']' or '}' or '%';

    // Opening punctuation that may not end a line.
    private static bool NoBreakAfter(int cp) =>
        cp is '（' or '《' or '「' or '『' or '【' or '〔' or '〈' or '‘' or '“' or '(' or '[' or '{';
}
