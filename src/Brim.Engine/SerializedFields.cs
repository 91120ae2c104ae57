using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brim.Engine;

/// <summary>Marks a non-public field as part of the data that templates store and clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// The serialized fields of a type: its public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, less those marked <see cref="NonSerializedAttribute"/>, from the
/// type up to (not including) the engine's own base classes.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>True for plain data classes whose values are copied field by field, not shared.</summary>
    public static bool IsDataClass(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(ScriptComponent);

    /// <summary>Copies a serialized value, deep for arrays, lists and data classes; engine objects go through <paramref name="remap"/>.</summary>
    internal static object? CopyValue(object? value, Func<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return remap(engineObject);
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(CopyValue(item, remap));
            return copy;
        }
        if (IsDataClass(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in Of(type)) f.SetValue(copy, CopyValue(f.GetValue(value), remap));
            return copy;
        }
        // Anything else (delegates, services) is not data: the clone keeps what its constructor made.
        return NotCopied;
    }

    internal static readonly object NotCopied = new();
}
