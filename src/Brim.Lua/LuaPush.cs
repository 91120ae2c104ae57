using System.Collections;

namespace Brim.Lua;

/// <summary>
/// Pushing results of bound calls and arguments of script callbacks.
/// </summary>
/// <remarks>
/// Integers of every width are Lua integers (a <c>ulong</c> above <c>long.MaxValue</c> wraps), floats are Lua floats,
/// a <c>byte[]</c> is a Lua string of its bytes, other arrays are new sequence tables (from index 1), a delegate made
/// from a script function is that function again, and any other object is its userdata.
/// </remarks>
public static class LuaPush
{
    public static void Nil(IntPtr l) => LuaNative.lua_pushnil(l);

    public static void Boolean(IntPtr l, bool value) => LuaNative.lua_pushboolean(l, value ? 1 : 0);

    public static void Integer(IntPtr l, long value) => LuaNative.lua_pushinteger(l, value);

    public static void Number(IntPtr l, double value) => LuaNative.lua_pushnumber(l, value);

    public static void String(LuaEnvironment environment, IntPtr l, string? value)
    {
        if (value is null) LuaNative.lua_pushnil(l);
        else environment.Strings.Push(l, value);
    }

    public static void Bytes(IntPtr l, byte[]? value)
    {
        if (value is null) LuaNative.lua_pushnil(l);
        else LuaStrings.Push(l, value);
    }

    /// <summary>Any value, by its run-time type.</summary>
    public static void Value(LuaEnvironment environment, IntPtr l, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(l);
                break;
            case string s:
                environment.Strings.Push(l, s);
                break;
            case bool b:
                Boolean(l, b);
                break;
            case int or long or short or sbyte or byte or ushort or uint or char:
                LuaNative.lua_pushinteger(l, Convert.ToInt64(value, null));
                break;
            case ulong u:
                LuaNative.lua_pushinteger(l, unchecked((long)u));
                break;
            case double or float or decimal:
                LuaNative.lua_pushnumber(l, Convert.ToDouble(value, null));
                break;
            case byte[] bytes:
                LuaStrings.Push(l, bytes);
                break;
            case LuaReference reference:
                reference.Push(l);
                break;
            case Delegate { Target: LuaDelegateTarget target }:
                target.Function.Push(l);
                break;
            case Array array:
                PushArray(environment, l, array);
                break;
            default:
                environment.UserData.Push(l, value);
                break;
        }
    }

    private static void PushArray(LuaEnvironment environment, IntPtr l, Array array)
    {
        LuaNative.lua_createtable(l, array.Length, 0);
        var i = 0;
        foreach (var item in (IEnumerable)array)
        {
            Value(environment, l, item);
            LuaNative.lua_rawseti(l, -2, ++i);
        }
    }
}
