/*
 * Reads and writes table entries by pushing the referenced table and the key on the main state's
 * stack, then restoring the stack height.
 */
namespace Brim.Lua;

/// <summary>A Lua table held from C#. Reads and writes are raw: no metamethods run.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnvironment environment, int reference)
        : base(environment, reference)
    {
    }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    private object? Get(object key)
    {
        var l = Environment.MainState;
        Push(l);
        LuaPush.Value(Environment, l, key);
        LuaNative.lua_rawget(l, -2);
        try
        {
            return LuaValues.ToObject(Environment, l, -1);
        }
        finally
        {
            // Drops the value, which took the key's slot, and the table, even when the conversion
            // throws.
            LuaNative.Pop(l, 2);
        }
    }

    private void Set(object key, object? value)
    {
        var l = Environment.MainState;
        Push(l);
        LuaPush.Value(Environment, l, key);
        LuaPush.Value(Environment, l, value);
        // A null value arrives as nil, which removes the entry. Key and value are popped here,
        // leaving the table.
        LuaNative.lua_rawset(l, -3);
        LuaNative.Pop(l, 1);
    }
}
