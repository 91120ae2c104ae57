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
