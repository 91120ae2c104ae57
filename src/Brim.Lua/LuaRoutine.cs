using System.Collections;

namespace Brim.Lua;

/// <summary>
/// A script routine as an enumerator: each <see cref="MoveNext"/> resumes a Lua coroutine until its next yield, and
/// <see cref="Current"/> is the value it yielded (nil is null: "next frame" for the engine's routine runner).
/// </summary>
/// <remarks>
/// <para>An error in the coroutine is thrown from <see cref="MoveNext"/> as a <see cref="LuaScriptException"/>.</para>
/// <para>Only a suspended coroutine can be resumed: the main thread or a running coroutine would be resumed over its
/// own live stack, which corrupts Lua's memory. And a routine's first step runs inside the call that starts it, so a
/// step that starts the next routine nests one <c>lua_resume</c> in another on the native stack; every coroutine
/// takes its C-call count from the main thread, so Lua's own limit never sees that depth. The nesting is bounded
/// here instead, and going past the bound fails the call that started the routine, as a script error.</para>
/// </remarks>
public sealed unsafe class LuaRoutine : IEnumerator
{
    /// <summary>How deep routines may nest, as deep as Lua lets C calls nest (<c>LUAI_MAXCCALLS</c>).</summary>
    public const int MaxNesting = 200;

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
            if (Refusal(environment, _thread) is { } refusal)
                throw new LuaArgumentException($"#{index}: suspended coroutine expected, got {refusal}");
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
        // The script may have resumed the coroutine itself since: never resume, nor close, one that runs.
        if (Refusal(_environment, _thread) is { } refusal)
            throw new InvalidOperationException($"a routine cannot resume its coroutine: it is {refusal}");
        if (_environment.RoutineNesting >= MaxNesting)
            throw new InvalidOperationException($"routines nested more than {MaxNesting} deep");
        var main = _environment.MainState;
        int results;
        int status;
        _environment.RoutineNesting++;
        try
        {
            status = LuaNative.lua_resume(_thread, main, 0, &results);
        }
        finally
        {
            _environment.RoutineNesting--;
        }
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

    /// <summary>What the thread is when it is not a suspended coroutine (as <c>coroutine.status</c> tells), else null.</summary>
    private static string? Refusal(LuaEnvironment environment, IntPtr thread)
    {
        if (thread == environment.MainState) return "the main thread";
        switch (LuaNative.lua_status(thread))
        {
            case LuaNative.StatusYield:
                return null;
            case LuaNative.StatusOk:
                // A lua_Debug is far smaller; lua_getstack only notes the call it finds.
                var record = stackalloc byte[512];
                if (LuaNative.lua_getstack(thread, 0, record) != 0) return "a running coroutine";
                return LuaNative.lua_gettop(thread) == 0 ? "a dead coroutine" : null;
            default:
                return "a dead coroutine";
        }
    }

    private void Finish()
    {
        _environment.Release(_threadRef);
        _threadRef = 0;
        _thread = IntPtr.Zero;
    }
}
