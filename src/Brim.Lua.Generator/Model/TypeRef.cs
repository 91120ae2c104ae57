namespace Brim.Lua.Generator.Model;

/// <summary>How a C# type crosses to Lua: picks the conversion, the overload test and the push.</summary>
internal enum Marshal
{
    Unsupported,
    Void,
    Boolean,
    Int32,
    Int64,
    UInt64,
    SmallInteger,
    Single,
    Double,
    Decimal,
    String,
    Bytes,
    Object,
    Type,
    Enum,
    Class,
    Struct,
    Delegate,
    Routine,
    Array,
    List,
    Nullable,

    /// <summary>A params collection other than an array: made from the rest arguments, never one Lua value.</summary>
    Collection,
}

/// <summary>
/// A parameter, result or member type: its C# spelling, its metadata name (as the black list writes it), how it
/// marshals, its inheritance depth (deeper classes are tried first among overloads), and its element or underlying
/// type for arrays, params collections and nullables.
/// </summary>
internal sealed record TypeRef(string Code, string MetadataName, Marshal Marshal, int Depth, TypeRef? Inner)
{
    /// <summary>For small integers: the range and the name in messages.</summary>
    public string? RangeMin { get; init; }

    public string? RangeMax { get; init; }
}
