/*
 * Both Clone overloads go through CloneMapped, which returns a map from the original objects,
 * transforms and live components to their copies; the caller picks its result out of that map.
 * CreateTree fills the map parent first, then CopyFields uses it to redirect references. Two
 * passes are needed because a field may point at something created later in the walk.
 */
namespace Brim.Engine;

/// <summary>
/// Clones object trees. Every object and component of the tree is created first, with creation callbacks held
/// back; then serialized fields are copied, with references into the tree pointed at the clones; then the
/// callbacks run (an inactive clone runs them when it is first activated).
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent) =>
        (SceneObject)CloneMapped(original, parent)[original];

    /// <summary>
    /// The component itself must still be live: CreateTree leaves destroyed ones out of the map, so
    /// the lookup would throw KeyNotFoundException.
    /// </summary>
    public static T Clone<T>(T original, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)CloneMapped(original.SceneObject, parent)[original];
    }

    private static Dictionary<EngineObject, EngineObject> CloneMapped(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original)) throw new ArgumentException($"Cannot clone '{original.Name}': it has been destroyed.", nameof(original));
        var runtime = EngineRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (runtime.Lifecycle.DeferCreation())
        {
            root = CreateTree(original.Transform, null, map);
            foreach (var (source, clone) in map)
            {
                if (source is Component c) CopyFields(c, (Component)clone, map);
            }
            // Attaching comes after the walk, so a parent inside the original's own tree does not
            // make the walk meet its own copy, and before the scope closes, so callbacks see the
            // final parent.
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        return map;
    }

    private static SceneObject CreateTree(Transform source, Transform? cloneParent, Dictionary<EngineObject, EngineObject> map)
    {
        var sourceObject = source.SceneObject;
        var clone = new SceneObject(sourceObject.Name, source.GetType());
        if (!sourceObject.ActiveSelf) clone.SetActive(false);
        map[sourceObject] = clone;
        map[source] = clone.Transform;
        clone.Transform.CopyStateFrom(source);

        if (cloneParent is not null)
        {
            // A nested clone starts as a scene root, so it is moved under its parent here and
            // takes over the scene. Its parent's state is already settled: under an inactive
            // parent, a child with ActiveSelf true gets ActiveInHierarchy false.
            clone.Scene.RemoveRoot(clone);
            cloneParent.AttachChildForClone(clone.Transform);
            clone.Scene = cloneParent.SceneObject.Scene;
            clone.ActiveInHierarchy = cloneParent.SceneObject.ActiveInHierarchy && clone.ActiveSelf;
        }

        foreach (var component in sourceObject.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var copy = clone.AddComponent(component.GetType());
            copy.CopyStateFrom(component);
            map[component] = copy;
        }
        for (var i = 0; i < source.ChildCount; i++) CreateTree(source.GetChild(i), clone.Transform, map);
        return clone;
    }

    private static void CopyFields(Component source, Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        // References that leave the tree are not in the map and keep their original target.
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var c) ? c : o;
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            var value = SerializedFields.CopyValue(field.GetValue(source), Remap);
            if (!ReferenceEquals(value, SerializedFields.NotCopied)) field.SetValue(clone, value);
        }
    }
}
