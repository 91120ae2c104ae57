using Brim.Host.Content;

namespace Brim.Bench;

/// <summary>
/// The reference for the bad-word filter: a classic Aho–Corasick automaton with array transitions (a full table at
/// the root, each other state's children in a sorted run of one flat array) and failure links followed while
/// scanning. It lower-cases each unit through a table as it reads it, without a lowered copy of the text, and
/// passes over the skip symbols, so that it answers the filter's own question.
/// </summary>
/// <remarks>
/// Like the filter it keeps only the words that no shorter word prefixes, so that the longest word ending at a
/// place is the shortest one starting where that word starts, and its masks are the filter's.
/// </remarks>
internal sealed class AhoCorasickMatcher
{
    private const int UnitCount = char.MaxValue + 1;

    private readonly char[] _fold = new char[UnitCount];
    private readonly bool[] _skip = new bool[UnitCount];
    private readonly int[] _rootNext = new int[UnitCount];
    private readonly int[] _childStart;
    private readonly char[] _childUnits;
    private readonly int[] _childTargets;
    private readonly int[] _fail;
    /// <summary>Per state: the longest word that ends there (its own or one reached through fail links); 0 for none.</summary>
    private readonly int[] _longest;

    public AhoCorasickMatcher(IEnumerable<string> words)
    {
        for (var unit = 0; unit < UnitCount; unit++) _fold[unit] = char.ToLowerInvariant((char)unit);
        foreach (var unit in BadWordMatcher.toSkipList) _skip[unit] = true;

        var children = new List<SortedDictionary<char, int>> { new() };
        var ownLength = new List<int> { 0 };
        var loaded = words.Select(w => new string(w.Trim().Where(u => !_skip[u]).Select(u => _fold[u]).ToArray()))
            .Where(w => w.Length > 0 && !w.Contains('\uFFFF')).Distinct().OrderBy(w => w.Length);
        foreach (var word in loaded)
        {
            var state = 0;
            foreach (var unit in word)
            {
                if (ownLength[state] != 0) break;
                if (!children[state].TryGetValue(unit, out var to))
                {
                    to = children.Count;
                    children.Add([]);
                    ownLength.Add(0);
                    children[state][unit] = to;
                }
                state = to;
            }
            if (ownLength[state] == 0 && children[state].Count == 0) ownLength[state] = word.Length;
        }

        _childStart = new int[children.Count + 1];
        for (var s = 0; s < children.Count; s++) _childStart[s + 1] = _childStart[s] + children[s].Count;
        _childUnits = new char[_childStart[^1]];
        _childTargets = new int[_childStart[^1]];
        for (var s = 0; s < children.Count; s++)
        {
            var at = _childStart[s];
            foreach (var (unit, to) in children[s]) (_childUnits[at], _childTargets[at++]) = (unit, to);
        }
        foreach (var (unit, to) in children[0]) _rootNext[unit] = to;

        _fail = new int[children.Count];
        _longest = [.. ownLength];
        var queue = new Queue<int>(children[0].Values);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            foreach (var (unit, to) in children[state])
            {
                _fail[to] = state == 0 ? 0 : Step(_fail[state], unit);
                _longest[to] = Math.Max(_longest[to], _longest[_fail[to]]);
                queue.Enqueue(to);
            }
        }
    }

    private int Step(int state, char unit)
    {
        while (state != 0)
        {
            var start = _childStart[state];
            var found = _childUnits.AsSpan(start, _childStart[state + 1] - start).IndexOf(unit);
            if (found >= 0) return _childTargets[start + found];
            state = _fail[state];
        }
        return _rootNext[unit];
    }

    public bool Contains(string text)
    {
        var state = 0;
        foreach (var unit in text)
        {
            if (_skip[unit]) continue;
            state = Step(state, _fold[unit]);
            if (_longest[state] != 0) return true;
        }
        return false;
    }

    /// <summary>Masks every unit of every match, going back from its end over the units that are not skipped.</summary>
    public string Mask(string text, char mask) => string.Create(text.Length, (this, text, mask), static (result, scan) =>
    {
        var (self, text, mask) = scan;
        text.CopyTo(result);
        var state = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (self._skip[text[i]]) continue;
            state = self.Step(state, self._fold[text[i]]);
            for (int j = i, left = self._longest[state]; left > 0; j--)
            {
                if (self._skip[text[j]]) continue;
                result[j] = mask;
                left--;
            }
        }
    });
}
