/*
 * Checks how Text measures, wraps, aligns and colours a string, and how FontMetrics reads the font
 * behind it. Label builds a text on an object of its own, with no canvas and no frame run; a test
 * then sets properties and reads the preferred size, the laid glyphs or the line count, which must
 * already reflect them. The expected numbers rest on the sample font that UiTest installs as the
 * default, so changing its advances changes them too. Glyph positions have their origin at the
 * centre of the rectangle, with Y pointing up.
 */
using System.Numerics;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>
/// Text layout with the sample font at size 10: a line is 10 high, a printable ASCII character 6 wide, a space 3,
/// an ideograph and the full-width marks 10.
/// </summary>
public sealed class TextLayoutTests : UiTest
{
    /// <summary>
    /// The default 200 by 100 is roomy enough that a test passing no size sees neither wrapping nor
    /// truncation.
    /// </summary>
    private static Text Label(string value, float width = 200, float height = 100, int size = 10)
    {
        var o = new SceneObject("Label", typeof(RectTransform));
        ((RectTransform)o.Transform).SizeDelta = new Vector2(width, height);
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>The characters of each laid-out line, by the tops of their glyphs.</summary>
    private static string[] Lines(Text text) =>
        text.LaidGlyphs.ToArray().GroupBy(g => g.Top).OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.CodePoint)))).ToArray();

    [Fact]
    public void The_preferred_size_comes_from_the_fonts_own_advances_and_line_height()
    {
        Assert.Equal(30f, Label("Hello").PreferredWidth);
        // Seven letters of 6 and one space of 3 make 45.
        Assert.Equal(45f, Label("Hi there").PreferredWidth);
        Assert.Equal(20f, Label("中文").PreferredWidth);
        Assert.Equal(10f, Label("Hello").PreferredHeight);
        Assert.Equal(20f, Label("a\nb").PreferredHeight);
        // Advances scale with the font size: at 20 a letter is 12 wide, so the two take 24.
        Assert.Equal(12f, Label("ab", size: 20).PreferredWidth / 2);
        Assert.Equal(0f, Label("").PreferredWidth);
    }

    [Fact]
    public void Line_spacing_spaces_the_lines_after_the_first()
    {
        var text = Label("a\nb\nc");
        text.LineSpacing = 1.5f;

        // The first line keeps its plain height of 10; the two after it take 10 x 1.5 = 15 each.
        Assert.Equal(10f + 15f + 15f, text.PreferredHeight);
        var tops = text.LaidGlyphs.ToArray().Select(g => g.Top).ToArray();
        // The rectangle is 100 high about its centre, so the first top is at 50 and the next ones
        // follow in steps of 15.
        Assert.Equal([50f, 35f, 20f], tops);
    }

    [Fact]
    public void The_preferred_height_wraps_at_the_current_width_and_the_preferred_width_does_not()
    {
        var text = Label("aaa bbb ccc", width: 40);

        // The whole string on one line, 60, although the rectangle is only 40 wide.
        Assert.Equal(18 * 3 + 3 * 2, text.PreferredWidth);
        // "aaa bbb" takes 18 + 3 + 18 = 39: it fits in 40, giving two lines, but not in 38, giving
        // three.
        Assert.Equal(20f, text.PreferredHeight);
        text.RectTransform.SizeDelta = new Vector2(38, 100);
        Assert.Equal(30f, text.PreferredHeight);
    }

    [Fact]
    public void Latin_text_wraps_at_spaces()
    {
        // Spaces leave no laid glyph, so the two words of the first line come back joined.
        Assert.Equal(["aaabbb", "ccc"], Lines(Label("aaa bbb ccc", width: 40)));
        Assert.Equal(["aaa", "bbb", "ccc"], Lines(Label("aaa bbb ccc", width: 38)));
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_where_it_must()
    {
        // Four letters take 24 of the 25 available; a fifth would need 30.
        Assert.Equal(["abcd", "efgh", "ij"], Lines(Label("abcdefghij", width: 25)));
    }

    [Fact]
    public void Overflowing_text_does_not_wrap()
    {
        var text = Label("aaa bbb ccc", width: 20);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        Assert.Equal(["aaabbbccc"], Lines(text));
    }

    [Fact]
    public void Cjk_text_wraps_between_any_two_ideographs_but_keeps_closing_marks_off_the_line_start()
    {
        Assert.Equal(["一二三", "四五六"], Lines(Label("一二三四五六", width: 35)));
        // Two ideographs would fit in 25, but the comma would then open the next line, so the
        // ideograph before it moves down with it.
        Assert.Equal(["一", "二，", "三四"], Lines(Label("一二，三四", width: 25)));
        // A break is also allowed where Latin meets an ideograph: "Hello" takes 30, and one more
        // ideograph would make 40.
        Assert.Equal(["Hello", "世界"], Lines(Label("Hello世界", width: 35)));
    }

    [Fact]
    public void Alignment_places_the_block_in_the_rectangle()
    {
        (TextAnchor Anchor, float X, float Top)[] cases =
        [
            (TextAnchor.UpperLeft, -50, 25),
            (TextAnchor.UpperCenter, -6, 25),
            (TextAnchor.MiddleCenter, -6, 5),
            (TextAnchor.MiddleRight, 38, 5),
            (TextAnchor.LowerLeft, -50, -15),
            (TextAnchor.LowerRight, 38, -15),
        ];
        // The text is 12 by 10 in a rectangle reaching from -50 to 50 and from -25 to 25. Centring
        // starts it at -6 with its top at 5, right alignment starts it at 50 - 12 = 38, and the
        // bottom row puts its top at -25 + 10 = -15.
        foreach (var (anchor, x, top) in cases)
        {
            var text = Label("ab", width: 100, height: 50);
            text.Alignment = anchor;
            var first = text.LaidGlyphs[0];
            Assert.True(first.X == x && first.Top == top, $"{anchor}: glyph at ({first.X}, {first.Top}), expected ({x}, {top})");
        }
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own()
    {
        var text = Label("ab\nabcd", width: 100, height: 50);
        text.Alignment = TextAnchor.UpperRight;

        var glyphs = text.LaidGlyphs.ToArray();
        // The newline has no glyph, so index 2 is the first letter of the second line. The lines
        // are 12 and 24 wide, and both must end at the right edge, 50.
        Assert.Equal(50 - 12, glyphs[0].X);
        Assert.Equal(50 - 24, glyphs[2].X);
    }

    [Fact]
    public void Truncation_drops_the_lines_that_do_not_fit_wholly()
    {
        // Two lines need 20 of the 25; a third would need 30 and is left out whole rather than
        // cut.
        var text = Label("a\nb\nc", height: 25);
        Assert.Equal(2, text.LineCount);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.LineCount);
    }

    [Fact]
    public void Colour_tags_colour_their_characters_nested_and_unknown_tags_show_as_text()
    {
        // Covers six- and eight-digit hex values, a named colour and a tag inside another; the
        // alpha byte 80 is 128 of 255.
        var text = Label("<color=#ff0000>ab</color>c<color=#00ff0080>d<color=blue>e</color></color>");
        var glyphs = text.LaidGlyphs.ToArray();

        Assert.Equal("abcde", string.Concat(glyphs.Select(g => (char)g.CodePoint)));
        // The "c" stands after a closing tag and has no colour of its own, which HasColor tells
        // apart from a coloured glyph.
        Assert.Equal([true, true, false, true, true], glyphs.Select(g => g.HasColor));
        Assert.Equal(new Color(1, 0, 0), glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0), glyphs[1].Color);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), glyphs[3].Color);
        Assert.Equal(new Color(0, 0, 1), glyphs[4].Color);

        // An unknown tag and a closing tag without an opening one both stay visible.
        Assert.Equal("<b>x</b></color>", string.Concat(Label("<b>x</b></color>").LaidGlyphs.ToArray().Select(g => (char)g.CodePoint)));
        // A colour value that cannot be read leaves the whole markup as text, its closing tag
        // included.
        Assert.Equal("<color=#12>x</color>".Length, Label("<color=#12>x</color>").LaidGlyphs.Length);
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown()
    {
        var text = Label("<color=red>a</color>");
        text.SupportRichText = false;

        Assert.Equal("<color=red>a</color>".Length, text.LaidGlyphs.Length);
        Assert.Equal(20 * 6 + 0f, text.PreferredWidth);
    }

    [Fact]
    public void Markup_does_not_count_as_characters()
    {
        var text = Label("<color=red>ab</color>\ncd");
        // The newline is not counted either: only a, b, c and d are.
        Assert.Equal(4, text.CharacterCount);
    }

    [Fact]
    public void A_text_without_a_font_measures_and_draws_nothing()
    {
        // Must come before the text is read, since Label sets no font; UiTest puts the earlier
        // default back on disposal.
        Text.DefaultFont = null;
        var text = Label("Hello");

        Assert.Equal(0f, text.PreferredWidth);
        Assert.Equal(0, text.LaidGlyphs.Length);
    }

    [Fact]
    public void The_font_metrics_read_format_4_and_format_12_maps()
    {
        var both = FontMetrics.Read(SampleFont.Build());
        var bmpOnly = FontMetrics.Read(SampleFont.Build(SampleFont.Maps.Format4));
        var fullOnly = FontMetrics.Read(SampleFont.Build(SampleFont.Maps.Format12));

        // Whichever map is present, the shared characters must give the same advances. The probes
        // include the last printable ASCII character, a high ideograph and a character the font
        // lacks, which gets the missing-glyph advance.
        foreach (var m in new[] { both, bmpOnly, fullOnly })
        {
            Assert.Equal(1000, m.UnitsPerEm);
            Assert.Equal(800, m.Ascender);
            Assert.Equal(-200, m.Descender);
            Assert.Equal(SampleFont.SpaceAdvance, m.AdvanceUnits(' '));
            Assert.Equal(SampleFont.AsciiAdvance, m.AdvanceUnits('~'));
            Assert.Equal(SampleFont.WideAdvance, m.AdvanceUnits('。'));
            Assert.Equal(SampleFont.WideAdvance, m.AdvanceUnits(0x9FFF));
            Assert.Equal(SampleFont.MissingAdvance, m.AdvanceUnits('\u00E9'));
        }
        Assert.Equal(SampleFont.EmojiAdvance, both.AdvanceUnits(0x1F600));
        Assert.Equal(SampleFont.EmojiAdvance, fullOnly.AdvanceUnits(0x1F600));
        // Format 4 holds 16-bit codes only, so a character above 0xFFFF is missing when that map
        // stands alone.
        Assert.Equal(SampleFont.MissingAdvance, bmpOnly.AdvanceUnits(0x1F600));
        // From ascender 800 to descender -200 is 1000 units, one full em, hence 10 at size 10.
        Assert.Equal(10f, both.LineHeight(10));
        Assert.Equal(10f, both.PixelHeight(10));
    }

    [Fact]
    public void A_file_without_the_metric_tables_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => FontMetrics.Read(SampleMedia.TrueType()));
    }
}
