using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brim.Engine;

/// <summary>
/// Which serialized fields a document holds, and under which names: a field goes by its declared name. Where a
/// derived class declares a field under a name its base already uses, the derived one owns the name.
/// </summary>
internal static class DocumentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    /// <summary>Every serialized field of the type by name, also those whose values documents cannot hold.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> ByName(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The fields a document holds, in declaration order (base class first).</summary>
    public static IEnumerable<FieldInfo> Stored(Type type)
    {
        var byName = ByName(type);
        return SerializedFields.Of(type).Where(f => byName[f.Name] == f && IsStored(f.FieldType));
    }

    /// <summary>
    /// True for the value types documents hold. Anything else (delegates, dictionaries, interfaces) is not data, as
    /// for cloning. Record fields are checked when a record is read or written, so self-nesting records terminate.
    /// </summary>
    public static bool IsStored(Type type)
    {
        if (ScalarValues.Handles(type) || NumberTuples.Handles(type) || typeof(EngineObject).IsAssignableFrom(type) || IsRecord(type))
            return true;
        var item = ItemType(type);
        return item is not null && IsStored(item);
    }

    /// <summary>The item type of a one-dimensional array or a <see cref="List{T}"/>, or null for anything else.</summary>
    public static Type? ItemType(Type type)
    {
        if (type.IsSZArray) return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// A record: a [Serializable] data class as cloning knows it, or a [Serializable] struct with serialized
    /// fields (which leaves out library structs such as nullable values and dates, whose fields are all private).
    /// </summary>
    public static bool IsRecord(Type type) =>
        (SerializedFields.IsDataClass(type) && !typeof(IEnumerable).IsAssignableFrom(type))
        || (type is { IsValueType: true, IsPrimitive: false, IsEnum: false }
            && type.IsDefined(typeof(SerializableAttribute), inherit: false) && SerializedFields.Of(type).Count > 0);

    private static Dictionary<string, FieldInfo> Collect(Type type)
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in SerializedFields.Of(type)) byName[field.Name] = field;
        return byName;
    }
}
