/*
 * Reflects once over a component type to find which per-frame callbacks it overrides, then answers
 * later queries from a cache shared by all threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brim.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the frame loop only calls those.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, harmlessly, since the result depends on
    /// the type alone.
    /// </summary>
    public static CallbackMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        // Overriding Update and FixedUpdate, for example, gives 1 | 4 = 5.
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(ScriptComponent.Update))) mask |= CallbackMask.Update;
        if (Overrides(type, nameof(ScriptComponent.LateUpdate))) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(ScriptComponent.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return method is not null && method.DeclaringType != typeof(ScriptComponent);
    }
}
