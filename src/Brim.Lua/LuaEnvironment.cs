using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using KeraLua;

namespace Brim.Lua;

/// <summary>
/// One sandboxed Lua 5.4 state with the bindings' machinery. Used from one thread (the engine's main thread) only.
/// </summary>
/// <remarks>
/// <para>The standard libraries are there less what reaches outside the process or the heap: no <c>io</c>, no
/// <c>os.execute</c>/<c>exit</c>/<c>getenv</c>/<c>remove</c>/<c>rename</c>/<c>tmpname</c>/<c>setlocale</c>, no
/// <c>dofile</c>/<c>loadfile</c>, <c>load</c> of source text only, no <c>package.loadlib</c>/<c>searchpath</c> and no
/// file searchers (<c>package.path</c> and <c>cpath</c> are empty), and of <c>debug</c> only <c>traceback</c>.
/// Modules come from the preload table and then the loaders given to <see cref="AddModuleLoader"/>.</para>
/// <para>Host-side reads (<see cref="GetGlobal"/>, <see cref="GetNumber"/>, <see cref="LuaTable"/> access) are raw:
/// they never run metamethods, since an error raised outside a protected call would abort the process.</para>
/// </remarks>
public sealed unsafe class LuaEnvironment : IDisposable
{
    private static readonly object EnvironmentsLock = new();
    private static LuaEnvironment?[] _environments = new LuaEnvironment?[4];

    private readonly KeraLua.Lua _lua;
    private readonly ConcurrentQueue<int> _releases = new();
    private readonly List<LuaModuleLoader> _loaders = new();
    private readonly int _helpersRef;
    private readonly int _handlerRef;
    private bool _disposed;

    public LuaEnvironment()
    {
        _lua = new KeraLua.Lua(openLibs: false);
        Id = Register(this);
        var l = MainState;
        _lua.OpenBasicLibrary();
        _lua.OpenPackageLibrary();
        _lua.OpenCoroutineLibrary();
        _lua.OpenTableLibrary();
        _lua.OpenStringLibrary();
        _lua.OpenMathLibrary();
        _lua.OpenUTF8Library();
        _lua.OpenOSLibrary();
        _lua.OpenDebugLibrary();
        LuaNative.lua_settop(l, 0);

        Objects = new ObjectTable();
        Types = new TypeRegistry(this);
        UserData = new UserDataCache(l, Id, Objects, Types);
        Adapters = new AdapterRegistry(this);

        _helpersRef = RunPrelude(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _helpersRef);
        LuaStrings.Push(l, "handler");
        LuaNative.lua_rawget(l, -2);
        _handlerRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        LuaNative.lua_settop(l, 0);

        using var call = ProtectedCall.Begin(this);
        PushHelper(l, "sandbox");
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, GlobalsIndex);
        PushFunction(l, &ModuleSearch.Find);
        call.Invoke(2, 0);

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, GlobalsIndex);
        Globals = new LuaTable(this, LuaNative.luaL_ref(l, LuaNative.RegistryIndex));
    }

    /// <summary>The error marker: a light userdata no script can make or see.</summary>
    internal static void* ErrorMarker { get; } = NativeMemory.Alloc(1);

    private const int GlobalsIndex = 2;

    internal int Id { get; }
    internal IntPtr MainState => _lua.Handle;
    internal ObjectTable Objects { get; }
    internal TypeRegistry Types { get; }
    internal UserDataCache UserData { get; }
    internal AdapterRegistry Adapters { get; }
    internal LuaStringCache Strings { get; } = new();
    internal IReadOnlyList<LuaModuleLoader> ModuleLoaders => _loaders;

    /// <summary>Where the scripts' file paths lead (<see cref="ScriptPathAttribute"/>); none until the host says.</summary>
    public ScriptFolders ScriptFolders { get; set; } = ScriptFolders.None;

    /// <summary>How many routine steps are running one inside another (see <see cref="LuaRoutine"/>).</summary>
    internal int RoutineNesting { get; set; }

    /// <summary>The global table.</summary>
    public LuaTable Globals { get; }

    /// <summary>Memory in use by Lua, in kilobytes.</summary>
    public double MemoryInUseKB =>
        _lua.GarbageCollector(LuaGC.Count, 0) + _lua.GarbageCollector(LuaGC.Countb, 0) / 1024.0;

    /// <summary>How many C# objects the scripts' userdata keep alive.</summary>
    public int LiveObjectCount => Objects.Count;

    public LuaTable NewTable()
    {
        LuaNative.lua_createtable(MainState, 0, 0);
        return new LuaTable(this, LuaNative.luaL_ref(MainState, LuaNative.RegistryIndex));
    }

    /// <summary>
    /// Runs Lua source under a chunk name (messages read "name:line:"), with the given table as its global
    /// environment, or the global table. Returns the chunk's results.
    /// </summary>
    /// <exception cref="LuaScriptException">There was no chunk, it did not compile, or it raised an error.</exception>
    public object?[] DoChunk(byte[]? chunk, string chunkName, LuaTable? environment = null)
    {
        if (chunk is null) throw new LuaScriptException($"no chunk '{chunkName}'", NoStackTrace);
        using var call = ProtectedCall.Begin(this);
        var l = call.State;
        Load(l, chunk, chunkName);
        if (environment is not null)
        {
            environment.Push(l);
            LuaNative.lua_setupvalue(l, -2, 1);
        }
        call.Invoke(0, LuaNative.MultipleResults);
        var results = new object?[call.ResultCount];
        for (var i = 0; i < results.Length; i++) results[i] = LuaValues.ToObject(this, l, call.FirstResult + i);
        return results;
    }

    /// <summary>The global's value (raw read), converted as for an <see cref="object"/> parameter.</summary>
    public object? GetGlobal(string name)
    {
        var l = MainState;
        PushGlobal(l, name);
        try
        {
            return LuaValues.ToObject(this, l, -1);
        }
        finally
        {
            LuaNative.Pop(l, 1);
        }
    }

    /// <summary>The global as a function, or null when it is not one.</summary>
    public LuaFunction? GetFunction(string name) => GetGlobal(name) as LuaFunction;

    /// <summary>
    /// The global as a callable of a signature listed for the scripts (<c>HostCallLua</c>), or null when it is not a
    /// function.
    /// </summary>
    public T? GetFunction<T>(string name) where T : class =>
        GetFunction(name) is { } function ? Adapters.Adapt<T>(function) : null;

    /// <summary>The number at a dotted path of the global table, such as <c>config.lua.gc_time</c> (raw reads).</summary>
    /// <exception cref="KeyNotFoundException">A table on the way is missing.</exception>
    /// <exception cref="InvalidCastException">The value is not a number.</exception>
    public double GetNumber(string path)
    {
        var l = MainState;
        var top = LuaNative.lua_gettop(l);
        try
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, GlobalsIndex);
            var parts = path.Split('.');
            for (var i = 0; i < parts.Length; i++)
            {
                if (LuaNative.lua_type(l, -1) != LuaNative.TypeTable)
                    throw new KeyNotFoundException($"'{path}': '{string.Join('.', parts[..i])}' is not a table.");
                LuaStrings.Push(l, parts[i]);
                LuaNative.lua_rawget(l, -2);
            }
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeNumber)
                throw new InvalidCastException($"'{path}' is {LuaStrings.TypeName(l, -1)}, not a number.");
            return LuaNative.lua_tonumberx(l, -1, null);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>Adds a module loader; loaders are asked in order, after the preload table.</summary>
    public void AddModuleLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders.Add(loader);
    }

    /// <summary>Per-frame housekeeping: releases the Lua values of references that C# has dropped.</summary>
    public void Tick()
    {
        while (_releases.TryDequeue(out var reference)) LuaNative.luaL_unref(MainState, LuaNative.RegistryIndex, reference);
    }

    /// <summary>A full collection; the finalizers of collected userdata free their C# objects.</summary>
    public void FullCollect()
    {
        Tick();
        _lua.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Starts the binding of a type under its script-facing name. Called by the generated <c>Install</c>.</summary>
    public LuaTypeBuilder BindType(Type type, string luaName)
    {
        ArgumentNullException.ThrowIfNull(type);
        var entry = Types.Ensure(type);
        var l = MainState;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, GlobalsIndex);
        LuaStrings.Push(l, luaName);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, entry.ClassRef);
        LuaNative.lua_rawset(l, -3);
        LuaNative.Pop(l, 1);
        return new LuaTypeBuilder(this, entry, luaName);
    }

    /// <summary>Lets script functions be passed where a <typeparamref name="T"/> is expected.</summary>
    public void AddAdapter<T>(Func<LuaFunction, T> factory) where T : class => Adapters.Add(factory);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _lua.Dispose();
        lock (EnvironmentsLock) _environments[Id] = null;
    }

    internal static LuaEnvironment FromId(int id) => _environments[id]!;

    /// <summary>Called from finalizers: only queues, never touches Lua.</summary>
    internal void QueueRelease(int reference)
    {
        if (!_disposed) _releases.Enqueue(reference);
    }

    internal void Release(int reference)
    {
        if (!_disposed) LuaNative.luaL_unref(MainState, LuaNative.RegistryIndex, reference);
    }

    internal void PushMessageHandler(IntPtr l) => LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _handlerRef);

    internal void PushHelper(IntPtr l, string name)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _helpersRef);
        LuaStrings.Push(l, name);
        LuaNative.lua_rawget(l, -2);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.Pop(l, 1);
    }

    /// <summary>Pushes a C function with this environment as its first upvalue.</summary>
    internal void PushFunction(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        LuaNative.lua_pushlightuserdata(l, (void*)(nint)Id);
        LuaNative.lua_pushcclosure(l, function, 1);
    }

    /// <summary>Compiles source text onto the stack, or throws the compile error.</summary>
    internal void Load(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (TryLoad(l, chunk, chunkName)) return;
        var message = LuaStrings.Read(l, -1) ?? "";
        LuaNative.Pop(l, 1);
        throw new LuaScriptException(message, NoStackTrace);
    }

    /// <summary>Compiles source text: the function on success, the message otherwise.</summary>
    internal static bool TryLoad(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        var name = LuaStrings.Terminated("@" + chunkName);
        var mode = "t\0"u8;
        fixed (byte* source = chunk)
        fixed (byte* namePointer = name)
        fixed (byte* modePointer = mode)
            return LuaNative.luaL_loadbufferx(l, source, (nuint)chunk.Length, namePointer, modePointer) == LuaNative.StatusOk;
    }

    /// <summary>The error of a failed protected call, as the message handler left it at the index.</summary>
    internal LuaScriptException ReadError(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeTable)
            return new LuaScriptException(LuaStrings.Read(l, index) ?? LuaStrings.TypeName(l, index), NoStackTrace);
        LuaNative.lua_rawgeti(l, index, 1);
        LuaNative.lua_rawgeti(l, index, 2);
        var error = new LuaScriptException(LuaStrings.Read(l, -2) ?? "", LuaStrings.Read(l, -1) ?? "");
        LuaNative.Pop(l, 2);
        return error;
    }

    private const string NoStackTrace = "stack traceback:\n\t[C]: in ?";

    private void PushGlobal(IntPtr l, string name)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, GlobalsIndex);
        LuaStrings.Push(l, name);
        LuaNative.lua_rawget(l, -2);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.Pop(l, 1);
    }

    private static int RunPrelude(IntPtr l)
    {
        using var stream = typeof(LuaEnvironment).Assembly.GetManifestResourceStream("Brim.Lua.Prelude.lua")
            ?? throw new InvalidOperationException("The Lua prelude is missing from the assembly.");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        if (!TryLoad(l, buffer.ToArray(), "Brim.Lua.Prelude"))
            throw new InvalidOperationException(LuaStrings.Read(l, -1));
        LuaNative.lua_pushlightuserdata(l, ErrorMarker);
        if (LuaNative.lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != LuaNative.StatusOk)
            throw new InvalidOperationException(LuaStrings.Read(l, -1));
        return LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    private static int Register(LuaEnvironment environment)
    {
        lock (EnvironmentsLock)
        {
            var id = Array.IndexOf(_environments, null, 1);
            if (id < 0)
            {
                id = _environments.Length;
                var grown = new LuaEnvironment?[id * 2];
                _environments.CopyTo(grown, 0);
                _environments = grown;
            }
            _environments[id] = environment;
            return id;
        }
    }
}
