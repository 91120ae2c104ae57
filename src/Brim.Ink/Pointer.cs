/*
 * Addresses a spot in the story tree and resolves it to the object there, or to null for no
 * container or an index past the end.
 */
namespace Brim.Ink;

/// <summary>A place in the story: a container and an index into its content (-1: the container itself).</summary>
internal readonly record struct Pointer(Container? Container, int Index)
{
    public static readonly Pointer Null = new(null, -1);

    public bool IsNull => Container is null;

    public static Pointer StartOf(Container container) => new(container, 0);

    public InkObject? Resolve()
    {
        if (Index < 0)
        {
            return Container;
        }
        if (Container is null)
        {
            return null;
        }
        // An empty container has no child to return, so it stands for itself at index 0 and above.
        if (Container.Content.Count == 0)
        {
            return Container;
        }
        return Index < Container.Content.Count ? Container.Content[Index] : null;
    }

    public override string ToString() =>
        Container is null ? "(none)" : Index < 0 ? Container.Path.ToString() : $"{Container.Path}.{Index}";
}
