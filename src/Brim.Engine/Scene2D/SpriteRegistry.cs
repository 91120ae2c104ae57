namespace Brim.Engine;

/// <summary>The sprite renderers that are enabled on active objects, kept in drawing order.</summary>
internal sealed class SpriteRegistry
{
    private readonly List<SpriteRenderer> _renderers = new();
    private long _nextSequence;
    private bool _sorted = true;

    public void Add(SpriteRenderer renderer)
    {
        renderer.EnabledSequence = _nextSequence++;
        _renderers.Add(renderer);
        _sorted = false;
    }

    public void Remove(SpriteRenderer renderer) => _renderers.Remove(renderer);

    public void OrderChanged() => _sorted = false;

    /// <summary>The renderers, back to front. A list, not an interface, so walking it allocates nothing.</summary>
    public List<SpriteRenderer> InDrawOrder()
    {
        if (!_sorted)
        {
            _renderers.Sort(DrawOrderComparer.Instance);
            _sorted = true;
        }
        return _renderers;
    }

    private sealed class DrawOrderComparer : IComparer<SpriteRenderer>
    {
        public static readonly DrawOrderComparer Instance = new();

        public int Compare(SpriteRenderer? x, SpriteRenderer? y)
        {
            var byOrder = x!.SortingOrder.CompareTo(y!.SortingOrder);
            return byOrder != 0 ? byOrder : x.EnabledSequence.CompareTo(y.EnabledSequence);
        }
    }
}
