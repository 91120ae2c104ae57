namespace Brim.Bundler;

/// <summary>
/// Which bundle needs which, and why. Each bundle's full dependency list is ordered so that every bundle comes
/// after the bundles it itself needs; among bundles free to go next, the name first in ordinal order goes first.
/// All lists follow one order over the whole set, so they never disagree with each other.
/// </summary>
internal sealed class BundleDependencies
{
    // Dependent → dependency → the first document reference that made it one.
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _direct = new(StringComparer.Ordinal);

    public BundleDependencies(IEnumerable<string> bundles)
    {
        foreach (var bundle in bundles) _direct.Add(bundle, new SortedDictionary<string, string>(StringComparer.Ordinal));
    }

    /// <summary>Records that <paramref name="dependent"/> needs <paramref name="dependency"/>; the first reason given is kept.</summary>
    public void Add(string dependent, string dependency, string reason)
    {
        if (dependent != dependency) _direct[dependent].TryAdd(dependency, reason);
    }

    /// <summary>Every bundle's full dependency list. A cycle raises a <see cref="BundleBuildException"/> naming the documents that close it.</summary>
    public Dictionary<string, string[]> FullLists()
    {
        ThrowOnCycle();
        var rank = GlobalOrder().Select((bundle, i) => (bundle, i)).ToDictionary(p => p.bundle, p => p.i, StringComparer.Ordinal);
        return _direct.Keys.ToDictionary(
            bundle => bundle,
            bundle => Closure(bundle).OrderBy(b => rank[b]).ToArray(),
            StringComparer.Ordinal);
    }

    private HashSet<string> Closure(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(_direct[bundle].Keys);
        while (pending.TryPop(out var next))
        {
            if (!seen.Add(next)) continue;
            foreach (var further in _direct[next].Keys) pending.Push(further);
        }
        return seen;
    }

    // Kahn's order: a bundle is placed once everything it needs is placed; ties go to the smaller name.
    private List<string> GlobalOrder()
    {
        var waitingOn = _direct.ToDictionary(p => p.Key, p => p.Value.Count, StringComparer.Ordinal);
        var ready = new SortedSet<string>(waitingOn.Where(p => p.Value == 0).Select(p => p.Key), StringComparer.Ordinal);
        var order = new List<string>();
        while (ready.Min is { } next)
        {
            ready.Remove(next);
            order.Add(next);
            foreach (var (dependent, needs) in _direct)
            {
                if (needs.ContainsKey(next) && --waitingOn[dependent] == 0) ready.Add(dependent);
            }
        }
        return order;
    }

    private void ThrowOnCycle()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var bundle in _direct.Keys) Visit(bundle);

        void Visit(string bundle)
        {
            if (done.Contains(bundle)) return;
            var onPath = path.IndexOf(bundle);
            if (onPath >= 0)
            {
                var cycle = path.Skip(onPath).Append(bundle).ToList();
                var reasons = cycle.Zip(cycle.Skip(1), (from, to) => _direct[from][to]);
                throw new BundleBuildException(
                    $"the bundles depend on each other in a cycle, {string.Join(" → ", cycle)}: {string.Join("; ", reasons)}.");
            }
            path.Add(bundle);
            foreach (var dependency in _direct[bundle].Keys) Visit(dependency);
            path.RemoveAt(path.Count - 1);
            done.Add(bundle);
        }
    }
}
