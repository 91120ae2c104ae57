using System.Text;
using Brim.Host.LuaHost;
using Brim.Lua;

namespace Brim.Host.Tests.LuaHost;

/// <summary>An environment with the host's bindings installed, and short ways to run script text.</summary>
internal sealed class HostScripts : IDisposable
{
    public HostScripts() => ScriptBindingConfig.Install(Lua);

    public LuaEnvironment Lua { get; } = new() { ScriptFolders = ScriptFileFolders.DataAndPackaged };

    public object?[] Run(string code) => Lua.DoChunk(Encoding.UTF8.GetBytes(code), "test");

    public object? Eval(string expression) => Run("return " + expression)[0];

    /// <summary>The message of the error the code raises; fails when it raises none.</summary>
    public string Failure(string code)
    {
        var results = Run($"local ok, message = pcall(function() {code} end) return ok, message");
        Assert.Equal(false, results[0]);
        return (string)results[1]!;
    }

    public void Dispose() => Lua.Dispose();
}
