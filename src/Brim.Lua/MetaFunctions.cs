using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brim.Lua;

/// <summary>The metamethods shared by every binding's metatable.</summary>
internal static class MetaFunctions
{
    /// <summary><c>__gc</c>: frees the object's slot. Lua runs it on the thread that collects, the main thread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Collect(IntPtr l)
    {
        try
        {
            LuaBinding.Environment(l).UserData.Release(l, 1);
        }
        catch (Exception)
        {
            // Lua ignores results of __gc, and an exception must never unwind into the collector.
        }
        return 0;
    }

    /// <summary><c>__tostring</c>: the object's own text, or the failure's message (this metamethod cannot fail).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ToText(IntPtr l)
    {
        string text;
        try
        {
            text = LuaBinding.Environment(l).UserData.At(l, 1)?.ToString() ?? "";
        }
        catch (Exception e)
        {
            text = e.Message;
        }
        LuaStrings.Push(l, text);
        return 1;
    }

    /// <summary>
    /// Makes the <c>__index</c> of a type with properties from its members table (getters and methods in one) and
    /// the closer that raises a getter's failure (see <see cref="Index"/>).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static unsafe int MakeIndex(IntPtr l)
    {
        // The environment stays upvalue 1: a getter runs as part of this C function and reads it from there.
        LuaNative.lua_pushvalue(l, LuaNative.UpvalueIndex(1));
        LuaNative.lua_rotate(l, 1, 1);
        LuaNative.lua_pushcclosure(l, &Index, 3);
        return 1;
    }

    /// <summary>
    /// <c>__index</c> of a type with properties. A getter is a managed function pointer, stored in the members table
    /// as a light userdata, and is called straight from here, so a property read costs one C call; any other member
    /// (a method, or nothing) is the answer itself. A getter's failure cannot be raised from C#: its message goes to
    /// the closer, whose slot is marked to be closed, and Lua raises it from the closer's <c>__close</c> as this
    /// function returns.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int Index(IntPtr l)
    {
        // Lua passes exactly the object and the key, so the key is on top, and the lookup replaces it.
        if (LuaNative.lua_rawget(l, LuaNative.UpvalueIndex(2)) != LuaNative.TypeLightUserData) return 1;
        var getter = (delegate*<IntPtr, int>)LuaNative.lua_touserdata(l, -1);
        if (getter(l) == 1) return 1;
        // The getter left the marker and the message on top.
        LuaNative.lua_pushvalue(l, LuaNative.UpvalueIndex(3));
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_rawseti(l, -2, 1);
        LuaNative.lua_toclose(l, -1);
        return 0;
    }

    /// <summary><c>__eq</c>: two userdata of equal objects (struct copies, for example) compare equal.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int AreEqual(IntPtr l)
    {
        bool equal;
        try
        {
            var cache = LuaBinding.Environment(l).UserData;
            // Userdata whose objects were freed name nothing, so they equal nothing either.
            equal = cache.At(l, 1) is { } a && Equals(a, cache.At(l, 2));
        }
        catch (Exception)
        {
            equal = false;
        }
        LuaNative.lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }
}
