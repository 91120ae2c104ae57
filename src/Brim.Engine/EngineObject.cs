using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Brim.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// </summary>
/// <remarks>
/// A destroyed engine object stays a distinct .NET object whose state says "destroyed", but it counts as absent:
/// <c>obj == null</c> is true for it, and so is <c>!EngineObject.IsAlive(obj)</c>. C#'s <c>is null</c> and <c>?.</c>
/// bypass the overloaded operators, so code that handles engine objects uses <see cref="IsAlive"/> (or <c>==</c>),
/// never those.
/// </remarks>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>True once the engine has completed this object's destruction.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The one liveness test: false for a reference never set and for a destroyed object.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (left is null) return !IsAlive(right);
        if (right is null) return !IsAlive(left);
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) =>
        obj is null ? !IsAlive(this) : ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>
    /// Destroys the object at the end of the current frame, or once <paramref name="delaySeconds"/> of game time
    /// have passed. Destroying a scene object destroys everything under it.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.Destruction.Request(obj, delaySeconds);
    }

    /// <summary>Keeps a root object (and everything under it) alive when another scene is loaded.</summary>
    public static void KeepAcrossSceneLoads(EngineObject target)
    {
        var sceneObject = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (!IsAlive(sceneObject)) return;
        var root = sceneObject.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, sceneObject))
        {
            EngineLog.Warning($"KeepAcrossSceneLoads only applies to root objects; keeping the root '{root.Name}' of '{sceneObject.Name}'.");
        }
        root.SurvivesSceneLoads = true;
    }

    /// <summary>Clones an object tree. References inside the tree point into the clone; outside ones stay.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    /// <summary>Clones the object of a component and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        ObjectCloner.Clone(original, parent);

    /// <summary>Completes destruction: called by the engine only.</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        DestroyPending = false;
    }
}
