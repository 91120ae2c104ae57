namespace Brim.Lua;

/// <summary>
/// Marks the one binding configuration of an assembly: a <c>static partial</c> class whose static fields
/// <c>List&lt;Type&gt; LuaCallHost</c>, <c>List&lt;Type&gt; HostCallLua</c> and <c>List&lt;List&lt;string&gt;&gt; BlackList</c>
/// are read by the binding generator from their initializers (<c>typeof</c> entries and string literals). The
/// generator adds <c>Install(LuaEnvironment)</c> to the class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LuaBindingConfigAttribute : Attribute
{
}
