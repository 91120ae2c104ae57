/*
 * Turns values on the Lua stack into C# objects when the wanted type is known only while running.
 * ToObject lets the Lua value decide the C# type; To lets the given Type decide, trying its cases
 * in order and handing the harder ones to Array, EnumValue, DelegateValue and TableList. Array
 * calls To for each element, so nested arrays and lists convert recursively. The value at the
 * index stays on the stack, since what is pushed here is popped again or moved into a registry
 * reference.
 */
using System.Collections;

namespace Brim.Lua;

/// <summary>Conversions of Lua values whose C# type is known only at run time (object, arrays, params, results).</summary>
internal static class LuaValues
{
    /// <summary>
    /// nil is null, a boolean a bool, an integer a long, a float a double, a string a string, a bound object itself,
    /// a table a <see cref="LuaTable"/> and a function a <see cref="LuaFunction"/>.
    /// </summary>
    public static object? ToObject(LuaEnvironment environment, IntPtr l, int index)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(l, index) != 0;
            case LuaNative.TypeNumber:
                // Without the cast to object both branches would become double, and the integer 3
                // would arrive as 3.0.
                return LuaNative.lua_isinteger(l, index) != 0 ? (object)LuaArgs.Int64(l, index) : LuaArgs.Double(l, index);
            case LuaNative.TypeString:
                return environment.Strings.Read(l, index);
            case LuaNative.TypeUserData:
                return environment.UserData.At(l, index);
            case LuaNative.TypeTable:
                // luaL_ref pops what it stores, so it gets a copy and the caller's slot stays.
                // Each call makes a new reference and wrapper, even for the same table.
                LuaNative.lua_pushvalue(l, index);
                return new LuaTable(environment, LuaNative.luaL_ref(l, LuaNative.RegistryIndex));
            case LuaNative.TypeFunction:
                LuaNative.lua_pushvalue(l, index);
                return new LuaFunction(environment, LuaNative.luaL_ref(l, LuaNative.RegistryIndex));
            default:
                return null;
        }
    }

    /// <summary>Converts to a C# type chosen at run time, with the same rules as the generated conversions.</summary>
    public static object? To(LuaEnvironment environment, IntPtr l, int index, Type type)
    {
        // The comparison also covers an index that holds no value at all (type -1), so a missing
        // argument counts as nil.
        var nil = LuaNative.lua_type(l, index) <= LuaNative.TypeNil;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            if (nil) return null;
            type = underlying;
        }
        if (type == typeof(object)) return ToObject(environment, l, index);
        if (type == typeof(string)) return LuaArgs.String(environment, l, index);
        if (type == typeof(bool)) return LuaArgs.Boolean(l, index);
        if (type == typeof(double)) return LuaArgs.Double(l, index);
        if (type == typeof(float)) return LuaArgs.Single(l, index);
        // Must come before the general array case, which would take byte[] too and accept only a
        // table or a bound array.
        if (type == typeof(byte[])) return LuaArgs.Bytes(l, index);
        if (type == typeof(Type)) return LuaArgs.Type(environment, l, index);
        if (type.IsEnum) return Enum.ToObject(type, EnumValue(environment, l, index, type));
        // ChangeType checks the range: 300 for a byte throws an OverflowException instead of
        // wrapping.
        if (type.IsPrimitive) return Convert.ChangeType(LuaArgs.Int64(l, index), type, null);
        if (type == typeof(IEnumerator)) return LuaArgs.Routine(environment, l, index);
        if (typeof(Delegate).IsAssignableFrom(type)) return DelegateValue(environment, l, index, type);
        if (type.IsArray) return Array(environment, l, index, type.GetElementType()!);
        // A nil for a value type passes this line, finds no object below and ends in the mismatch
        // error.
        if (nil && !type.IsValueType) return null;
        var value = environment.UserData.At(l, index);
        if (type.IsInstanceOfType(value)) return value;
        if (value is null && TableList(environment, l, index, type) is { } list) return list;
        throw LuaArgs.Mismatch(l, index, LuaNames.Of(type), environment);
    }

    public static Array? Array(LuaEnvironment environment, IntPtr l, int index, Type element)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case <= LuaNative.TypeNil:
                return null;
            case LuaNative.TypeTable:
                // The raw length ignores any __len metamethod. For {10, 20, 30} it is 3, and Lua's
                // keys 1 to 3 fill elements 0 to 2.
                var count = (int)LuaNative.lua_rawlen(l, index);
                var array = System.Array.CreateInstance(element, count);
                // Makes a relative index absolute: with five values on the stack, -1 becomes 5 +
                // (-1) + 1 = 5.
                var table = index < 0 ? LuaNative.lua_gettop(l) + index + 1 : index;
                for (var i = 0; i < count; i++)
                {
                    LuaNative.lua_rawgeti(l, table, i + 1);
                    try
                    {
                        array.SetValue(To(environment, l, -1, element), i);
                    }
                    finally
                    {
                        // Runs even when an element fails to convert, so the exception leaves no
                        // stray value on the stack.
                        LuaNative.Pop(l, 1);
                    }
                }
                return array;
            default:
                // The element type must match exactly: a bound string[] is refused where object[]
                // is wanted, though C# itself would allow it.
                return environment.UserData.At(l, index) is Array a && a.GetType().GetElementType() == element
                    ? a
                    : throw LuaArgs.Mismatch(l, index, LuaNames.Of(element) + " array", environment);
        }
    }

    /// <summary>
    /// Takes a bound value of this very enum or a Lua integer; another enum's value is a mismatch.
    /// Whether the integer names a defined member is not checked.
    /// </summary>
    private static long EnumValue(LuaEnvironment environment, IntPtr l, int index, Type type) =>
        environment.UserData.At(l, index) is { } boxed && boxed.GetType() == type
            ? Convert.ToInt64(boxed, null)
            : LuaNative.lua_isinteger(l, index) != 0 ? LuaArgs.Int64(l, index) : throw LuaArgs.Mismatch(l, index, type.Name, environment);

    private static object? DelegateValue(LuaEnvironment environment, IntPtr l, int index, Type type) =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeFunction => environment.Adapters.Adapt(type, (LuaFunction)ToObject(environment, l, index)!),
            _ => environment.UserData.At(l, index) is { } d && type.IsInstanceOfType(d) ? d : throw LuaArgs.Mismatch(l, index, type.Name, environment),
        };

    /// <summary>A sequence table converted to a new list of the parameter's list type.</summary>
    private static IList? TableList(LuaEnvironment environment, IntPtr l, int index, Type type)
    {
        // Only List<T> itself qualifies. For an interface such as IList<T> the result is null,
        // which To turns into a mismatch.
        if (LuaNative.lua_type(l, index) != LuaNative.TypeTable || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            return null;
        var items = Array(environment, l, index, type.GetGenericArguments()[0])!;
        // The length is passed as the list's capacity, so the list starts empty and Add fills it
        // without regrowing.
        var list = (IList)Activator.CreateInstance(type, items.Length)!;
        foreach (var item in items) list.Add(item);
        return list;
    }
}
