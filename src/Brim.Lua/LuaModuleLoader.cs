namespace Brim.Lua;

/// <summary>
/// Finds the source of a required module. It may rewrite <paramref name="moduleName"/> (for example '.' to '/'):
/// the chunk is then named after the rewritten name. Returns null when it does not have the module.
/// </summary>
public delegate byte[]? LuaModuleLoader(ref string moduleName);
