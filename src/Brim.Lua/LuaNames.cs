namespace Brim.Lua;

/// <summary>
/// The script-facing name of a C# type: its own name, and for a constructed generic type the name followed by its
/// type arguments' names, each after an underscore (<c>List&lt;int&gt;</c> is <c>List_Int32</c>). The generator
/// names class tables the same way.
/// </summary>
public static class LuaNames
{
    public static string Of(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick];
        return name + string.Concat(type.GetGenericArguments().Select(a => "_" + Of(a)));
    }
}
