namespace Brim.Lua;

/// <summary>A script passed a value that the bound member cannot take.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message)
        : base(message)
    {
    }
}
