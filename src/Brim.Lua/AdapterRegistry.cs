/*
 * Turns a LuaFunction into an object of a requested type through a factory registered for that
 * type. Adapt takes over the function it is given, disposing it when no factory exists or a cached
 * object is reused, and otherwise handing it to the factory. Cached objects are held weakly, so
 * the cache keeps none alive.
 */
using System.Collections;

namespace Brim.Lua;

/// <summary>
/// The callables that script functions can become, one factory per listed signature, and the callable already made
/// for a function: the same function given twice gives the same delegate while it lives, so <c>-=</c> works.
/// </summary>
internal sealed class AdapterRegistry
{
    private readonly LuaEnvironment _environment;
    private readonly Dictionary<Type, Func<LuaFunction, object>> _factories = new();
    private readonly Dictionary<(Type, IntPtr), WeakReference<object>> _made = new();
    private int _pruneAt = 64;

    public AdapterRegistry(LuaEnvironment environment)
    {
        _environment = environment;
        Add<IEnumerator>(NewRoutine);
    }

    private static IEnumerator NewRoutine(LuaFunction function)
    {
        var routine = new LuaRoutine(function);
        function.Dispose();
        return routine;
    }

    public void Add<T>(Func<LuaFunction, T> factory) where T : class => _factories[typeof(T)] = factory;

    public T Adapt<T>(LuaFunction function) where T : class => (T)Adapt(typeof(T), function);

    public object Adapt(Type type, LuaFunction function)
    {
        if (!_factories.TryGetValue(type, out var factory))
        {
            function.Dispose();
            throw new LuaArgumentException($"a script function cannot be used as {LuaNames.Of(type)}: that signature is not listed");
        }
        // A routine carries its own progress, so each request gets a new one, never cached.
        if (type == typeof(IEnumerator)) return factory(function);

        var l = _environment.MainState;
        function.Push(l);
        // Separate LuaFunction objects for one Lua function share this address; the type keeps
        // signatures apart.
        var key = (type, LuaNative.lua_topointer(l, -1));
        LuaNative.Pop(l, 1);
        if (_made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            function.Dispose();
            return existing;
        }
        var made = factory(function);
        _made[key] = new WeakReference<object>(made);
        if (_made.Count >= _pruneAt) Prune();
        return made;
    }

    private void Prune()
    {
        // Dictionary permits Remove during enumeration on modern .NET.
        foreach (var (key, weak) in _made)
            if (!weak.TryGetTarget(out _)) _made.Remove(key);
        // Doubling the survivors spaces out scans: 40 left gives 80, 10 left gives 64.
        _pruneAt = Math.Max(64, _made.Count * 2);
    }
}
