using System.Runtime.InteropServices;
using KeraLua;

namespace Brim.Bench;

/// <summary>
/// The floor: the same script-facing target written by hand over KeraLua's API, as a careful developer would: a
/// static table with a C function, a userdata with an <c>__index</c> function that compares the key's bytes (no
/// allocation), and no error handling beyond what KeraLua gives.
/// </summary>
public sealed partial class HandWrittenLuaWrapper : IDisposable
{
    private readonly KeraLua.Lua _lua = new();
    private readonly LuaBenchTarget _target = new();
    private readonly LuaFunction _add;
    private readonly LuaFunction _index;
    private readonly LuaFunction _step;
    private readonly LuaFunction _echo;

    public HandWrittenLuaWrapper()
    {
        // Delegates handed to native code must stay alive as long as the state.
        _add = Add;
        _index = Index;
        _step = Step;
        _echo = Echo;

        _lua.NewTable();
        _lua.PushCFunction(_add);
        _lua.SetField(-2, "Add");
        _lua.SetGlobal("Static");

        _lua.NewUserData(1);
        _lua.NewTable();
        _lua.PushCFunction(_index);
        _lua.SetField(-2, "__index");
        _lua.SetMetaTable(-2);
        _lua.SetGlobal("obj");
    }

    public void Run(string chunk)
    {
        if (_lua.DoString(chunk)) throw new InvalidOperationException(_lua.ToString(-1));
    }

    public void Dispose() => _lua.Dispose();

    private int Add(IntPtr state)
    {
        _lua.PushNumber(LuaBenchTarget.Add(_lua.ToNumber(1), _lua.ToNumber(2)));
        return 1;
    }

    // The key is compared as the bytes Lua holds: reading it as a C# string would allocate on every lookup.
    private int Index(IntPtr state)
    {
        var key = Key(state, 2);
        if (key.SequenceEqual("Value"u8))
        {
            _lua.PushInteger(_target.Value);
            return 1;
        }
        if (key.SequenceEqual("Step"u8))
        {
            _lua.PushCFunction(_step);
            return 1;
        }
        if (key.SequenceEqual("Echo"u8))
        {
            _lua.PushCFunction(_echo);
            return 1;
        }
        return 0;
    }

    private static unsafe ReadOnlySpan<byte> Key(IntPtr state, int index)
    {
        nuint length;
        var text = Native.lua_tolstring(state, index, &length);
        return text is null ? default : new ReadOnlySpan<byte>(text, (int)length);
    }

    private int Step(IntPtr state)
    {
        _lua.PushInteger(_target.Step((int)_lua.ToInteger(2)));
        return 1;
    }

    private int Echo(IntPtr state)
    {
        _lua.PushString(_target.Echo(_lua.ToString(2, false)));
        return 1;
    }

    /// <summary>The one Lua function KeraLua offers only through an allocating string.</summary>
    private static unsafe partial class Native
    {
        [LibraryImport("lua54")]
        [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        public static partial byte* lua_tolstring(IntPtr state, int index, nuint* length);
    }
}
