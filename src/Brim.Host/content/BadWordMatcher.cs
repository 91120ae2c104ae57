using System.Buffers;
using System.Text;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// The tables and the matching of the bad-word filter. Matching is per UTF-16 unit, lower-cased with the invariant
/// rules, and blind to the skip symbols, which are taken out of words and texts before matching. At each position
/// the shortest loaded word that starts there is found; matches may overlap.
/// </summary>
/// <remarks>
/// Every table is indexed by a UTF-16 unit and covers U+0000 to U+FFFE. U+FFFF lies outside them and is a neutral
/// unit: it begins, continues and ends no word, and it is not a skip symbol.
/// </remarks>
internal sealed class BadWordMatcher
{
    /// <summary>The separator symbols matching looks through (only membership matters).</summary>
    internal const string toSkipList =
        "\t\n\r !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~¤§¨°±·×÷ˉΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩαβγδεζηθικλμνξοπρστυφχψω—―‖‘’“”…‰※€℃№" +
        "ⅠⅡⅢⅣⅤⅥⅦⅧⅨⅩⅪⅫ←↑→↓∈∏∑√∝∞∠∥∧∨∩∪∫∮∴∵∶∷∽≈≌≠≡≤≥≮≯⊙⊥⌒" +
        "─━│┃┄┅┆┇┈┉┊┋┌┍┎┐┑┒┓└┕┖┗┘┙┚┛├┝┞┟┠┡┢┣┤┥┦┧┨┩┪┫┬┭┮┯┰┱┲┳┴┵┶┷┸┹┺┻┼┽┾┿╀╁╂╃╄╅╆╇╈╉╊╋" +
        "■□▲△◆◇○◎●★☆♀♂、。〃々〈〉《》「」『』【】〓〔〕〖〗︿！＂＃＆＇（）＋，－．／：；＜＝＞？＠［＼］＿｀｛｜｝～￣￥";

    private const int TableSize = UnitBitSet.Length;

    /// <summary>A start's length cut-off that means no cut-off.</summary>
    private const byte NoLengthLimit = 255;

    private readonly HashSet<string> badWordSet = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> badWordLookup;

    /// <summary>Per unit: bit p (p ≤ 6) when it stands at position p of some word, bit 7 at position 7 or later.</summary>
    private readonly byte[] charPos_InAllBadWords = new byte[TableSize];

    /// <summary>Per unit: bit min(length, 8) − 1 for each word that begins with it.</summary>
    private readonly byte[] lengths_StartWithKey = new byte[TableSize];

    /// <summary>Per unit: the greatest min(length, 255) of the words that begin with it; 0 when none does.</summary>
    private readonly byte[] maxLength_StartWithKey = new byte[TableSize];

    private readonly UnitBitSet isHasBadWord_EndWithKey = new();

    /// <summary>Empty until the first load of a non-empty list.</summary>
    private readonly UnitBitSet toSkipBitArray = new();

    public BadWordMatcher() => badWordLookup = badWordSet.GetAlternateLookup<ReadOnlySpan<char>>();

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
            Add(UnitCase.ToLower(word));
        }
    }

    private void Add(string word)
    {
        var length = word.Length;
        for (var p = 0; p < length; p++)
        {
            var unit = word[p];
            if (unit < TableSize) charPos_InAllBadWords[unit] |= (byte)(1 << Math.Min(p, 7));
        }
        var first = word[0];
        if (first < TableSize)
        {
            lengths_StartWithKey[first] |= (byte)(1 << (Math.Min(length, 8) - 1));
            maxLength_StartWithKey[first] = Math.Max(maxLength_StartWithKey[first], (byte)Math.Min(length, NoLengthLimit));
        }
        isHasBadWord_EndWithKey.Set(word[^1]);
        badWordSet.Add(word);
    }

    public bool IsExistBadWords(string? text)
    {
        if (text is null) return false;
        // Stripped and lower-cased in borrowed buffers: the test makes no text of its own.
        var buffer = ArrayPool<char>.Shared.Rent(text.Length * 2);
        try
        {
            var stripped = Strip(text, buffer.AsSpan(0, text.Length), removedDic: null);
            if (stripped.Length == 0) return false;
            var lowered = buffer.AsSpan(text.Length, stripped.Length);
            UnitCase.ToLower(stripped, lowered);
            return Scan(lowered, found: null);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>The text with every unit of every detected word replaced by <paramref name="mask"/>; same length.</summary>
    public string? Filter(string? text, char mask)
    {
        if (text is null) return null;
        var stripped = RemoveSymbolsToSkip(text, out var removedDic);
        var textSb = new StringBuilder(stripped);
        foreach (var (start, length) in DetectBadWords(stripped))
        {
            for (var i = start; i < start + length; i++) textSb[i] = mask;
        }
        return AddRemovedSymbol(textSb, removedDic).ToString();
    }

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
        if (!string.IsNullOrEmpty(text_RemovedSymbolToSkip)) Scan(UnitCase.ToLower(text_RemovedSymbolToSkip), found);
        return found;
    }

    /// <summary>
    /// Tries every start of a lower-cased text. With <paramref name="found"/> it records every match and gives
    /// whether there was one; without, it stops at the first.
    /// </summary>
    private bool Scan(ReadOnlySpan<char> text, SortedList<int, int>? found)
    {
        var any = false;
        for (var s = 0; s < text.Length; s++)
        {
            s = FindFirstChar_IsFirstCharOfBadWords(text, s);
            if (s == text.Length) break;
            int length;
            if (HasBadWord_LengthIs1_StartWithKey(text[s])) length = 1;
            else if (HasBadWord_StartWithCurPos(text, s, out var endIndex)) length = endIndex - s + 1;
            else continue;
            if (found is null) return true;
            found.Add(s, length);
            any = true;
        }
        return any;
    }

    /// <summary>The first index at or after <paramref name="curCharIndex"/> whose unit begins a word, or the text's length.</summary>
    internal int FindFirstChar_IsFirstCharOfBadWords(ReadOnlySpan<char> text, int curCharIndex)
    {
        var i = curCharIndex;
        while (i < text.Length && !IsFirstCharOfBadWords(text[i])) i++;
        return i;
    }

    internal bool IsFirstCharOfBadWords(char unit) => unit < TableSize && maxLength_StartWithKey[unit] != 0;

    /// <summary>Whether the unit alone is a loaded word.</summary>
    internal bool HasBadWord_LengthIs1_StartWithKey(char unit) => unit < TableSize && (lengths_StartWithKey[unit] & 1) != 0;

    internal bool HasBadWord_StartWithCurPos(ReadOnlySpan<char> text, int curCharIndex) =>
        HasBadWord_StartWithCurPos(text, curCharIndex, out _);

    /// <summary>
    /// Whether a word of two or more units starts at <paramref name="curCharIndex"/> of a lower-cased text; the
    /// shortest such word wins, and <paramref name="endIndex"/> is the index of its last unit (0 when none).
    /// </summary>
    internal bool HasBadWord_StartWithCurPos(ReadOnlySpan<char> text, int curCharIndex, out int endIndex)
    {
        endIndex = 0;
        var first = text[curCharIndex];
        var longest = first < TableSize ? maxLength_StartWithKey[first] : (byte)0;
        for (var n = 1; n < text.Length - curCharIndex; n++)
        {
            if (longest != NoLengthLimit && n >= longest) return false;
            var unit = text[curCharIndex + n];
            if (!IsNthCharOfBadWords(unit, n)) return false;
            if (IsEndCharOfBadWords(unit) && badWordLookup.Contains(text.Slice(curCharIndex, n + 1)))
            {
                endIndex = curCharIndex + n;
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the unit stands at offset <paramref name="nth"/> (≥ 1; 7 and beyond share one bit) of some word.</summary>
    internal bool IsNthCharOfBadWords(char unit, int nth) =>
        unit < TableSize && (charPos_InAllBadWords[unit] & (1 << Math.Min(nth, 7))) != 0;

    internal bool IsEndCharOfBadWords(char unit) => isHasBadWord_EndWithKey[unit];
}
