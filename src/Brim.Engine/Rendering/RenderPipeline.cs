namespace Brim.Engine.Rendering;

/// <summary>Something that adds drawing to the frame: a camera's world-space sprites, a canvas.</summary>
public interface IDrawContributor
{
    /// <summary>Lower orders draw first (behind).</summary>
    int DrawOrder { get; }

    void Contribute(DrawList list);
}

/// <summary>
/// Builds the frame's draw list from the contributors that are registered (components register while enabled).
/// Contributors with the same order draw in the order they registered.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<IDrawContributor> _contributors = new();
    private readonly DrawList _list = new();
    private bool _sorted = true;

    public void Register(IDrawContributor contributor)
    {
        if (_contributors.Contains(contributor)) return;
        _contributors.Add(contributor);
        _sorted = false;
    }

    public void Unregister(IDrawContributor contributor) => _contributors.Remove(contributor);

    /// <summary>Call when a contributor's order changed.</summary>
    public void OrderChanged() => _sorted = false;

    public DrawList Build()
    {
        if (!_sorted)
        {
            // A stable sort keeps registration order among equal orders.
            var ordered = _contributors.OrderBy(c => c.DrawOrder).ToList();
            _contributors.Clear();
            _contributors.AddRange(ordered);
            _sorted = true;
        }
        _list.Clear();
        foreach (var c in _contributors) c.Contribute(_list);
        return _list;
    }
}
