/*
 * Checks in two passes that one set of object trees matches another. Equivalent first walks both
 * sets in lockstep through Pair, which checks names, active flags, transforms and component types
 * and fills a map from each expected object to its counterpart. Only after that walk does it
 * compare the fields of the collected components through Values, because a field may refer to an
 * object in a branch or tree that the walk reaches later. Each message from Pair and Values starts
 * with the path to the mismatch.
 */
using System.Collections;

namespace Brim.Engine.Tests;

/// <summary>
/// Compares two object trees without the document code: shape, flags, transform values, component kinds and
/// every serialized field, with references inside the trees compared by position and others by identity.
/// </summary>
public static class TreeAssert
{
    public static void Equivalent(SceneObject expected, SceneObject actual) => Equivalent([expected], [actual]);

    /// <summary>Compares several trees at once, so that references between them are compared by position too.</summary>
    public static void Equivalent(IReadOnlyList<SceneObject> expected, IReadOnlyList<SceneObject> actual)
    {
        // Zip stops at the end of the shorter list, so without this check surplus trees would go
        // unnoticed.
        Assert.Equal(expected.Count, actual.Count);
        // Keys match by identity, so an equality defined on the objects themselves cannot make two
        // of them share an entry.
        var pairs = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Expected, Component Actual, string Path)>();
        foreach (var (e, a) in expected.Zip(actual)) Pair(e, a, e.Name, pairs, components);
        foreach (var (e, a, path) in components)
        {
            foreach (var field in SerializedFields.Of(e.GetType()).Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType)))
                Values(field.GetValue(e), field.GetValue(a), $"{path}.{field.Name}", pairs);
        }
    }

    private static void Pair(SceneObject e, SceneObject a, string path, Dictionary<EngineObject, EngineObject> pairs,
        List<(Component, Component, string)> components)
    {
        Assert.True(e.Name == a.Name, $"{path}: named '{a.Name}'");
        Assert.True(e.ActiveSelf == a.ActiveSelf, $"{path}: active {a.ActiveSelf}");
        Assert.True(e.Transform.LocalPosition == a.Transform.LocalPosition, $"{path}: at {a.Transform.LocalPosition}");
        Assert.True(e.Transform.LocalRotation == a.Transform.LocalRotation, $"{path}: turned {a.Transform.LocalRotation}");
        Assert.True(e.Transform.LocalScale == a.Transform.LocalScale, $"{path}: scaled {a.Transform.LocalScale}");
        pairs[e] = a;
        var expectedComponents = e.GetComponents<Component>();
        var actualComponents = a.GetComponents<Component>();
        // Types must match in order, not just as a set: the pairing by index and the cast to
        // Behaviour below both rely on it.
        Assert.True(
            expectedComponents.Select(c => c.GetType()).SequenceEqual(actualComponents.Select(c => c.GetType())),
            $"{path}: components {string.Join(", ", actualComponents.Select(c => c.GetType().Name))}");
        foreach (var (ec, ac) in expectedComponents.Zip(actualComponents))
        {
            pairs[ec] = ac;
            components.Add((ec, ac, $"{path}/{ec.GetType().Name}"));
            // The assertion fails only when the two flags differ, so the actual value is the
            // opposite of the expected one.
            if (ec is Behaviour eb) Assert.True(eb.Enabled == ((Behaviour)ac).Enabled, $"{path}/{ec.GetType().Name}: enabled {!eb.Enabled}");
        }
        // Equal counts make every index of the loop below valid in both trees.
        Assert.True(e.Transform.ChildCount == a.Transform.ChildCount, $"{path}: {a.Transform.ChildCount} children");
        for (var i = 0; i < e.Transform.ChildCount; i++)
        {
            var ec = e.Transform.GetChild(i).SceneObject;
            Pair(ec, a.Transform.GetChild(i).SceneObject, $"{path}/{ec.Name}", pairs, components);
        }
    }

    private static void Values(object? e, object? a, string path, Dictionary<EngineObject, EngineObject> pairs)
    {
        switch (e)
        {
            case null:
                Assert.True(a is null, $"{path}: {a} instead of nothing");
                break;
            case EngineObject target:
                // A target inside the trees is found in the map, so the actual field must hold its
                // counterpart. A target outside them is not in the map and falls back to itself,
                // so both fields must then refer to the very same object.
                Assert.True(ReferenceEquals(pairs.GetValueOrDefault(target, target), a), $"{path}: refers to {a}");
                break;
            case string or ValueType:
                Assert.True(Equals(e, a), $"{path}: {a} instead of {e}");
                break;
            case IList items:
            {
                var other = Assert.IsAssignableFrom<IList>(a);
                Assert.True(items.Count == other.Count, $"{path}: {other.Count} items instead of {items.Count}");
                for (var i = 0; i < items.Count; i++) Values(items[i], other[i], $"{path}[{i}]", pairs);
                break;
            }
            default:
                // A nested plain object must be a separate instance of exactly the same type; one
                // shared between both trees fails here even though its field values agree.
                Assert.True(a is not null && !ReferenceEquals(e, a) && e.GetType() == a.GetType(), $"{path}: not a copy of its own");
                foreach (var field in SerializedFields.Of(e.GetType())) Values(field.GetValue(e), field.GetValue(a), $"{path}.{field.Name}", pairs);
                break;
        }
    }
}
