using KeraLua;

namespace Brim.Bench;

/// <summary>
/// The floor: the same script-facing target written by hand over KeraLua's API, as a careful developer would: a
/// static table with a C function, a userdata with an <c>__index</c> function that switches on the key, and no
/// error handling beyond what KeraLua gives.
/// </summary>
public sealed class HandWrittenLuaWrapper : IDisposable
{
    private readonly KeraLua.Lua _lua = new();
    private readonly LuaBenchTarget _target = new();
    private readonly LuaFunction _add;
    private readonly LuaFunction _index;
    private readonly LuaFunction _step;
    private readonly LuaFunction _echo;

    public HandWrittenLuaWrapper()
    {
        // Delegates handed to native code must stay alive as long as the state.
        _add = Add;
        _index = Index;
        _step = Step;
        _echo = Echo;

        _lua.NewTable();
        _lua.PushCFunction(_add);
        _lua.SetField(-2, "Add");
        _lua.SetGlobal("Static");

        _lua.NewUserData(1);
        _lua.NewTable();
        _lua.PushCFunction(_index);
        _lua.SetField(-2, "__index");
        _lua.SetMetaTable(-2);
        _lua.SetGlobal("obj");
    }

    public void Run(string chunk)
    {
        if (_lua.DoString(chunk)) throw new InvalidOperationException(_lua.ToString(-1));
    }

    public void Dispose() => _lua.Dispose();

    private int Add(IntPtr state)
    {
        _lua.PushNumber(LuaBenchTarget.Add(_lua.ToNumber(1), _lua.ToNumber(2)));
        return 1;
    }

    private int Index(IntPtr state)
    {
        switch (_lua.ToString(2, false))
        {
            case "Value":
                _lua.PushInteger(_target.Value);
                return 1;
            case "Step":
                _lua.PushCFunction(_step);
                return 1;
            case "Echo":
                _lua.PushCFunction(_echo);
                return 1;
            default:
                return 0;
        }
    }

    private int Step(IntPtr state)
    {
        _lua.PushInteger(_target.Step((int)_lua.ToInteger(2)));
        return 1;
    }

    private int Echo(IntPtr state)
    {
        _lua.PushString(_target.Echo(_lua.ToString(2, false)));
        return 1;
    }
}
