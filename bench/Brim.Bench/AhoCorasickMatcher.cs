namespace Brim.Bench;

/// <summary>
/// The reference for the bad-word filter: a plain Aho–Corasick automaton over the lower-cased words, scanning the
/// lower-cased text once. It knows nothing of skip symbols.
/// </summary>
internal sealed class AhoCorasickMatcher
{
    private readonly List<Dictionary<char, int>> _next = [new()];
    private readonly int[] _fail;
    /// <summary>Per state: the longest word that ends there (its own or one reached through fail links); 0 for none.</summary>
    private readonly int[] _longest;

    public AhoCorasickMatcher(IEnumerable<string> words)
    {
        var ownLength = new List<int> { 0 };
        foreach (var word in words.Select(w => w.ToLowerInvariant()).Where(w => w.Length > 0))
        {
            var state = 0;
            foreach (var unit in word)
            {
                if (!_next[state].TryGetValue(unit, out var to))
                {
                    to = _next.Count;
                    _next.Add(new Dictionary<char, int>());
                    ownLength.Add(0);
                    _next[state][unit] = to;
                }
                state = to;
            }
            ownLength[state] = word.Length;
        }

        _fail = new int[_next.Count];
        _longest = [.. ownLength];
        var queue = new Queue<int>(_next[0].Values);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            foreach (var (unit, to) in _next[state])
            {
                _fail[to] = state == 0 ? 0 : Step(_fail[state], unit);
                _longest[to] = Math.Max(_longest[to], _longest[_fail[to]]);
                queue.Enqueue(to);
            }
        }
    }

    private int Step(int state, char unit)
    {
        while (true)
        {
            if (_next[state].TryGetValue(unit, out var to)) return to;
            if (state == 0) return 0;
            state = _fail[state];
        }
    }

    public bool Contains(string text)
    {
        var state = 0;
        foreach (var unit in text.ToLowerInvariant())
        {
            state = Step(state, unit);
            if (_longest[state] != 0) return true;
        }
        return false;
    }

    /// <summary>Masks every unit of every match. The longest word ending at a place covers all the others ending there.</summary>
    public string Mask(string text, char mask)
    {
        var lowered = text.ToLowerInvariant();
        var result = text.ToCharArray();
        var state = 0;
        for (var i = 0; i < lowered.Length; i++)
        {
            state = Step(state, lowered[i]);
            for (var j = i - _longest[state] + 1; j <= i; j++) result[j] = mask;
        }
        return new string(result);
    }
}
