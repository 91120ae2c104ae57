namespace Brim.Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a transform that places it in the hierarchy, and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an active root object in the open scene, with a plain transform.</summary>
    public SceneObject(string name = "Object") : this(name, typeof(Transform)) { }

    /// <summary>Creates an active root object whose transform is of the given kind (for example a UI rect transform).</summary>
    public SceneObject(string name, Type transformType)
    {
        if (!typeof(Transform).IsAssignableFrom(transformType))
            throw new ArgumentException($"{transformType.Name} is not a transform kind.", nameof(transformType));
        var runtime = EngineRuntime.Current;
        runtime.AssertMainThread();
        Name = name;
        Transform = (Transform)Activator.CreateInstance(transformType)!;
        Transform.Attach(this);
        _components.Add(Transform);
        ActiveInHierarchy = true;
        Scene = runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public Transform Transform { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents all the way up.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene { get; internal set; }

    internal bool SurvivesSceneLoads { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        EngineRuntime.Current.Lifecycle.RefreshHierarchy(this);
        Transform.OnActiveSelfChanged();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of a concrete type. Its creation hook runs at once, inside this call, when the object
    /// is active (during a scene load or clone it runs once the whole tree exists).
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name}: the object '{Name}' has been destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component kind.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform, made with the object.", nameof(type));
        var runtime = EngineRuntime.Current;
        runtime.AssertMainThread();
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        _components.Add(component);
        if (component is ScriptComponent script) runtime.Lifecycle.Added(script);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Swaps the plain transform for another kind, keeping the hierarchy: used when building objects.</summary>
    internal void ReplaceTransform(Transform replacement)
    {
        replacement.Attach(this);
        replacement.AdoptHierarchyOf(Transform);
        _components[0] = replacement;
        Transform = replacement;
    }

    // ---- lookups: is-a matching; ancestor and descendant searches skip inactive objects ----

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) found.Add(match);
        return found.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GetComponentInParent(typeof(T), includeInactive) as T;

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentInChildren(typeof(T), includeInactive) as T;

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var c = child.SceneObject.GetComponentInChildren(type, includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(typeof(T), includeInactive, c => found.Add((T)(object)c));
        return found.ToArray();
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var found = new List<Component>();
        CollectInChildren(type, includeInactive, found.Add);
        return found.ToArray();
    }

    private void CollectInChildren(Type type, bool includeInactive, Action<Component> add)
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) add(c);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(type, includeInactive, add);
    }
}
