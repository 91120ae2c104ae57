/*
 * Lets a part of a scene object reach its owner and, through it, the owner's transform and other
 * components. Attach stores the owner and the SceneObject property hands it out or throws, so the
 * transform and every lookup below fail with InvalidOperationException until Attach has run. Name
 * and IsAttached read the field directly and work before that.
 */
namespace Brim.Engine;

/// <summary>A part of a scene object. It knows its object and the object's transform.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Once attached, a component shares its owner's name, so setting it renames the object. A name
    /// set before Attach stays in the base and no longer shows.
    /// </summary>
    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner is not null) _owner.Name = value; else base.Name = value; }
    }

    /// <summary>
    /// Nothing here clears the owner again, so SceneObject still answers during destruction, where
    /// DestroyComponent uses it to remove the component.
    /// </summary>
    internal void Attach(SceneObject owner) => _owner = owner;

    internal bool IsAttached => _owner is not null;

    /// <summary>Copies engine-held state (not serialized fields) from the component this one is cloned from.</summary>
    internal virtual void CopyStateFrom(Component source) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public Component? GetComponentInParent(Type type, bool includeInactive = false) => SceneObject.GetComponentInParent(type, includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => SceneObject.GetComponentInChildren(type, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) => SceneObject.GetComponentsInChildren(type, includeInactive);
}
