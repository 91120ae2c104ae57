namespace Brim.Ink;

/// <summary>
/// Changes made while the story looks ahead past a line break: kept aside so that the look-ahead can be
/// thrown away, or folded into the state when it is kept. Most look-aheads change little, so each map is made on
/// its first change.
/// </summary>
internal sealed class StatePatch
{
    private Dictionary<string, InkObject>? _globals;
    private Dictionary<Container, int>? _visitCounts;
    private Dictionary<Container, int>? _turnIndices;

    public StatePatch(StatePatch? other)
    {
        if (other is not null)
        {
            _globals = other._globals is null ? null : new(other._globals, StringComparer.Ordinal);
            _visitCounts = other._visitCounts is null ? null : new(other._visitCounts);
            _turnIndices = other._turnIndices is null ? null : new(other._turnIndices);
        }
    }

    public IEnumerable<KeyValuePair<string, InkObject>> Globals => _globals ?? [];
    public IEnumerable<KeyValuePair<Container, int>> VisitCounts => _visitCounts ?? [];
    public IEnumerable<KeyValuePair<Container, int>> TurnIndices => _turnIndices ?? [];

    public bool TryGetGlobal(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InkObject? value)
    {
        value = null;
        return _globals is not null && _globals.TryGetValue(name, out value);
    }

    public void SetGlobal(string name, InkObject value) => (_globals ??= new(StringComparer.Ordinal))[name] = value;

    public bool TryGetVisitCount(Container container, out int count)
    {
        count = 0;
        return _visitCounts is not null && _visitCounts.TryGetValue(container, out count);
    }

    public void SetVisitCount(Container container, int count) => (_visitCounts ??= [])[container] = count;

    public bool TryGetTurnIndex(Container container, out int index)
    {
        index = 0;
        return _turnIndices is not null && _turnIndices.TryGetValue(container, out index);
    }

    public void SetTurnIndex(Container container, int index) => (_turnIndices ??= [])[container] = index;
}
