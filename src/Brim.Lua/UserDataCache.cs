namespace Brim.Lua;

/// <summary>
/// Makes and finds the userdata of C# objects: one userdata per live reference-type object (a weak-valued Lua table
/// from handle to userdata), one per enum value (a strong table per enum type), and a fresh one per boxed struct.
/// </summary>
internal sealed unsafe class UserDataCache
{
    private readonly ObjectTable _objects;
    private readonly TypeRegistry _types;
    private readonly int _environmentId;
    private readonly int _identityRef;
    private readonly Dictionary<Type, int> _enumTableRefs = new();

    public UserDataCache(IntPtr l, int environmentId, ObjectTable objects, TypeRegistry types)
    {
        _environmentId = environmentId;
        _objects = objects;
        _types = types;
        // The mode "v" makes the values weak, so this table alone doesn't keep a userdata from
        // being collected. Both tables are off the stack again after luaL_ref.
        LuaNative.lua_createtable(l, 0, 0);
        LuaNative.lua_createtable(l, 0, 1);
        LuaStrings.Push(l, "__mode");
        LuaStrings.Push(l, "v");
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_setmetatable(l, -2);
        _identityRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    /// <summary>Pushes the object's userdata: the one it already has, or a new one.</summary>
    public void Push(IntPtr l, object value)
    {
        var type = value.GetType();
        if (type.IsEnum)
        {
            PushEnum(l, value, type);
            return;
        }
        if (type.IsValueType)
        {
            // A boxed struct has no identity worth finding again, so pushing the same box twice
            // takes two slots and makes two userdata.
            NewUserData(l, _objects.Add(value, trackIdentity: false), type);
            return;
        }
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _identityRef);
        if (_objects.TryGetHandle(value, out var known))
        {
            if (LuaNative.lua_rawgeti(l, -1, known) == LuaNative.TypeUserData)
            {
                LuaNative.lua_rotate(l, -2, 1);
                LuaNative.Pop(l, 1);
                return;
            }
            // The handle is known but its weak entry is gone: the old userdata awaits its
            // finalizer. The object gets a second slot, and Add points its identity at the new
            // handle, which the old one's release then leaves alone.
            LuaNative.Pop(l, 1);
        }
        var handle = _objects.Add(value, trackIdentity: true);
        NewUserData(l, handle, type);
        // The stack goes from table, userdata to table, userdata, userdata; rawseti takes the
        // copy, and the rotate brings the table up to be popped.
        LuaNative.lua_pushvalue(l, -1);
        LuaNative.lua_rawseti(l, -3, handle);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.Pop(l, 1);
    }

    /// <summary>The object of the bindings' userdata at the index; null for any other value.</summary>
    public object? At(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeUserData) return null;
        var block = (UserData*)LuaNative.lua_touserdata(l, index);
        return block->Tag == UserData.OwnTag ? _objects[block->Handle] : null;
    }

    /// <summary>
    /// Frees the slot of a userdata that is being finalized, and takes the handle out of the userdata.
    /// </summary>
    /// <remarks>
    /// A finalizer of the scripts can reach the userdata again and keep it (Lua runs each finalizer only once), and
    /// the freed handle soon names another object. Without its handle the kept userdata names no object at all.
    /// </remarks>
    public void Release(IntPtr l, int index)
    {
        var block = (UserData*)LuaNative.lua_touserdata(l, index);
        if (block is null || block->Tag != UserData.OwnTag) return;
        _objects.Release(block->Handle);
        block->Handle = UserData.NoHandle;
    }

    /// <summary>Whether the value at the index is a userdata of the bindings whose object was freed.</summary>
    public static bool IsFreed(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeUserData) return false;
        var block = (UserData*)LuaNative.lua_touserdata(l, index);
        return block->Tag == UserData.OwnTag && block->Handle == UserData.NoHandle;
    }

    private void PushEnum(IntPtr l, object value, Type type)
    {
        if (!_enumTableRefs.TryGetValue(type, out var tableRef))
        {
            LuaNative.lua_createtable(l, 0, 0);
            tableRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
            _enumTableRefs[type] = tableRef;
        }
        var key = EnumKey(value);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, tableRef);
        if (LuaNative.lua_rawgeti(l, -1, key) != LuaNative.TypeUserData)
        {
            LuaNative.Pop(l, 1);
            NewUserData(l, _objects.Add(value, trackIdentity: false), type);
            LuaNative.lua_pushvalue(l, -1);
            LuaNative.lua_rawseti(l, -3, key);
        }
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.Pop(l, 1);
    }

    /// <summary>
    /// The enum's number as a Lua integer key. Convert.ToInt64 would overflow on large ulong
    /// values, so those keep their bits instead: ulong.MaxValue becomes -1, which is still unique
    /// within the type's own table.
    /// </summary>
    private static long EnumKey(object value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value, null))
            : Convert.ToInt64(value, null);

    private void NewUserData(IntPtr l, int handle, Type type)
    {
        var block = (UserData*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(UserData), 0);
        block->Handle = handle;
        block->Environment = _environmentId;
        block->Tag = UserData.OwnTag;
        // The block is filled before this point because setting the metatable arms __gc, which
        // reads the handle and tag. Ensure may run Lua code for a type it meets first, but
        // restores the stack, so the block is on top again.
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _types.Ensure(type).MetatableRef);
        LuaNative.lua_setmetatable(l, -2);
    }
}
