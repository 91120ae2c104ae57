using System.Text;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// The word list and the matching of the bad-word filter. Matching is per UTF-16 unit, lower-cased with the
/// invariant rules, and blind to the skip symbols, which are taken out of words and texts before matching. At each
/// position the shortest loaded word that starts there is found; matches may overlap.
/// </summary>
/// <remarks>
/// The words are matched by one automaton (<see cref="BadWordAutomaton"/>), rebuilt on every load. U+FFFF lies
/// outside the skip set and every word: it begins, continues and ends no word, and it is not a skip symbol.
/// </remarks>
internal sealed class BadWordMatcher
{
    /// <summary>The separator symbols matching looks through (only membership matters).</summary>
    internal const string toSkipList =
        "\t\n\r !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~¤§¨°±·×÷ˉΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩαβγδεζηθικλμνξοπρστυφχψω—―‖‘’“”…‰※€℃№" +
        "ⅠⅡⅢⅣⅤⅥⅦⅧⅨⅩⅪⅫ←↑→↓∈∏∑√∝∞∠∥∧∨∩∪∫∮∴∵∶∷∽≈≌≠≡≤≥≮≯⊙⊥⌒" +
        "─━│┃┄┅┆┇┈┉┊┋┌┍┎┐┑┒┓└┕┖┗┘┙┚┛├┝┞┟┠┡┢┣┤┥┦┧┨┩┪┫┬┭┮┯┰┱┲┳┴┵┶┷┸┹┺┻┼┽┾┿╀╁╂╃╄╅╆╇╈╉╊╋" +
        "■□▲△◆◇○◎●★☆♀♂、。〃々〈〉《》「」『』【】〓〔〕〖〗︿！＂＃＆＇（）＋，－．／：；＜＝＞？＠［＼］＿｀｛｜｝～￣￥";

    private readonly HashSet<string> badWordSet = new(StringComparer.Ordinal);

    /// <summary>Empty until the first load of a non-empty list.</summary>
    private readonly UnitBitSet toSkipBitArray = new();

    private BadWordAutomaton automaton;

    public BadWordMatcher() => automaton = BadWordAutomatonBuilder.Build(badWordSet, toSkipBitArray);

    /// <summary>Adds the words to those loaded before. An absent or empty list is an error and changes nothing.</summary>
    public void Init(IReadOnlyList<string?>? badWords)
    {
        if (badWords is null || badWords.Count == 0)
        {
            EngineLog.Error("屏蔽字加载失败");
            return;
        }
        EngineLog.Info($"屏蔽词数量: {badWords.Count}");
        foreach (var unit in toSkipList) toSkipBitArray.Set(unit);
        foreach (var entry in badWords)
        {
            if (entry is null) continue;
            var word = RemoveSymbolsToSkip(entry.Trim());
            if (word.Length == 0) continue;
            badWordSet.Add(UnitCase.ToLower(word));
        }
        automaton = BadWordAutomatonBuilder.Build(badWordSet, toSkipBitArray);
    }

    public bool IsExistBadWords(string? text) => text is not null && automaton.Contains(text);

    /// <summary>
    /// The text with every unit of every detected word replaced by <paramref name="mask"/>, skip symbols unmasked in
    /// their places; same length. A text with nothing to mask comes back as it is.
    /// </summary>
    public string? Filter(string? text, char mask) => text is null ? null : automaton.Mask(text, mask);

    /// <summary>
    /// The text without its skip units, and in <paramref name="removedDic"/> each removed unit with its index in
    /// the text, from the highest index to the lowest.
    /// </summary>
    internal string RemoveSymbolsToSkip(string text, out List<KeyValuePair<int, char>> removedDic)
    {
        removedDic = new List<KeyValuePair<int, char>>();
        return RemoveSymbolsToSkip(text, removedDic);
    }

    internal string RemoveSymbolsToSkip(string text) => RemoveSymbolsToSkip(text, removedDic: null);

    private string RemoveSymbolsToSkip(string text, List<KeyValuePair<int, char>>? removedDic)
    {
        var kept = Strip(text, text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length], removedDic);
        return kept.Length == text.Length ? text : new string(kept);
    }

    /// <summary>
    /// Walks the text from its last unit to its first: skip units go to the removed list, the others fill
    /// <paramref name="kept"/> from its end. Gives the filled end of <paramref name="kept"/>.
    /// </summary>
    private Span<char> Strip(ReadOnlySpan<char> text, Span<char> kept, List<KeyValuePair<int, char>>? removedDic)
    {
        var front = kept.Length;
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var unit = text[i];
            if (toSkipBitArray[unit]) removedDic?.Add(new KeyValuePair<int, char>(i, unit));
            else kept[--front] = unit;
        }
        return kept[front..];
    }

    /// <summary>
    /// Puts the units of a removed-symbol list back at their recorded indices, lowest first, so every symbol lands
    /// where it was and the text regains its length.
    /// </summary>
    /// <remarks>
    /// Inserting one by one would move the rest of the text for every symbol; a text with many spaces would take
    /// quadratic time. Since each recorded index is the unit's place in the restored text, one merge gives the same.
    /// </remarks>
    internal static StringBuilder AddRemovedSymbol(StringBuilder textSb, List<KeyValuePair<int, char>> removedDic)
    {
        if (removedDic.Count == 0) return textSb;
        var merged = new char[textSb.Length + removedDic.Count];
        int next = removedDic.Count - 1, from = 0;
        for (var i = 0; i < merged.Length; i++)
        {
            if (next >= 0 && removedDic[next].Key == i) merged[i] = removedDic[next--].Value;
            else merged[i] = textSb[from++];
        }
        return textSb.Clear().Append(merged);
    }

    /// <summary>Start index and length of every match in a text whose skip symbols are already removed, by start.</summary>
    internal SortedList<int, int> DetectBadWords(string? text_RemovedSymbolToSkip)
    {
        var found = new SortedList<int, int>();
        if (!string.IsNullOrEmpty(text_RemovedSymbolToSkip)) automaton.Detect(text_RemovedSymbolToSkip, found);
        return found;
    }
}
