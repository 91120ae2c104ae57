namespace Brim.Ink;

/// <summary>An ordered list of content, with named sub-containers and its counting flags.</summary>
public sealed class Container : InkObject
{
    internal readonly List<InkObject> Content = [];
    internal readonly Dictionary<string, InkObject> Named = new(StringComparer.Ordinal);

    public string? Name { get; internal set; }
    internal bool CountVisits { get; set; }
    internal bool CountTurns { get; set; }
    internal bool CountStartOnly { get; set; }

    internal void AddContent(InkObject obj)
    {
        Content.Add(obj);
        obj.Parent = this;
        if (obj is Container { Name: { } name })
        {
            Named[name] = obj;
        }
    }

    internal void AddNamed(string name, Container child)
    {
        child.Name = name;
        child.Parent = this;
        Named[name] = child;
    }

    internal int IndexOf(InkObject child) => Content.IndexOf(child);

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
