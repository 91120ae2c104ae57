/*
 * Checks how Typewriter reveals a Text over time by raising its MaxVisibleCharacters. Make builds
 * the pair on a canvas and runs one frame; a test then calls Type or SetText, advances time with
 * RunFrames, and compares what Shown returns. The first character appears within the Type call
 * itself, so after n frames without a pause n + 1 characters are visible.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>Every frame lasts a quarter second; at four characters a second the typewriter shows one more each frame.</summary>
public sealed class TypewriterTests : UiTest
{
    private (Text Text, Typewriter Writer) Make(float charactersPerSecond = 4, float pause = 0.5f, bool skippable = true)
    {
        var canvas = MakeCanvas();
        var text = Child(canvas, "Line", new Vector2(300, 40)).SceneObject.AddComponent<Text>();
        var writer = text.SceneObject.AddComponent<Typewriter>();
        writer.Options = new TypewriterOptions(charactersPerSecond, pause, skippable);
        RunFrames(1);
        return (text, writer);
    }

    /// <summary>
    /// Layout covers the whole text, and the limit only hides glyphs, so it is applied here by
    /// hand; a negative limit shows everything. Spaces have no glyph and are absent from the
    /// result.
    /// </summary>
    private static string Shown(Text text) =>
        string.Concat(text.LaidGlyphs.ToArray()
            .Where(g => text.MaxVisibleCharacters < 0 || g.CharacterIndex < text.MaxVisibleCharacters)
            .Select(g => char.ConvertFromUtf32(g.CodePoint)));

    [Fact]
    public void Typing_reveals_character_by_character_and_pauses_after_punctuation()
    {
        var (text, writer) = Make();
        var completed = 0;

        writer.Type("ab。cd", () => completed++);
        var seen = new List<string> { Shown(text) };
        for (var i = 0; i < 6; i++)
        {
            RunFrames(1);
            seen.Add(Shown(text));
        }

        // The first entry is taken before a frame has run. The pause of 0.5 seconds lasts two
        // frames, so the mark stays last for three entries before "c" follows.
        Assert.Equal(["a", "ab", "ab。", "ab。", "ab。", "ab。c", "ab。cd"], seen);
        Assert.False(writer.IsTyping);
        Assert.Equal(1, completed);
        // Ending removes the limit instead of leaving it at the character count.
        Assert.Equal(-1, text.MaxVisibleCharacters);
        // Further frames must not call the callback again.
        RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Markup_is_never_cut_while_typing()
    {
        var (text, writer) = Make();

        writer.Type("<color=red>ab</color>c");
        RunFrames(1);

        // One character from Type and one from the frame: the tag uses up no time and never shows
        // in part.
        Assert.Equal("ab", Shown(text));
        Assert.All(text.LaidGlyphs.ToArray().Take(2), g => Assert.True(g.HasColor));
    }

    [Fact]
    public void Skipping_shows_the_whole_text_and_completes_once()
    {
        var (text, writer) = Make();
        var completed = 0;
        writer.OnComplete = () => completed++;

        writer.Type("a long line");
        Assert.True(writer.IsSkippable);
        // Skip reports whether it ended the typing, so the second call below returns false and
        // does not complete again.
        Assert.True(writer.Skip());

        Assert.Equal("alongline", Shown(text));
        Assert.False(writer.IsTyping);
        Assert.False(writer.IsSkippable);
        Assert.False(writer.Skip());
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_typewriter_that_is_not_skippable_cannot_be_skipped()
    {
        var (text, writer) = Make(skippable: false);

        writer.Type("abc");

        Assert.False(writer.IsSkippable);
        Assert.False(writer.Skip());
        Assert.True(writer.IsTyping);
        Assert.Equal("a", Shown(text));
    }

    [Fact]
    public void Setting_the_text_hides_it_until_typed()
    {
        var (text, writer) = Make();

        // Only stores and hides the text; Type without arguments then starts revealing it.
        writer.SetText("xyz");
        Assert.Equal("", Shown(text));
        Assert.False(writer.IsTyping);

        writer.Type();
        Assert.Equal("x", Shown(text));
    }

    [Fact]
    public void Without_a_speed_the_text_shows_at_once()
    {
        var (text, writer) = Make(charactersPerSecond: 0);
        var completed = false;

        writer.Type("done", () => completed = true);

        // No frame has run since Type: a speed of zero shows the text and completes within the
        // call.
        Assert.Equal("done", Shown(text));
        Assert.True(completed);
    }

    [Fact]
    public void A_failing_completion_callback_is_logged_and_typing_still_ends()
    {
        var (_, writer) = Make(charactersPerSecond: 0);

        // The exception must not leave Type, or the test would fail here; it has to turn up in the
        // log.
        writer.Type("x", () => throw new InvalidOperationException("callback broke"));

        Assert.False(writer.IsTyping);
        Assert.Contains(Logged, e => e.Type == LogType.Exception && e.Message.Contains("callback broke", StringComparison.Ordinal));
    }
}
