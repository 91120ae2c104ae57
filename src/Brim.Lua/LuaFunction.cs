namespace Brim.Lua;

/// <summary>A Lua function held from C#. Calls run protected: a Lua error becomes a <see cref="LuaScriptException"/>.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaEnvironment environment, int reference)
        : base(environment, reference)
    {
    }

    /// <summary>Calls the function with the arguments converted as results of bound members are.</summary>
    public object?[] Call(params object?[] arguments)
    {
        using var call = Begin();
        foreach (var argument in arguments) LuaPush.Value(Environment, call.State, argument);
        call.Invoke(arguments.Length, LuaNative.MultipleResults);
        var results = new object?[call.ResultCount];
        for (var i = 0; i < results.Length; i++) results[i] = LuaValues.ToObject(Environment, call.State, call.FirstResult + i);
        return results;
    }

    /// <summary>Starts a call: the function is pushed; push the arguments, then <see cref="ProtectedCall.Invoke"/>.</summary>
    public ProtectedCall Begin()
    {
        var call = ProtectedCall.Begin(Environment);
        Push(call.State);
        return call;
    }
}
