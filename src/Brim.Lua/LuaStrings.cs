using System.Buffers;
using System.Text;

namespace Brim.Lua;

/// <summary>UTF-8 text between C# strings and the Lua stack, without a managed buffer for short strings.</summary>
internal static unsafe class LuaStrings
{
    private const int StackLimit = 512;

    public static void Push(IntPtr l, string value)
    {
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            var buffer = stackalloc byte[max];
            var length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaNative.lua_pushlstring(l, buffer, (nuint)length);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(value));
        try
        {
            var length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented) LuaNative.lua_pushlstring(l, p, (nuint)length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void Push(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) LuaNative.lua_pushlstring(l, p, (nuint)bytes.Length);
    }

    /// <summary>The string (or number, converted in place) at the index, or null for any other value.</summary>
    public static string? Read(IntPtr l, int index)
    {
        nuint length;
        var p = LuaNative.lua_tolstring(l, index, &length);
        return p is null ? null : Encoding.UTF8.GetString(p, checked((int)length));
    }

    public static byte[]? ReadBytes(IntPtr l, int index)
    {
        nuint length;
        var p = LuaNative.lua_tolstring(l, index, &length);
        return p is null ? null : new ReadOnlySpan<byte>(p, checked((int)length)).ToArray();
    }

    /// <summary>A zero-terminated UTF-8 copy for the C API's name arguments.</summary>
    public static byte[] Terminated(string value)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }

    /// <summary>Lua's own name for the type of the value at the index.</summary>
    public static string TypeName(IntPtr l, int index) => LuaNative.lua_type(l, index) switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserData => "light userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeThread => "thread",
        _ => "userdata",
    };
}
