/*
 * Answers Lua's require by asking the environment's loaders in turn until one returns source, then
 * compiles it and hands back the chunk with its name; an exception on the way goes through
 * LuaBinding.Fail rather than into the native caller.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brim.Lua;

/// <summary>
/// The host's entry in <c>package.searchers</c>, right after the preload searcher: asks the environment's module
/// loaders in order and compiles the first source found.
/// </summary>
internal static class ModuleSearch
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Find(IntPtr l)
    {
        var requested = "?";
        try
        {
            var environment = LuaBinding.Environment(l);
            requested = LuaStrings.Read(l, 1) ?? throw new LuaArgumentException("module name expected");
            foreach (var loader in environment.ModuleLoaders)
            {
                // A loader may rewrite the name through ref, so each one starts from a fresh copy
                // of the requested name.
                var name = requested;
                var source = loader(ref name);
                if (source is null) continue;
                if (!LuaEnvironment.TryLoad(l, source, name))
                {
                    // TryLoad leaves its message on the stack, so it is read before the pop. The
                    // throw ends the search: later loaders are not asked.
                    var message = LuaStrings.Read(l, -1);
                    LuaNative.Pop(l, 1);
                    throw new InvalidOperationException($"error loading module '{requested}' as '{name}':\n\t{message}");
                }
                // The compiled chunk already lies just below, so Lua receives two results: the
                // chunk and its name.
                LuaStrings.Push(l, name);
                return 2;
            }
            LuaNative.lua_pushnil(l);
            LuaStrings.Push(l, $"no module '{requested}' in the host's loaders");
            return 2;
        }
        catch (Exception e)
        {
            return LuaBinding.Fail(l, e, "require '" + requested + "'");
        }
    }
}
