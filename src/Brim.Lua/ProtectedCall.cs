namespace Brim.Lua;

/// <summary>
/// One <c>lua_pcall</c> with the environment's message handler: the only way C# runs Lua code. A Lua error comes
/// back as a <see cref="LuaScriptException"/> with the message and the stack trace.
/// </summary>
/// <remarks>
/// Usage: <see cref="Begin"/> pushes the handler, the caller pushes the function and its arguments, <see cref="Invoke"/>
/// calls it; the results then start at <see cref="FirstResult"/>; <see cref="Dispose"/> restores the stack.
/// </remarks>
public readonly ref struct ProtectedCall
{
    private readonly int _top;

    private ProtectedCall(LuaEnvironment environment, IntPtr state, int top)
    {
        Environment = environment;
        State = state;
        _top = top;
    }

    public LuaEnvironment Environment { get; }

    public IntPtr State { get; }

    public int FirstResult => _top + 2;

    public static ProtectedCall Begin(LuaEnvironment environment)
    {
        var l = environment.MainState;
        var top = LuaNative.lua_gettop(l);
        environment.PushMessageHandler(l);
        return new ProtectedCall(environment, l, top);
    }

    public void Invoke(int arguments, int results)
    {
        if (LuaNative.lua_pcallk(State, arguments, results, _top + 1, IntPtr.Zero, IntPtr.Zero) != LuaNative.StatusOk)
            throw Environment.ReadError(State, LuaNative.lua_gettop(State));
    }

    /// <summary>How many results the last <see cref="Invoke"/> with <c>LUA_MULTRET</c> left.</summary>
    public int ResultCount => LuaNative.lua_gettop(State) - _top - 1;

    public void Dispose() => LuaNative.lua_settop(State, _top);
}
