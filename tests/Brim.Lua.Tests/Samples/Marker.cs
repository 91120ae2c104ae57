using Brim.Engine;

namespace Brim.Lua.Tests.Samples;

/// <summary>A host component bound by its marker: scripts start routines on it.</summary>
[LuaBind]
public sealed class Marker : ScriptComponent
{
    public int Ticks;
}
