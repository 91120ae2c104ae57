namespace Brim.Lua;

/// <summary>
/// Fills one type's binding: the generated <c>Install</c> adds every bound member through it. Each function is a C
/// function that follows the error rule (see <see cref="LuaBinding.Fail"/>); <c>results</c> is the most values it
/// returns on success, which picks the stub that checks for the error marker, and <c>arity</c> is how many Lua
/// arguments it takes when that number is fixed (the stub then passes exactly that many, as a Lua function takes
/// its parameters), or <see cref="AnyArity"/> when the C function counts them itself.
/// </summary>
public sealed unsafe class LuaTypeBuilder
{
    private readonly LuaEnvironment _environment;
    private readonly TypeRegistry.Entry _entry;

    internal LuaTypeBuilder(LuaEnvironment environment, TypeRegistry.Entry entry, string luaName)
    {
        _environment = environment;
        _entry = entry;
        LuaName = luaName;
    }

    /// <summary>The arity of a member whose overloads take different numbers of arguments.</summary>
    public const int AnyArity = -1;

    public string LuaName { get; }

    /// <summary>An instance method, called as <c>obj:Name(...)</c> (the object is argument 1, and counts in the arity).</summary>
    public void Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function, int results, int arity) =>
        Add("method", name, function, results, arity);

    /// <summary>A static method, called as <c>Class.Name(...)</c>.</summary>
    public void StaticMethod(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function, int results, int arity) =>
        Add("static", name, function, results, arity);

    /// <summary>
    /// An arithmetic metamethod (<c>__add</c>, <c>__unm</c>, ...): gets both operands, in the order they were
    /// written, so a number on the left reaches the overload that takes a number first. Returns one value.
    /// </summary>
    public void Operator(string metamethod, delegate* unmanaged[Cdecl]<IntPtr, int> function) =>
        Add("operator", metamethod, function);

    /// <summary>
    /// Reads <c>obj.Name</c>: gets the object as argument 1, returns one value. Unlike the others it is a managed
    /// function, which the objects' <c>__index</c> calls directly; it follows the same error rule.
    /// </summary>
    public void Getter(string name, delegate*<IntPtr, int> function)
    {
        using var call = Begin("getter");
        LuaStrings.Push(call.State, name);
        LuaNative.lua_pushlightuserdata(call.State, function);
        call.Invoke(3, 0);
    }

    /// <summary>Writes <c>obj.Name = v</c>: gets the object and the value, returns nothing.</summary>
    public void Setter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function) => Add("setter", name, function);

    public void StaticGetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function) => Add("staticGetter", name, function);

    public void StaticSetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function) => Add("staticSetter", name, function);

    /// <summary><c>Class(...)</c>: gets the arguments (without the class table), returns the new object.</summary>
    public void Constructor(delegate* unmanaged[Cdecl]<IntPtr, int> function, int arity)
    {
        using var call = Begin("constructor");
        _environment.PushFunction(call.State, function);
        LuaNative.lua_pushinteger(call.State, arity);
        call.Invoke(3, 0);
    }

    /// <summary>A constant or enum value, stored in the class table once.</summary>
    public void Value(string name, object? value)
    {
        using var call = Begin("value");
        LuaStrings.Push(call.State, name);
        LuaPush.Value(_environment, call.State, value);
        call.Invoke(3, 0);
    }

    /// <summary>Objects of the type can be called like functions: the call goes to their <c>Invoke</c> method.</summary>
    public void Callable()
    {
        using var call = Begin("callable");
        call.Invoke(1, 0);
    }

    private void Add(string helper, string name, delegate* unmanaged[Cdecl]<IntPtr, int> function, params ReadOnlySpan<int> counts)
    {
        using var call = Begin(helper);
        var l = call.State;
        LuaStrings.Push(l, name);
        _environment.PushFunction(l, function);
        foreach (var count in counts) LuaNative.lua_pushinteger(l, count);
        call.Invoke(3 + counts.Length, 0);
    }

    private ProtectedCall Begin(string helper)
    {
        var call = ProtectedCall.Begin(_environment);
        _environment.PushHelper(call.State, helper);
        LuaNative.lua_rawgeti(call.State, LuaNative.RegistryIndex, _entry.TableRef);
        return call;
    }
}
