using System.Runtime.CompilerServices;

namespace Brim.Lua;

/// <summary>What every generated wrapper needs first and last: its environment, and the error return.</summary>
public static unsafe class LuaBinding
{
    /// <summary>The environment of the running C function, from its first upvalue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaEnvironment Environment(IntPtr l) =>
        LuaEnvironment.FromId((int)(nint)LuaNative.lua_touserdata(l, LuaNative.UpvalueIndex(1)));

    /// <summary>
    /// Returns the error marker and the failure's message; the Lua stub that called the wrapper raises the error
    /// (for a getter, the objects' <c>__index</c> has it raised).
    /// A wrapper must return this value straight away.
    /// </summary>
    public static int Fail(IntPtr l, Exception failure, string member)
    {
        var message = failure switch
        {
            LuaArgumentException a => $"bad argument to '{member}' ({a.Message})",
            LuaScriptException s => s.LuaMessage,
            _ => failure.Message,
        };
        LuaNative.lua_pushlightuserdata(l, LuaEnvironment.ErrorMarker);
        LuaStrings.Push(l, message);
        return 2;
    }
}
