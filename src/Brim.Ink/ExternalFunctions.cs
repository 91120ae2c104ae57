namespace Brim.Ink;

internal sealed record ExternalBinding(ExternalFunction Function, bool LookaheadSafe);

/// <summary>The host functions bound to a story's EXTERNAL declarations, by name.</summary>
internal sealed class ExternalFunctions
{
    private readonly Dictionary<string, ExternalBinding> _bindings = new(StringComparer.Ordinal);

    public void Bind(string name, ExternalBinding binding)
    {
        if (!_bindings.TryAdd(name, binding))
        {
            throw new StoryException($"Function '{name}' has already been bound.");
        }
    }

    public void Unbind(string name)
    {
        if (!_bindings.Remove(name))
        {
            throw new StoryException($"Function '{name}' has not been bound.");
        }
    }

    public ExternalBinding? Find(string name) => _bindings.GetValueOrDefault(name);

    /// <summary>Every external the story calls must be bound, or have an ink fallback when fallbacks are allowed.</summary>
    public void CheckAllBound(Container root, bool allowFallbacks) => Check(root, root, allowFallbacks);

    private void Check(Container root, Container container, bool allowFallbacks)
    {
        foreach (var obj in container.Content)
        {
            if (obj is Container child)
            {
                Check(root, child, allowFallbacks);
            }
            else if (obj is Divert { IsExternal: true, TargetPathText: { } name } && !_bindings.ContainsKey(name))
            {
                if (!allowFallbacks)
                {
                    throw new StoryException($"Missing function binding for external '{name}' (ink fallbacks disabled) (ink path: {obj.Path})");
                }
                if (!root.Named.ContainsKey(name))
                {
                    throw new StoryException($"Missing function binding for external '{name}', and no fallback ink function found (ink path: {obj.Path})");
                }
            }
        }
        foreach (var named in container.Named.Values)
        {
            // Sub-containers in the content were checked above; these are the ones known only by name.
            if (named is Container { IndexInParent: < 0 } child)
            {
                Check(root, child, allowFallbacks);
            }
        }
    }
}
