using Brim.Lua;

namespace Brim.Bench;

/// <summary>The C# side of every Lua binding benchmark, bound by the generator and by hand alike.</summary>
[LuaBind]
public sealed class LuaBenchTarget
{
    public int Value { get; set; } = 7;

    public static double Add(double a, double b) => a + b;

    public int Step(int by) => Value += by;

    public string Echo(string text) => text;
}

/// <summary>The benchmark assembly's binding configuration: only the marked target.</summary>
[LuaBindingConfig]
public static partial class LuaBenchBindings
{
    public static readonly List<Type> LuaCallHost = new();

    public static readonly List<Type> HostCallLua = new();

    public static readonly List<List<string>> BlackList = new();
}
