using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brim.Host.Content;

/// <summary>
/// The loaded words as one Aho–Corasick automaton over lower-cased units, in which a skip symbol leaves the state as
/// it is. It scans a text once, one step per unit, whatever the number and length of the words.
/// </summary>
/// <remarks>
/// <para>
/// Only words that have no shorter loaded word as a prefix are in it. At a start, a longer word is never the
/// shortest match when a prefix of it is loaded, and two such words never start at the same place; so every match
/// the automaton reports is exactly the shortest word starting where it starts.
/// </para>
/// <para>
/// A state's transitions are stored in a double array (the slot at <c>state + class</c> is the state's when its
/// check holds the state); a missing one leads where the same unit leads from the root. Most states store all
/// their transitions that differ from the root's, so a scan never follows a failure link. States that would inherit
/// too many of them (word lists built to blow the table up) store only their own and fall back along their failure
/// link; their ids lie at or above <see cref="_partialFrom"/>, so telling them apart costs no lookup.
/// </para>
/// </remarks>
internal sealed class BadWordAutomaton
{
    /// <summary>The class of a skip symbol: it takes no step.</summary>
    internal const ushort SkipClass = ushort.MaxValue;

    /// <summary>Set in a target id when some word ends in that state.</summary>
    internal const int OutputFlag = int.MinValue;

    /// <summary>A match length in a masking scratch unit that stands for a length kept aside.</summary>
    private const char LongLength = char.MaxValue;

    internal readonly record struct Entry(int Check, int Next);

    private readonly ushort[] _classOfUnit;
    private readonly ushort[] _classOfLowered;
    private readonly Entry[] _table;
    private readonly int[] _rootNext;
    private readonly int _root;
    private readonly int _partialFrom;
    private readonly int[] _partialFail;
    private readonly int[] _longestEnding;
    private readonly int[] _ownLength;
    private readonly int[] _outputLink;

    /// <param name="classOfUnit">Per unit as it stands in a text: its class, or <see cref="SkipClass"/>.</param>
    /// <param name="classOfLowered">Per lower-cased unit: its class (0 for a unit of no word).</param>
    /// <param name="table">The transitions; targets carry <see cref="OutputFlag"/>.</param>
    /// <param name="rootNext">Per class: where it leads from the root, flagged like the table.</param>
    /// <param name="root">The root's id.</param>
    /// <param name="partialFrom">The lowest id of a state that stores only its own transitions.</param>
    /// <param name="partialFail">For each id from <paramref name="partialFrom"/> on: its failure link.</param>
    /// <param name="longestEnding">Per id: the longest word ending in that state, its own or a suffix's.</param>
    /// <param name="ownLength">Per id: the length of the word that ends exactly there, or 0.</param>
    /// <param name="outputLink">Per id: the nearest shorter suffix state where a word ends, or -1.</param>
    internal BadWordAutomaton(ushort[] classOfUnit, ushort[] classOfLowered, Entry[] table, int[] rootNext, int root,
        int partialFrom, int[] partialFail, int[] longestEnding, int[] ownLength, int[] outputLink)
    {
        _classOfUnit = classOfUnit;
        _classOfLowered = classOfLowered;
        _table = table;
        _rootNext = rootNext;
        _root = root;
        _partialFrom = partialFrom;
        _partialFail = partialFail;
        _longestEnding = longestEnding;
        _ownLength = ownLength;
        _outputLink = outputLink;
    }

    /// <summary>Whether a word occurs in the text, skip symbols looked through.</summary>
    public bool Contains(ReadOnlySpan<char> text)
    {
        ref var classes = ref MemoryMarshal.GetArrayDataReference(_classOfUnit);
        var state = _root;
        foreach (var unit in text)
        {
            int cls = Unsafe.Add(ref classes, unit);
            if (cls == SkipClass) continue;
            var next = Step(state, cls);
            if (next < 0) return true;
            state = next;
        }
        return false;
    }

    /// <summary>
    /// The text with every unit of every match replaced by <paramref name="mask"/>, skip symbols left as they are;
    /// the text itself when nothing matches.
    /// </summary>
    public string Mask(string text, char mask)
    {
        ref var classes = ref MemoryMarshal.GetArrayDataReference(_classOfUnit);
        var state = _root;
        for (var i = 0; i < text.Length; i++)
        {
            int cls = Unsafe.Add(ref classes, text[i]);
            if (cls == SkipClass) continue;
            state = Step(state, cls);
            if (state < 0) return string.Create(text.Length, (this, text, mask, i, state), static (output, scan) =>
                scan.Item1.MaskFrom(output, scan.text, scan.mask, scan.i, scan.state));
        }
        return text;
    }

    /// <summary>
    /// Masks into the new text's own memory in two passes. Going forward, each unit's place holds the length of the
    /// longest match ending at it; going back, a unit is masked while some match ending at or after it still
    /// reaches it. Each pass is linear, however long and however overlapping the matches.
    /// </summary>
    private void MaskFrom(Span<char> output, string text, char mask, int firstEnd, int state)
    {
        ref var classes = ref MemoryMarshal.GetArrayDataReference(_classOfUnit);
        output[..firstEnd].Clear();
        // Lengths that do not fit a unit, in the order of their ends; a word this long is rare enough to allocate.
        List<int>? longLengths = null;
        output[firstEnd] = LengthUnit(_longestEnding[state & ~OutputFlag], ref longLengths);
        state &= ~OutputFlag;
        for (var i = firstEnd + 1; i < text.Length; i++)
        {
            int cls = Unsafe.Add(ref classes, text[i]);
            if (cls == SkipClass) continue;
            var next = Step(state, cls);
            state = next & ~OutputFlag;
            output[i] = next < 0 ? LengthUnit(_longestEnding[state], ref longLengths) : '\0';
        }

        var pendingLong = longLengths?.Count ?? 0;
        var reach = 0;
        for (var i = text.Length - 1; i >= 0; i--)
        {
            var unit = text[i];
            if (Unsafe.Add(ref classes, unit) == SkipClass)
            {
                output[i] = unit;
                continue;
            }
            int length = output[i];
            if (length == LongLength) length = longLengths![--pendingLong];
            reach = Math.Max(reach - 1, length);
            output[i] = reach > 0 ? mask : unit;
        }
    }

    private static char LengthUnit(int length, ref List<int>? longLengths)
    {
        if (length < LongLength) return (char)length;
        (longLengths ??= []).Add(length);
        return LongLength;
    }

    /// <summary>
    /// Every start and the length of the word found there, in a text taken as it is (skip symbols are ordinary
    /// units here), lower-cased unit by unit.
    /// </summary>
    public void Detect(ReadOnlySpan<char> text, SortedList<int, int> found)
    {
        var state = _root;
        for (var end = 0; end < text.Length; end++)
        {
            var next = Step(state, _classOfLowered[char.ToLowerInvariant(text[end])]);
            state = next & ~OutputFlag;
            if (next >= 0) continue;
            for (var ending = state; ending >= 0; ending = _outputLink[ending])
            {
                var length = _ownLength[ending];
                if (length > 0) found.Add(end - length + 1, length);
            }
        }
    }

    /// <summary>Where a class leads from a state (a plain id); the target carries <see cref="OutputFlag"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Step(int state, int cls)
    {
        var entry = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_table), state + cls);
        if (entry.Check == state) return entry.Next;
        return state < _partialFrom ? Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_rootNext), cls) : StepAfterFailing(state, cls);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int StepAfterFailing(int state, int cls)
    {
        while (true)
        {
            state = _partialFail[state - _partialFrom];
            var entry = _table[state + cls];
            if (entry.Check == state) return entry.Next;
            if (state < _partialFrom) return _rootNext[cls];
        }
    }
}
