namespace Brim.Lua;

/// <summary>
/// The Lua entry of every C# type the scripts have met: its member tables, the metatable of its objects and its
/// class table. A type's tables fall back on its base type's, so an entry exists for every type on the way up to
/// <see cref="object"/>; an entry that no binding filled just passes lookups on.
/// </summary>
internal sealed unsafe class TypeRegistry
{
    private readonly LuaEnvironment _environment;
    private readonly Dictionary<Type, Entry> _entries = new();
    private readonly Dictionary<IntPtr, Type> _classTables = new();

    public TypeRegistry(LuaEnvironment environment) => _environment = environment;

    /// <summary>Registry references of one type's Lua tables.</summary>
    public sealed record Entry(Type Type, int TableRef, int MetatableRef, int ClassRef);

    public Entry this[Type type] => Ensure(type);

    /// <summary>The type whose class table is at the index, if it is one.</summary>
    public Type? ClassTableType(IntPtr l, int index) =>
        _classTables.TryGetValue(LuaNative.lua_topointer(l, index), out var type) ? type : null;

    public Entry Ensure(Type type)
    {
        if (_entries.TryGetValue(type, out var entry)) return entry;
        var baseEntry = type.BaseType is { } baseType ? Ensure(baseType) : null;

        using var call = ProtectedCall.Begin(_environment);
        var l = call.State;
        _environment.PushHelper(l, "newType");
        LuaStrings.Push(l, LuaNames.Of(type));
        if (baseEntry is null) LuaNative.lua_pushnil(l);
        else LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, baseEntry.TableRef);
        _environment.PushFunction(l, &MetaFunctions.Collect);
        _environment.PushFunction(l, &MetaFunctions.ToText);
        _environment.PushFunction(l, &MetaFunctions.AreEqual);
        _environment.PushFunction(l, &MetaFunctions.MakeIndex);
        call.Invoke(6, 1);

        var table = call.FirstResult;
        var metatableRef = RefField(l, table, "mt");
        var classRef = RefField(l, table, "class");
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, classRef);
        _classTables[LuaNative.lua_topointer(l, -1)] = type;
        LuaNative.Pop(l, 1);
        LuaNative.lua_pushvalue(l, table);
        entry = new Entry(type, LuaNative.luaL_ref(l, LuaNative.RegistryIndex), metatableRef, classRef);
        _entries[type] = entry;
        return entry;
    }

    private static int RefField(IntPtr l, int table, string name)
    {
        LuaStrings.Push(l, name);
        LuaNative.lua_rawget(l, table);
        return LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }
}
