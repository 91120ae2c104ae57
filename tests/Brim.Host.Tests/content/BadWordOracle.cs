/*
 * Finds and masks listed words by trying each start in a text and growing a candidate one unit at
 * a time. Init strips, lowers and records words in per-unit tables and a set; Exists, Detect and
 * Filter then read them through MatchEnd, which uses the tables to give up early and the set to
 * confirm a match. Loads add up, since nothing is ever cleared.
 */
using System.Text;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>
/// The bad-word filter done step by step with its per-unit tables, plainly and slowly: the reference that the
/// matcher's automaton is checked against.
/// </summary>
internal sealed class BadWordOracle
{
    /// <summary>
    /// Valid indexes are 0 to 65534, so U+FFFF has no entry and each table access needs a bound
    /// check or a unit already known to be in range.
    /// </summary>
    private const int TableSize = 65535;
    private const byte NoLengthLimit = 255;

    private readonly HashSet<string> _badWordSet = new(StringComparer.Ordinal);
    /// <summary>
    /// Bit n is set when the unit stands at offset n of some word; offsets of 7 and more share bit
    /// 7.
    /// </summary>
    private readonly byte[] _charPos = new byte[TableSize];
    private readonly byte[] _lengthsStartWith = new byte[TableSize];
    private readonly byte[] _maxLengthStartWith = new byte[TableSize];
    private readonly bool[] _endsWith = new bool[TableSize];
    private readonly bool[] _skip = new bool[TableSize];

    public void Init(IReadOnlyList<string?> badWords)
    {
        if (badWords.Count == 0) return;
        foreach (var unit in BadWordMatcher.toSkipList) _skip[unit] = true;
        foreach (var entry in badWords)
        {
            if (entry is null) continue;
            // Stripping comes before lowering, here and in Exists, so a unit whose lower case is a
            // skip symbol is kept.
            var word = Strip(entry.Trim(), []);
            if (word.Length == 0) continue;
            word = Lower(word);
            for (var p = 0; p < word.Length; p++)
                if (word[p] < TableSize) _charPos[word[p]] |= (byte)(1 << Math.Min(p, 7));
            if (word[0] < TableSize)
            {
                // Bit 0 marks a one-unit word, bit 1 a two-unit word, and bit 7 stands for 8 units
                // or more.
                _lengthsStartWith[word[0]] |= (byte)(1 << (Math.Min(word.Length, 8) - 1));
                _maxLengthStartWith[word[0]] = Math.Max(_maxLengthStartWith[word[0]], (byte)Math.Min(word.Length, NoLengthLimit));
            }
            if (word[^1] < TableSize) _endsWith[word[^1]] = true;
            _badWordSet.Add(word);
        }
    }

    public bool Exists(string text)
    {
        var lowered = Lower(Strip(text, []));
        for (var s = 0; s < lowered.Length; s++)
        {
            if (!BeginsWord(lowered[s])) continue;
            if (IsOneUnitWord(lowered[s]) || MatchEnd(lowered, s) >= 0) return true;
        }
        return false;
    }

    public SortedList<int, int> Detect(string stripped)
    {
        var found = new SortedList<int, int>();
        var lowered = Lower(stripped);
        for (var s = 0; s < lowered.Length; s++)
        {
            if (!BeginsWord(lowered[s])) continue;
            // A one-unit word is the shortest possible, so it settles this start; MatchEnd looks
            // only at two units and more.
            if (IsOneUnitWord(lowered[s])) found.Add(s, 1);
            else if (MatchEnd(lowered, s) is var end and >= 0) found.Add(s, end - s + 1);
        }
        return found;
    }

    public string Filter(string text, char mask)
    {
        var removed = new List<(int Index, char Unit)>();
        var stripped = Strip(text, removed);
        var builder = new StringBuilder(stripped);
        foreach (var (start, length) in Detect(stripped))
            for (var i = start; i < start + length; i++) builder[i] = mask;
        // The list runs from the highest index down, so walking it backwards inserts the lowest
        // first and each original index fits. With "bad" loaded, "b-a d" becomes "***", then
        // "*-**", then "*-* *".
        for (var k = removed.Count - 1; k >= 0; k--) builder.Insert(removed[k].Index, removed[k].Unit);
        return builder.ToString();
    }

    /// <summary>From the last unit to the first: skip units to the removed list, the rest to the front of the result.</summary>
    private string Strip(string text, List<(int Index, char Unit)> removed)
    {
        var kept = new StringBuilder();
        for (var i = text.Length - 1; i >= 0; i--)
        {
            if (text[i] < TableSize && _skip[text[i]]) removed.Add((i, text[i]));
            else kept.Insert(0, text[i]);
        }
        return kept.ToString();
    }

    private static string Lower(string text) => new(text.Select(char.ToLowerInvariant).ToArray());

    private bool BeginsWord(char unit) => unit < TableSize && _maxLengthStartWith[unit] != 0;

    private bool IsOneUnitWord(char unit) => unit < TableSize && (_lengthsStartWith[unit] & 1) != 0;

    private bool IsNth(char unit, int n) => unit < TableSize && (_charPos[unit] & (1 << Math.Min(n, 7))) != 0;

    /// <summary>The last index of the shortest word of two or more units starting at <paramref name="s"/>, or -1.</summary>
    private int MatchEnd(string text, int s)
    {
        // The caller must have checked BeginsWord for this unit, or U+FFFF would index past the
        // table.
        var longest = _maxLengthStartWith[text[s]];
        for (var n = 1; n < text.Length - s; n++)
        {
            // Offset n makes a candidate of n + 1 units, longer than any word with this first
            // unit. A stored 255 means 255 or more, so it cannot cut off.
            if (longest != NoLengthLimit && n >= longest) return -1;
            var unit = text[s + n];
            if (!IsNth(unit, n)) return -1;
            if (unit < TableSize && _endsWith[unit] && _badWordSet.Contains(text.Substring(s, n + 1))) return s + n;
        }
        return -1;
    }
}
