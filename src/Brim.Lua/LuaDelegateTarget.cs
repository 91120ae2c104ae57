namespace Brim.Lua;

/// <summary>
/// The target of every delegate made from a script function: the generated adapter of one signature derives from it,
/// and its <c>Invoke</c> calls the function protected.
/// </summary>
public abstract class LuaDelegateTarget
{
    protected LuaDelegateTarget(LuaFunction function) => Function = function;

    public LuaFunction Function { get; }
}
