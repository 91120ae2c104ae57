using System.Collections;
using System.Runtime.CompilerServices;

namespace Brim.Lua;

/// <summary>
/// Reading the arguments of a bound call: conversions that throw <see cref="LuaArgumentException"/> on a value of
/// the wrong kind, and the <c>Is…</c> tests that overload resolution uses.
/// </summary>
/// <remarks>
/// Numbers convert as Lua converts them (numeric strings included); an integer parameter takes a float only when it
/// has an exact integer value, and a narrower integer only when it fits. A boolean parameter takes only a boolean.
/// A reference-type parameter takes nil as null. An enum parameter takes the enum's value or an integer. A
/// <c>byte[]</c> is a Lua string of any bytes. A list or array parameter takes a sequence table (copied) or the
/// bound object itself.
/// </remarks>
public static unsafe class LuaArgs
{
    // ---- numbers, booleans, text ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Int64(IntPtr l, int index)
    {
        int ok;
        var value = LuaNative.lua_tointegerx(l, index, &ok);
        return ok != 0 ? value : throw Mismatch(l, index, "integer");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Int32(IntPtr l, int index)
    {
        var value = Int64(l, index);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : throw OutOfRange(index, value, "Int32");
    }

    public static long Integer(IntPtr l, int index, long min, long max, string typeName)
    {
        var value = Int64(l, index);
        return value >= min && value <= max ? value : throw OutOfRange(index, value, typeName);
    }

    public static ulong UInt64(IntPtr l, int index) => unchecked((ulong)Int64(l, index));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Double(IntPtr l, int index)
    {
        int ok;
        var value = LuaNative.lua_tonumberx(l, index, &ok);
        return ok != 0 ? value : throw Mismatch(l, index, "number");
    }

    public static float Single(IntPtr l, int index) => (float)Double(l, index);

    public static bool Boolean(IntPtr l, int index) =>
        LuaNative.lua_type(l, index) == LuaNative.TypeBoolean
            ? LuaNative.lua_toboolean(l, index) != 0
            : throw Mismatch(l, index, "boolean");

    public static string? String(LuaEnvironment environment, IntPtr l, int index) =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeString => environment.Strings.Read(l, index),
            LuaNative.TypeNumber => LuaStrings.Read(l, index),
            _ => throw Mismatch(l, index, "string"),
        };

    public static byte[]? Bytes(IntPtr l, int index) =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeString => LuaStrings.ReadBytes(l, index),
            _ => throw Mismatch(l, index, "string of bytes"),
        };

    // ---- objects ----

    /// <summary>The instance a method is called on (argument 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(LuaEnvironment environment, IntPtr l) where T : class =>
        environment.UserData.At(l, 1) as T ?? throw BadSelf(environment, l, typeof(T));

    /// <summary>The instance a method is called on (argument 1), and the environment its userdata belongs to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(IntPtr l, out LuaEnvironment environment) where T : class
    {
        if (LuaNative.lua_type(l, 1) == LuaNative.TypeUserData)
        {
            var block = (UserData*)LuaNative.lua_touserdata(l, 1);
            if (block->Tag == UserData.OwnTag)
            {
                environment = LuaEnvironment.FromId(block->Environment);
                if (environment.Objects[block->Handle] is T self) return self;
            }
        }
        environment = LuaBinding.Environment(l);
        throw BadSelf(environment, l, typeof(T));
    }

    /// <summary>
    /// The object whose property is read or written (argument 1), and its environment. Only for getters and setters:
    /// <c>__index</c> and <c>__newindex</c> always pass the bindings' own userdata there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Receiver<T>(IntPtr l, out LuaEnvironment environment) where T : class
    {
        var block = (UserData*)LuaNative.lua_touserdata(l, 1);
        if (block is null || block->Tag != UserData.OwnTag) throw new LuaArgumentException("self: not a bound object");
        environment = LuaEnvironment.FromId(block->Environment);
        return environment.Objects[block->Handle] as T ?? throw BadSelf(environment, l, typeof(T));
    }

    /// <summary>The boxed struct a method is called on, to be read or changed in place.</summary>
    public static ref T SelfStruct<T>(LuaEnvironment environment, IntPtr l) where T : struct
    {
        if (environment.UserData.At(l, 1) is not T) throw BadSelf(environment, l, typeof(T));
        return ref Unsafe.Unbox<T>(environment.UserData.At(l, 1)!);
    }

    public static T? Object<T>(LuaEnvironment environment, IntPtr l, int index) where T : class
    {
        if (LuaNative.lua_type(l, index) <= LuaNative.TypeNil) return null;
        var value = environment.UserData.At(l, index);
        if (value is T match) return match;
        if (value is null && typeof(T) == typeof(object)) return (T?)LuaValues.ToObject(environment, l, index);
        throw Mismatch(l, index, LuaNames.Of(typeof(T)), environment);
    }

    public static T Struct<T>(LuaEnvironment environment, IntPtr l, int index) where T : struct =>
        environment.UserData.At(l, index) is T value ? value : throw Mismatch(l, index, LuaNames.Of(typeof(T)), environment);

    public static T Enum<T>(LuaEnvironment environment, IntPtr l, int index) where T : struct, System.Enum =>
        environment.UserData.At(l, index) is T value
            ? value
            : LuaNative.lua_type(l, index) == LuaNative.TypeNumber
                ? (T)System.Enum.ToObject(typeof(T), Int64(l, index))
                : throw Mismatch(l, index, typeof(T).Name, environment);

    /// <summary>Any value, as <see cref="LuaValues.ToObject"/> converts it.</summary>
    public static object? Any(LuaEnvironment environment, IntPtr l, int index) => LuaValues.ToObject(environment, l, index);

    /// <summary>A bound type's class table stands for its <see cref="System.Type"/>.</summary>
    public static Type? Type(LuaEnvironment environment, IntPtr l, int index) =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeTable => environment.Types.ClassTableType(l, index) ?? throw Mismatch(l, index, "class", environment),
            _ => environment.UserData.At(l, index) as Type ?? throw Mismatch(l, index, "class", environment),
        };

    /// <summary>A script function as a callable of a listed signature, or such a callable object.</summary>
    public static T? Delegate<T>(LuaEnvironment environment, IntPtr l, int index) where T : class =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeFunction => environment.Adapters.Adapt<T>((LuaFunction)LuaValues.ToObject(environment, l, index)!),
            _ => environment.UserData.At(l, index) as T ?? throw Mismatch(l, index, LuaNames.Of(typeof(T)), environment),
        };

    /// <summary>A script routine: a function or coroutine run as an enumerator, or an enumerator object.</summary>
    public static IEnumerator? Routine(LuaEnvironment environment, IntPtr l, int index) =>
        LuaNative.lua_type(l, index) switch
        {
            <= LuaNative.TypeNil => null,
            LuaNative.TypeFunction or LuaNative.TypeThread => new LuaRoutine(environment, l, index),
            _ => environment.UserData.At(l, index) as IEnumerator ?? throw Mismatch(l, index, "routine", environment),
        };

    public static T[]? Array<T>(LuaEnvironment environment, IntPtr l, int index) =>
        (T[]?)LuaValues.Array(environment, l, index, typeof(T));

    public static T? List<T>(LuaEnvironment environment, IntPtr l, int index) where T : class =>
        (T?)LuaValues.To(environment, l, index, typeof(T));

    /// <summary>The arguments from <paramref name="first"/> to the top, for a <c>params</c> parameter.</summary>
    public static T[] Params<T>(LuaEnvironment environment, IntPtr l, int first)
    {
        var count = Math.Max(0, LuaNative.lua_gettop(l) - first + 1);
        var values = new T[count];
        for (var i = 0; i < count; i++) values[i] = (T)LuaValues.To(environment, l, first + i, typeof(T))!;
        return values;
    }

    // ---- overload tests ----

    public static int Count(IntPtr l) => LuaNative.lua_gettop(l);

    public static bool IsNil(IntPtr l, int index) => LuaNative.lua_type(l, index) <= LuaNative.TypeNil;

    public static bool IsInteger(IntPtr l, int index) => LuaNative.lua_isinteger(l, index) != 0;

    public static bool IsNumber(IntPtr l, int index) => LuaNative.lua_type(l, index) == LuaNative.TypeNumber;

    public static bool IsBoolean(IntPtr l, int index) => LuaNative.lua_type(l, index) == LuaNative.TypeBoolean;

    public static bool IsString(IntPtr l, int index) => LuaNative.lua_type(l, index) <= LuaNative.TypeNil || LuaNative.lua_type(l, index) == LuaNative.TypeString;

    public static bool IsFunction(IntPtr l, int index) => LuaNative.lua_type(l, index) == LuaNative.TypeFunction;

    public static bool IsTable(IntPtr l, int index) => LuaNative.lua_type(l, index) == LuaNative.TypeTable;

    public static bool IsObject<T>(LuaEnvironment environment, IntPtr l, int index) =>
        LuaNative.lua_type(l, index) <= LuaNative.TypeNil ? !typeof(T).IsValueType : environment.UserData.At(l, index) is T;

    public static bool IsEnum<T>(LuaEnvironment environment, IntPtr l, int index) where T : struct, System.Enum =>
        environment.UserData.At(l, index) is T || IsInteger(l, index);

    public static bool IsType(LuaEnvironment environment, IntPtr l, int index) =>
        IsNil(l, index) || environment.Types.ClassTableType(l, index) is not null || environment.UserData.At(l, index) is Type;

    public static bool IsCallable<T>(LuaEnvironment environment, IntPtr l, int index) =>
        IsNil(l, index) || IsFunction(l, index) || environment.UserData.At(l, index) is T;

    public static bool IsRoutine(LuaEnvironment environment, IntPtr l, int index) =>
        IsNil(l, index) || IsFunction(l, index) || LuaNative.lua_type(l, index) == LuaNative.TypeThread || environment.UserData.At(l, index) is IEnumerator;

    public static bool IsSequence<T>(LuaEnvironment environment, IntPtr l, int index) =>
        IsNil(l, index) || IsTable(l, index) || environment.UserData.At(l, index) is T;

    // ---- failures ----

    internal static LuaArgumentException Mismatch(IntPtr l, int index, string expected, LuaEnvironment? environment = null) =>
        new($"#{index}: {expected} expected, got {Describe(l, index, environment)}");

    private static string Describe(IntPtr l, int index, LuaEnvironment? environment)
    {
        if (LuaNative.lua_type(l, index) == LuaNative.TypeNumber && LuaNative.lua_isinteger(l, index) == 0) return "number with a fraction";
        var name = LuaStrings.TypeName(l, index);
        if (name != "userdata") return name;
        if (UserDataCache.IsFreed(l, index)) return "an object already collected";
        return environment?.UserData.At(l, index) is { } value ? LuaNames.Of(value.GetType()) : name;
    }

    private static LuaArgumentException OutOfRange(int index, long value, string typeName) =>
        new($"#{index}: {value} is out of the range of {typeName}");

    private static LuaArgumentException BadSelf(LuaEnvironment environment, IntPtr l, Type type) =>
        new($"self: {LuaNames.Of(type)} expected, got {Describe(l, 1, environment)} (call methods with ':')");
}
