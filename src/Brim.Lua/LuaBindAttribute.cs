namespace Brim.Lua;

/// <summary>
/// Binds the marked class, struct or enum for the scripts, as if it stood in the configuration's <c>LuaCallHost</c>
/// list. A marked static class also contributes its extension methods to the bindings of their receivers.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaBindAttribute : Attribute
{
}
