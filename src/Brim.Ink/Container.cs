namespace Brim.Ink;

/// <summary>An ordered list of content, with named sub-containers and its counting flags.</summary>
public sealed class Container : InkObject
{
    internal readonly List<InkObject> Content = [];
    private static readonly Dictionary<string, InkObject> NoNames = new(StringComparer.Ordinal);

    // Most containers have no named content, so the map is made on the first name.
    private Dictionary<string, InkObject>? _named;

    internal IReadOnlyDictionary<string, InkObject> Named => _named ?? NoNames;

    private string? _pathText;

    public string? Name { get; internal set; }

    /// <summary>The container's path as text; worked out once, since the tree never changes after loading.</summary>
    internal string PathText => _pathText ??= Path.ToString();
    internal bool CountVisits { get; set; }
    internal bool CountTurns { get; set; }
    internal bool CountStartOnly { get; set; }

    internal void AddContent(InkObject obj)
    {
        obj.IndexInParent = Content.Count;
        Content.Add(obj);
        obj.Parent = this;
        if (obj is Container { Name: { } name })
        {
            (_named ??= new(StringComparer.Ordinal))[name] = obj;
        }
    }

    internal void AddNamed(string name, Container child)
    {
        child.Name = name;
        child.Parent = this;
        (_named ??= new(StringComparer.Ordinal))[name] = child;
    }

    /// <summary>Follows the components <paramref name="start"/> to <paramref name="end"/> of a path; null when one of them is missing.</summary>
    internal InkObject? ContentAtPath(InkPath path, int start, int end)
    {
        InkObject current = this;
        for (var i = start; i < end; i++)
        {
            if (current is not Container container)
            {
                return null;
            }
            var found = container.ContentWithComponent(path[i]);
            if (found is null)
            {
                return null;
            }
            current = found;
        }
        return current;
    }

    private InkObject? ContentWithComponent(InkPath.Component component)
    {
        if (component.IsIndex)
        {
            return component.Index >= 0 && component.Index < Content.Count ? Content[component.Index] : null;
        }
        if (component.IsParent)
        {
            return Parent;
        }
        return Named.GetValueOrDefault(component.Name!);
    }
}
