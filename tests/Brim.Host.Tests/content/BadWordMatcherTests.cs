using System.Text;
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>The bad-word tables and their matching, each test on tables of its own.</summary>
public sealed class BadWordMatcherTests : HostTest
{
    private readonly BadWordMatcher _matcher = new();

    private static readonly string Word300 = "q" + new string('z', 299);
    private static readonly string Word40 = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));

    public static TheoryData<string[], string, string> Filtering => new()
    {
        // Overlapping matches: both are masked.
        { ["ab", "bc"], "abc", "***" },
        // The shortest word at a start wins; nothing else covers the rest.
        { ["ab", "abcd"], "abcd", "**cd" },
        // A one-unit word ends the search at its start.
        { ["x", "xyz"], "xyz", "*yz" },
        // Case-blind, and the case of every other unit stays.
        { ["BAD"], "Say BaD and bad, OK", "Say *** and ***, OK" },
        // Skip symbols inside a word are looked through and kept, unmasked.
        { ["bad"], "b-a d", "*-* *" },
        { ["bad"], "ab ad", "a* **" },
        { ["坏蛋"], "你是【坏】蛋。", "你是【*】*。" },
        // Skip symbols in a word are removed when it is loaded.
        { ["b.a.d"], "bad!", "***!" },
        // A candidate stops when a unit cannot stand at its place in any word.
        { ["abc"], "abd ab abc", "abd ab ***" },
        // 255 and above means no length cut-off.
        { [Word300], "<" + Word300 + ">", "<" + new string('*', 300) + ">" },
        { [Word300], Word300[..299], Word300[..299] },
        // Offsets of 7 and more share one position bit.
        { [Word40], "--" + Word40, "--" + new string('*', 40) },
        // U+FFFF begins, continues and ends no word, and is not looked through.
        { ["ab", "a\uFFFFb"], "\uFFFFa\uFFFFb ab\uFFFF", "\uFFFFa\uFFFFb **\uFFFF" },
        { ["\uFFFF"], "\uFFFF", "\uFFFF" },
        { ["abc"], "", "" },
    };

    [Theory]
    [MemberData(nameof(Filtering))]
    public void Filter_masks_every_unit_of_every_match_and_keeps_the_length(string[] words, string text, string expected)
    {
        _matcher.Init(words);

        var filtered = _matcher.Filter(text, '*');

        Assert.Equal(expected, filtered);
        Assert.Equal(text.Length, filtered!.Length);
        Assert.Equal(expected != text, _matcher.IsExistBadWords(text));
    }

    [Fact]
    public void Matches_longer_than_a_unit_can_count_are_masked_whole_and_each_by_its_own_length()
    {
        var longer = new string('a', 69_999) + "b";
        var shorter = new string('c', 65_534) + "d";
        _matcher.Init([longer, shorter]);
        // The unmatched units between the two would be masked if either match reached further back than its length.
        var text = "<" + longer + "zz" + shorter[..100] + "-" + shorter[100..] + ">";

        var filtered = _matcher.Filter(text, '*');

        Assert.Equal("<" + new string('*', 70_000) + "zz" + new string('*', 100) + "-" + new string('*', 65_435) + ">", filtered);
    }

    [Theory]
    [InlineData("abc", new[] { 0, 2, 1, 2 })]
    [InlineData("ABCD", new[] { 0, 2, 1, 2 })]
    [InlineData("xyz", new[] { 0, 1 })]
    [InlineData("zab", new[] { 1, 2 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void Detection_gives_each_start_once_with_the_length_of_its_shortest_word(string? stripped, int[] startsAndLengths)
    {
        _matcher.Init(["ab", "bc", "abcd", "x", "xyz"]);

        var found = _matcher.DetectBadWords(stripped);

        Assert.Equal(startsAndLengths, found.SelectMany(m => new[] { m.Key, m.Value }));
    }

    [Fact]
    public void Words_of_every_load_are_found_and_the_load_is_logged_with_the_list_count()
    {
        _matcher.Init(["灰狼", "", "灰狼", null]);
        _matcher.Init(["wolf"]);

        Assert.True(_matcher.IsExistBadWords("一只灰狼"));
        Assert.True(_matcher.IsExistBadWords("A WOLF"));
        Assert.Equal(["屏蔽词数量: 4", "屏蔽词数量: 1"], Engine.Log.Messages(LogType.Log));
    }

    [Fact]
    public void Entries_of_white_space_or_skip_symbols_alone_add_nothing()
    {
        _matcher.Init([" \t ", "-.-", "【】", "ok"]);

        Assert.False(_matcher.IsExistBadWords("a - b【】 c"));
        Assert.Equal("a - b【】 c", _matcher.Filter("a - b【】 c", '*'));
        Assert.True(_matcher.IsExistBadWords("o.k"));
    }

    [Fact]
    public void An_absent_or_empty_list_is_an_error_and_changes_nothing()
    {
        _matcher.Init(null);
        _matcher.Init([]);

        Assert.Equal(["屏蔽字加载失败", "屏蔽字加载失败"], Engine.Log.Errors);
        Assert.Empty(Engine.Log.Messages(LogType.Log));
        // No skip set yet either: the symbols stay in the text that is matched.
        Assert.Equal("a-b", _matcher.RemoveSymbolsToSkip("a-b"));
    }

    [Fact]
    public void Before_any_load_nothing_is_found_and_texts_come_back_as_they_are()
    {
        Assert.False(_matcher.IsExistBadWords("anything at all"));
        Assert.Equal("b-a d", _matcher.Filter("b-a d", '*'));
    }

    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", false, "")]
    [InlineData(" -- 。", false, " -- 。")]
    [InlineData("b.a.d", true, "#.#.#")]
    public void Absent_empty_and_symbol_only_texts_hold_no_word(string? text, bool exists, string? filtered)
    {
        _matcher.Init(["bad"]);

        Assert.Equal(exists, _matcher.IsExistBadWords(text));
        Assert.Equal(filtered, _matcher.Filter(text, '#'));
    }

    [Fact]
    public void Removed_symbols_are_listed_from_the_last_and_put_back_where_they_were()
    {
        _matcher.Init(["unused"]);

        var stripped = _matcher.RemoveSymbolsToSkip(" a-b  c。", out var removed);

        Assert.Equal("abc", stripped);
        Assert.Equal([(7, '。'), (5, ' '), (4, ' '), (2, '-'), (0, ' ')], removed.Select(r => (r.Key, r.Value)));
        Assert.Equal(" a-b  c。", BadWordMatcher.AddRemovedSymbol(new StringBuilder(stripped), removed).ToString());
    }

    [Fact]
    public void The_skip_set_holds_exactly_the_290_listed_symbols()
    {
        _matcher.Init(["unused"]);

        var skipped = Enumerable.Range(0, 0xFFFF).Where(u => _matcher.RemoveSymbolsToSkip(((char)u).ToString()).Length == 0).ToList();

        Assert.Equal(290, skipped.Count);
        Assert.Equal(290, BadWordMatcher.toSkipList.Distinct().Count());
        // Neighbours the list leaves out on purpose.
        foreach (var kept in new[] { 'a', 'Z', '0', '\u03C2', '\u250F', '\u3004', '\u3012', '\uFF04', '\uFF10', '\uFFFF' })
            Assert.DoesNotContain(kept, skipped);
    }

    [Fact]
    public void Lower_casing_maps_each_unit_alone_with_the_invariant_rules()
    {
        var every = new string(Enumerable.Range(0, 0x10000).Select(u => (char)u).ToArray()) + "\U00010400İ";

        var lowered = UnitCase.ToLower(every);

        Assert.Equal(new string(every.Select(char.ToLowerInvariant).ToArray()), lowered);
        Assert.EndsWith("\U00010400İ", lowered);
    }
}
