namespace Brim.Lua;

/// <summary>
/// Marks a string parameter as a file path. A script's value is resolved by the environment's
/// <see cref="LuaEnvironment.ScriptFolders"/> before the member runs, and a path whose final target lies outside
/// them is refused; a call from C# passes its path unchanged.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = false)]
public sealed class ScriptPathAttribute : Attribute
{
    public ScriptPathAttribute(ScriptPathUse use = ScriptPathUse.Writable) => Use = use;

    public ScriptPathUse Use { get; }

    /// <summary>
    /// For a member that answers every failure with nothing rather than an error: a refused path then gives nil
    /// too, as any other failure of the member would.
    /// </summary>
    public bool RefusedGivesNil { get; set; }
}
