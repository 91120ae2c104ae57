namespace Brim.Host.Content;

/// <summary>
/// Builds the <see cref="BadWordAutomaton"/> of a word list: the trie of the words that no shorter word prefixes,
/// its failure links, each state's stored transitions, and their places in the double array.
/// </summary>
internal static class BadWordAutomatonBuilder
{
    /// <summary>
    /// A state that would inherit more transitions than this from its failure link keeps only its own. Natural word
    /// lists stay far below it; a list made so that every state inherits a large fan-out would otherwise need a
    /// table of states × fan-out entries.
    /// </summary>
    private const int MaxInherited = 64;

    private const int UnitCount = char.MaxValue + 1;

    /// <param name="words">Lower-cased, skip symbols removed, no empty one.</param>
    /// <param name="skip">The units a scan looks through, as they stand in a text.</param>
    public static BadWordAutomaton Build(IEnumerable<string> words, UnitBitSet skip)
    {
        var classOfLowered = new ushort[UnitCount];
        var trie = new Trie();
        // Shorter words first, so that a word is dropped as soon as its path passes the end of a loaded one. A word
        // holding U+FFFF is never found, as no table covers that unit.
        foreach (var word in words.Where(w => !w.Contains('\uFFFF')).OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal))
            trie.AddUnlessPrefixed(word, classOfLowered);

        var states = new States(trie);
        var places = new Placement(states);

        var classOfUnit = new ushort[UnitCount];
        for (var unit = 0; unit < UnitCount; unit++)
            classOfUnit[unit] = skip[(char)unit] ? BadWordAutomaton.SkipClass : classOfLowered[char.ToLowerInvariant((char)unit)];

        var table = new BadWordAutomaton.Entry[places.MaxBase + trie.ClassCount + 1];
        Array.Fill(table, new BadWordAutomaton.Entry(-1, 0));
        var idCount = places.MaxBase + 1;
        var longestEnding = new int[idCount];
        var ownLength = new int[idCount];
        var outputLink = new int[idCount];
        var partialFail = new int[idCount - places.PartialFrom];
        for (var node = 0; node < trie.Count; node++)
        {
            var id = places.Base[node];
            longestEnding[id] = states.LongestEnding[node];
            ownLength[id] = trie.Terminal[node] ? trie.Depth[node] : 0;
            outputLink[id] = states.OutputLink[node] < 0 ? -1 : places.Base[states.OutputLink[node]];
            if (id >= places.PartialFrom) partialFail[id - places.PartialFrom] = places.Base[states.Fail[node]];
            var stored = states.Stored[node];
            for (var k = 0; k < stored.Classes.Length; k++)
                table[id + stored.Classes[k]] = new BadWordAutomaton.Entry(id, Target(stored.Targets[k]));
        }
        var rootNext = new int[trie.ClassCount];
        for (var cls = 0; cls < rootNext.Length; cls++)
            rootNext[cls] = trie.Child(Trie.Root, cls) is var child and >= 0 ? Target(child) : places.Base[Trie.Root];

        return new BadWordAutomaton(classOfUnit, classOfLowered, table, rootNext, places.Base[Trie.Root],
            places.PartialFrom, partialFail, longestEnding, ownLength, outputLink);

        int Target(int node) => places.Base[node] | (states.LongestEnding[node] > 0 ? BadWordAutomaton.OutputFlag : 0);
    }

    /// <summary>The words' trie over unit classes; class 0 is every unit that stands in no word.</summary>
    private sealed class Trie
    {
        public const int Root = 0;

        private readonly Dictionary<(int Node, int Class), int> _children = [];

        public List<int> Depth { get; } = [0];
        public List<bool> Terminal { get; } = [false];
        public List<List<int>> ChildClasses { get; } = [[]];
        public int ClassCount { get; private set; } = 1;
        public int Count => Depth.Count;

        public int Child(int node, int cls) => _children.GetValueOrDefault((node, cls), -1);

        /// <summary>Adds the word unless a loaded word is a prefix of it (such a word is never the shortest).</summary>
        public void AddUnlessPrefixed(string word, ushort[] classOfLowered)
        {
            var node = Root;
            foreach (var unit in word)
            {
                if (Terminal[node]) return;
                int cls = classOfLowered[unit];
                if (cls == 0) cls = classOfLowered[unit] = (ushort)ClassCount++;
                var next = Child(node, cls);
                if (next < 0)
                {
                    next = Count;
                    _children[(node, cls)] = next;
                    ChildClasses[node].Add(cls);
                    Depth.Add(Depth[node] + 1);
                    Terminal.Add(false);
                    ChildClasses.Add([]);
                }
                node = next;
            }
            Terminal[node] = true;
        }
    }

    /// <summary>A state's stored transitions, by ascending class.</summary>
    private readonly record struct Transitions(int[] Classes, int[] Targets);

    /// <summary>Failure links, outputs and stored transitions of every trie node, worked out breadth first.</summary>
    private sealed class States
    {
        public States(Trie trie)
        {
            var count = trie.Count;
            Fail = new int[count];
            Complete = new bool[count];
            LongestEnding = new int[count];
            OutputLink = new int[count];
            Stored = new Transitions[count];
            Order = new List<int>(count) { Trie.Root };
            Complete[Trie.Root] = true;
            OutputLink[Trie.Root] = -1;
            Stored[Trie.Root] = new Transitions([], []);
            for (var at = 0; at < Order.Count; at++)
            {
                var node = Order[at];
                var classes = trie.ChildClasses[node];
                classes.Sort();
                foreach (var cls in classes)
                {
                    var child = trie.Child(node, cls);
                    var fail = node == Trie.Root ? Trie.Root : Next(trie, Fail[node], cls);
                    Fail[child] = fail;
                    LongestEnding[child] = trie.Terminal[child] ? trie.Depth[child] : LongestEnding[fail];
                    OutputLink[child] = trie.Terminal[fail] ? fail : OutputLink[fail];
                    Order.Add(child);
                }
                if (node != Trie.Root) Stored[node] = StoredTransitions(trie, node, classes);
            }
        }

        public int[] Fail { get; }
        public bool[] Complete { get; }
        public int[] LongestEnding { get; }
        public int[] OutputLink { get; }
        public Transitions[] Stored { get; }

        /// <summary>The nodes breadth first: every failure link points to a node earlier in it.</summary>
        public List<int> Order { get; }

        /// <summary>Where a class leads from a node, failure links followed; the stored tables are not built yet.</summary>
        private int Next(Trie trie, int node, int cls)
        {
            while (true)
            {
                var child = trie.Child(node, cls);
                if (child >= 0) return child;
                if (node == Trie.Root) return Trie.Root;
                node = Fail[node];
            }
        }

        /// <summary>
        /// The node's own transitions and, when its failure node stores all of its own, those it inherits from it:
        /// everything where it leads elsewhere than the root would.
        /// </summary>
        private Transitions StoredTransitions(Trie trie, int node, List<int> ownClasses)
        {
            var own = new Transitions([.. ownClasses], [.. ownClasses.Select(c => trie.Child(node, c))]);
            var fail = Fail[node];
            if (!Complete[fail]) return own;
            var inherited = Stored[fail];
            var extra = 0;
            foreach (var cls in inherited.Classes)
                if (ownClasses.BinarySearch(cls) < 0) extra++;
            if (extra > MaxInherited) return own;
            Complete[node] = true;
            if (extra == 0) return own;
            var classes = new int[own.Classes.Length + extra];
            var targets = new int[classes.Length];
            int i = 0, j = 0;
            for (var k = 0; k < classes.Length; k++)
            {
                var takeOwn = j == inherited.Classes.Length
                    || (i < own.Classes.Length && own.Classes[i] <= inherited.Classes[j]);
                if (takeOwn)
                {
                    if (j < inherited.Classes.Length && own.Classes[i] == inherited.Classes[j]) j++;
                    (classes[k], targets[k]) = (own.Classes[i], own.Targets[i]);
                    i++;
                }
                else
                {
                    (classes[k], targets[k]) = (inherited.Classes[j], inherited.Targets[j]);
                    j++;
                }
            }
            return new Transitions(classes, targets);
        }
    }

    /// <summary>
    /// A base for every node such that the slots base + class of its stored classes are free, and no two nodes share
    /// a base (the base is the state's id, and a slot's check tells its owner). Complete states go first, so that the
    /// others all get ids above theirs.
    /// </summary>
    private sealed class Placement
    {
        private const int TriesPerSlot = 16;

        private readonly FreeSlots _slots = new();
        private readonly FreeSlots _bases = new();
        private readonly FreeSlots _candidates = new();
        private int[] _failures = new int[1024];

        public Placement(States states)
        {
            Base = new int[states.Order.Count];
            foreach (var node in states.Order.Where(n => states.Complete[n])) Place(node, states.Stored[node].Classes, 0);
            PartialFrom = MaxBase + 1;
            foreach (var node in states.Order.Where(n => !states.Complete[n])) Place(node, states.Stored[node].Classes, PartialFrom);
        }

        public int[] Base { get; }
        public int MaxBase { get; private set; } = -1;
        public int PartialFrom { get; }

        private void Place(int node, int[] classes, int minBase)
        {
            var at = classes.Length == 0 ? _bases.FirstFrom(minBase) : FitBase(classes, minBase);
            _bases.Take(at);
            foreach (var cls in classes)
            {
                _slots.Take(at + cls);
                _candidates.Take(at + cls);
            }
            Base[node] = at;
            MaxBase = Math.Max(MaxBase, at);
        }

        /// <summary>
        /// The first base, trying free slots for the first class in order, where every class finds its slot free.
        /// A free slot that has failed as the first class's too often is tried no more: the gaps early in the table
        /// would otherwise be tried again by every later state.
        /// </summary>
        private int FitBase(int[] classes, int minBase)
        {
            for (var slot = _candidates.FirstFrom(minBase + classes[0]); ; slot = _candidates.FirstFrom(slot + 1))
            {
                var at = slot - classes[0];
                var fits = _bases.IsFree(at);
                for (var k = 1; k < classes.Length && fits; k++) fits = _slots.IsFree(at + classes[k]);
                if (fits) return at;
                if (slot >= _failures.Length) Array.Resize(ref _failures, Math.Max(_failures.Length * 2, slot + 1));
                if (++_failures[slot] == TriesPerSlot) _candidates.Take(slot);
            }
        }
    }

    /// <summary>
    /// Which indices are taken, with each taken one pointing further on, so that the next free index is found by
    /// jumping over whole taken runs (the pointers are shortened as they are followed).
    /// </summary>
    private sealed class FreeSlots
    {
        private int[] _next = [];

        public bool IsFree(int index) => index >= _next.Length || _next[index] == index;

        public void Take(int index)
        {
            Grow(index + 1);
            _next[index] = index + 1;
        }

        public int FirstFrom(int index)
        {
            Grow(index);
            var free = index;
            while (_next[free] != free) free = _next[free];
            while (index != free)
            {
                var next = _next[index];
                _next[index] = free;
                index = next;
            }
            return free;
        }

        // Free indices point at themselves.
        private void Grow(int index)
        {
            if (index < _next.Length) return;
            var old = _next.Length;
            Array.Resize(ref _next, Math.Max(old * 2, index + 1024));
            for (var i = old; i < _next.Length; i++) _next[i] = i;
        }
    }
}
