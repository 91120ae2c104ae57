using System.Text;
using Brim.Lua.Tests.Samples;

namespace Brim.Lua.Tests;

/// <summary>An environment with the samples' bindings installed, and short ways to run script text.</summary>
internal sealed class Scripts : IDisposable
{
    public Scripts() => SampleBindings.Install(Lua);

    public LuaEnvironment Lua { get; } = new();

    public object?[] Run(string code, string chunkName = "test") => Lua.DoChunk(Encoding.UTF8.GetBytes(code), chunkName);

    public object? Eval(string expression) => Run("return " + expression)[0];

    public void Dispose() => Lua.Dispose();
}
