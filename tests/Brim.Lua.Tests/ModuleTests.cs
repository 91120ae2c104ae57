/*
 * Exercises require with an in-memory module source in place of files. WithModules registers a
 * loader that records each name it is asked for, so tests can check both what was loaded and
 * whether the loader was consulted. The caller owns the Scripts it returns and disposes it.
 */
using System.Text;

namespace Brim.Lua.Tests;

/// <summary>require: the preload table first, then the host's loaders, then the module-not-found error.</summary>
public sealed class ModuleTests
{
    private static Scripts WithModules(Dictionary<string, string> sources, List<string> asked)
    {
        var scripts = new Scripts();
        scripts.Lua.AddModuleLoader((ref string name) =>
        {
            // Recorded before the rewrite, so asked holds names as scripts wrote them, such as
            // game.ui.menu, while sources are keyed game/ui/menu. Returning null means not found.
            asked.Add(name);
            name = name.Replace('.', '/');
            return sources.TryGetValue(name, out var source) ? Encoding.UTF8.GetBytes(source) : null;
        });
        return scripts;
    }

    [Fact]
    public void The_host_searcher_comes_right_after_the_preload_searcher()
    {
        var asked = new List<string>();
        using var scripts = WithModules(new() { ["both"] = "return 'loader'" }, asked);
        scripts.Run("package.preload.both = function() return 'preload' end");
        Assert.Equal("preload", scripts.Eval("require('both')"));
        Assert.Empty(asked);
        // Just the preload and host searchers remain; the standard ones that look for files are
        // gone.
        Assert.Equal(2L, scripts.Eval("#package.searchers"));
    }

    [Fact]
    public void A_loader_may_rewrite_the_name_and_the_chunk_is_named_after_it()
    {
        var asked = new List<string>();
        using var scripts = WithModules(new() { ["game/ui/menu"] = "local name = ... return { name = name, where = debug.traceback() }" }, asked);
        var results = scripts.Run("local m = require('game.ui.menu') return m.name, m.where, require('game.ui.menu') == m");
        // One entry for two require calls: the second is answered from the loaded modules. The
        // module receives the dotted name through its varargs, while its traceback shows the
        // rewritten one.
        Assert.Equal(["game.ui.menu"], asked);
        Assert.Equal("game.ui.menu", results[0]);
        Assert.Contains("game/ui/menu:1:", (string)results[1]!);
        Assert.Equal(true, results[2]);
    }

    [Fact]
    public void A_module_no_searcher_finds_fails_with_the_module_not_found_error()
    {
        var asked = new List<string>();
        using var scripts = WithModules(new(), asked);
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run("require('absent.mod')"));
        Assert.Contains("module 'absent.mod' not found:", error.LuaMessage);
        Assert.Contains("no field package.preload['absent.mod']", error.LuaMessage);
        Assert.Contains("no module 'absent.mod' in the host's loaders", error.LuaMessage);
        // The standard file searchers add "no file" lines to this message, so their absence shows
        // that no disk path was tried.
        Assert.DoesNotContain("no file", error.LuaMessage);
    }

    [Fact]
    public void A_module_that_does_not_compile_fails_the_require()
    {
        var asked = new List<string>();
        using var scripts = WithModules(new() { ["bad"] = "return +" }, asked);
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run("require('bad')"));
        // A module that was found but is broken gets a different error from one that is missing,
        // so the compile failure is not hidden.
        Assert.Contains("error loading module 'bad'", error.LuaMessage);
    }

    [Fact]
    public void Files_in_the_working_directory_never_load()
    {
        // Placed exactly where './?.lua' would find it, so the require can fail only because
        // package.path is ignored.
        var path = Path.Combine(Environment.CurrentDirectory, "stray_module.lua");
        File.WriteAllText(path, "return 'from disk'");
        try
        {
            using var scripts = new Scripts();
            scripts.Run("package.path = './?.lua'");
            Assert.Throws<LuaScriptException>(() => scripts.Run("require('stray_module')"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
