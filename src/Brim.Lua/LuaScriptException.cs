namespace Brim.Lua;

/// <summary>A Lua error that reached C#: a chunk that failed to load or run, or a failing script callback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string luaMessage, string luaStackTrace)
        : base(luaMessage)
    {
        LuaMessage = luaMessage;
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>The error value as Lua reports it, usually prefixed with the chunk name and line.</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack trace at the point of the error ("stack traceback:" and one line per frame).</summary>
    public string LuaStackTrace { get; }

    /// <summary>The one-line log form: the prefix, ": ", the message, a line break and the stack trace.</summary>
    public string FormatLogLine(string prefix) => $"{prefix}: {LuaMessage}\n{LuaStackTrace}";
}
