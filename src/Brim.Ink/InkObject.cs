namespace Brim.Ink;

/// <summary>One node of a compiled story: content of a container, or a value on the evaluation stack.</summary>
public abstract class InkObject
{
    /// <summary>The container that holds this object in the story tree; null for the root and for run-time values.</summary>
    public Container? Parent { get; internal set; }

    /// <summary>Where this object stands in its container's content; -1 for a sub-container known only by name.</summary>
    internal int IndexInParent { get; set; } = -1;

    /// <summary>The absolute path of this object in the story tree.</summary>
    public InkPath Path => InkPath.Of(this);

    /// <summary>Resolves a path from this object: relative paths start at its container, absolute ones at the root.</summary>
    internal InkObject? ResolvePath(InkPath path)
    {
        if (!path.IsRelative)
        {
            return RootContainer().ContentAtPath(path, 0, path.Length);
        }
        if (this is Container self)
        {
            return self.ContentAtPath(path, 0, path.Length);
        }
        // The first component of a path relative to content names the content's own container.
        return Parent?.ContentAtPath(path, 1, path.Length);
    }

    internal Container RootContainer()
    {
        InkObject node = this;
        while (node.Parent is not null)
        {
            node = node.Parent;
        }
        return (Container)node;
    }
}
