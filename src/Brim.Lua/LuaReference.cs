namespace Brim.Lua;

/// <summary>
/// A Lua value held from C# through a registry reference. Dispose releases it at once; a reference that is only
/// dropped is released by the environment's next <see cref="LuaEnvironment.Tick"/>, since its finalizer runs on
/// another thread and must not touch Lua.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _reference;

    private protected LuaReference(LuaEnvironment environment, int reference)
    {
        Environment = environment;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference != 0) Environment.QueueRelease(_reference);
    }

    public LuaEnvironment Environment { get; }

    public void Dispose()
    {
        if (_reference != 0) Environment.Release(_reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }

    internal void Push(IntPtr l)
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _reference);
    }
}
