using System.Collections;

namespace Brim.Lua;

/// <summary>
/// A script routine as an enumerator: each <see cref="MoveNext"/> resumes a Lua coroutine until its next yield, and
/// <see cref="Current"/> is the value it yielded (nil is null: "next frame" for the engine's routine runner).
/// </summary>
/// <remarks>An error in the coroutine is thrown from <see cref="MoveNext"/> as a <see cref="LuaScriptException"/>.</remarks>
public sealed unsafe class LuaRoutine : IEnumerator
{
    private readonly LuaEnvironment _environment;
    private IntPtr _thread;
    private int _threadRef;

    /// <summary>A routine that runs the function in a new coroutine.</summary>
    public LuaRoutine(LuaFunction function)
    {
        _environment = function.Environment;
        var l = _environment.MainState;
        _thread = LuaNative.lua_newthread(l);
        function.Push(l);
        LuaNative.lua_xmove(l, _thread, 1);
        _threadRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    /// <summary>A routine over the function (run in a new coroutine) or the coroutine at the index.</summary>
    internal LuaRoutine(LuaEnvironment environment, IntPtr l, int index)
    {
        _environment = environment;
        if (LuaNative.lua_type(l, index) == LuaNative.TypeThread)
        {
            _thread = LuaNative.lua_tothread(l, index);
            LuaNative.lua_pushvalue(l, index);
            _threadRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
            return;
        }
        var main = environment.MainState;
        _thread = LuaNative.lua_newthread(main);
        LuaNative.lua_pushvalue(l, index);
        LuaNative.lua_xmove(l, _thread, 1);
        _threadRef = LuaNative.luaL_ref(main, LuaNative.RegistryIndex);
    }

    ~LuaRoutine()
    {
        if (_threadRef != 0) _environment.QueueRelease(_threadRef);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_threadRef == 0) return false;
        var main = _environment.MainState;
        int results;
        var status = LuaNative.lua_resume(_thread, main, 0, &results);
        if (status == LuaNative.StatusYield)
        {
            Current = results > 0 ? LuaValues.ToObject(_environment, _thread, -results) : null;
            LuaNative.Pop(_thread, results);
            return true;
        }
        Current = null;
        if (status == LuaNative.StatusOk)
        {
            Finish();
            return false;
        }
        var message = LuaStrings.Read(_thread, -1) ?? LuaStrings.TypeName(_thread, -1);
        LuaNative.luaL_traceback(main, _thread, null, 0);
        var trace = LuaStrings.Read(main, -1) ?? "";
        LuaNative.Pop(main, 1);
        LuaNative.lua_closethread(_thread, main);
        Finish();
        throw new LuaScriptException(message, trace);
    }

    public void Reset() => throw new NotSupportedException("A script routine cannot be restarted.");

    private void Finish()
    {
        _environment.Release(_threadRef);
        _threadRef = 0;
        _thread = IntPtr.Zero;
    }
}
