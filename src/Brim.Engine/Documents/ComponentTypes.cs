using System.Reflection;

namespace Brim.Engine;

/// <summary>
/// The component kinds documents may name, under their class names. Documents come from downloaded bundles, so
/// a name resolves only to a kind the host listed here at start, never to whatever .NET type the text names.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    // The plain transform is the engine's own and every object has one, so it needs no listing by the host.
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal) { [nameof(Transform)] = typeof(Transform) };

    /// <summary>Lists one concrete component kind (a transform kind included) under its class name.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsListable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component kind.", nameof(type));
        lock (Gate)
        {
            if (ByName.TryGetValue(type.Name, out var listed) && listed != type)
                throw new InvalidOperationException(
                    $"Two component kinds are called '{type.Name}': {listed.FullName} and {type.FullName}; documents could not tell them apart.");
            ByName[type.Name] = type;
        }
    }

    /// <summary>Lists every concrete component kind that the assembly defines.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (IsListable(type)) Register(type);
        }
    }

    /// <summary>The kind listed under <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    /// <summary>The name a document uses for a kind; the kind must be listed, or no document could name it back.</summary>
    public static string NameOf(Type type)
    {
        if (Find(type.Name) != type)
            throw new InvalidOperationException($"{type.FullName} is not a registered component kind, so a document cannot name it.");
        return type.Name;
    }

    private static bool IsListable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters;
}
