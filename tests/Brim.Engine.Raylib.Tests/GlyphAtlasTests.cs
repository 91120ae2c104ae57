/*
 * Fills a GlyphAtlas from the session's font and checks overflow to further pages, the glyphs'
 * texture rectangles and the reuse of glyphs already added. AddMissing must come before Get, which
 * looks a glyph up by code point. The atlas is declared after the session, so it is disposed
 * first, while the window is still open.
 */
using System.Numerics;
using System.Text;
using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

/// <summary>The glyph atlas's pages, which need the window's GPU context.</summary>
public sealed class GlyphAtlasTests
{
    [WindowFact]
    public void A_full_page_is_followed_by_another_and_no_two_glyphs_share_pixels()
    {
        using var session = WindowSession.Open(64, 64);
        using var atlas = new GlyphAtlas(session.Font, 64);
        var ideographs = Gb2312Ideographs().Take(2000).ToArray();

        atlas.AddMissing(ideographs.Select(c => new GlyphPlacement(c, Vector2.Zero, Color.White)).ToArray());

        Assert.Equal(ideographs.Length, atlas.GlyphCount);
        Assert.True(atlas.PageCount >= 2, $"2000 glyphs at 64 pixels fit {atlas.PageCount} page(s).");
        var placed = ideographs.Select(atlas.Get).ToArray();
        Assert.All(placed, g => Assert.False(g.IsEmpty));
        Assert.All(placed, g => Assert.True(g.Uv.X >= 0 && g.Uv.Y >= 0 && g.Uv.Right <= 1 && g.Uv.Bottom <= 1));
        foreach (var page in placed.GroupBy(g => g.Page))
        {
            // With rectangles sorted by top edge, the inner loop can stop at the first one
            // starting at or below the current bottom, since later ones start no higher. Only
            // glyphs of one page are compared, because another page may reuse the same
            // coordinates.
            var rects = page.Select(g => g.Uv).OrderBy(r => r.Y).ThenBy(r => r.X).ToArray();
            for (var i = 0; i < rects.Length; i++)
                for (var j = i + 1; j < rects.Length && rects[j].Y < rects[i].Bottom; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"Two glyphs overlap on page {page.Key}.");
        }
    }

    [WindowFact]
    public void Drawing_the_same_run_again_rasterises_nothing_new()
    {
        using var session = WindowSession.Open(64, 64);
        using var atlas = new GlyphAtlas(session.Font, 24);
        var run = TestTypesetter.Line(session.Font, "一二三 一二三", 20, Vector2.Zero, Color.White);

        atlas.AddMissing(run);
        var first = run.Select(p => atlas.Get(p.CodePoint)).ToArray();
        atlas.AddMissing(run);

        Assert.Equal(4, atlas.GlyphCount); // three ideographs and the space
        Assert.True(atlas.Get(' ').IsEmpty);
        Assert.Equal(first, run.Select(p => atlas.Get(p.CodePoint)));
    }

    /// <summary>
    /// Strict comparisons let neighbours share an edge without counting as an overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Walks 72 lead bytes by 94 trail bytes, 6768 pairs, and yields those that decode to a single
    /// letter. It is lazy, so Take(2000) ends the walk early.
    /// </summary>
    private static IEnumerable<int> Gb2312Ideographs()
    {
        var gb2312 = CodePagesEncodingProvider.Instance.GetEncoding(936)!;
        for (var lead = 0xB0; lead <= 0xF7; lead++)
            for (var trail = 0xA1; trail <= 0xFE; trail++)
            {
                var text = gb2312.GetString([(byte)lead, (byte)trail]);
                if (text.Length == 1 && char.IsLetter(text[0])) yield return text[0];
            }
    }
}
