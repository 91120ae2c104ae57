/*
 * Lists what the tests' Lua bindings cover: types that scripts may use, signatures through which
 * C# calls into script functions, and members to leave out. Scripts installs the bindings in each
 * environment it creates, so a change here reaches the tests that run script text through it.
 */
using System.Collections;
using Brim.Engine;

namespace Brim.Lua.Tests.Samples;

/// <summary>The tests' binding configuration: engine types by list, the samples by list or by marker.</summary>
[LuaBindingConfig]
public static partial class SampleBindings
{
    public static readonly List<Type> LuaCallHost = new()
    {
        typeof(object),
        typeof(EngineObject),
        typeof(SceneObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(ScriptComponent),
        typeof(Transform),
        typeof(WaitSeconds),
        typeof(List<int>),
        typeof(List<string>),
        typeof(Action<string>),
        typeof(Gadget),
    };

    /// <summary>
    /// Generic methods depend on this list too: Action&lt;Transform&gt; is what lets Shelf.Hand
    /// bind for Transform, and Shelf.Lend stays unbound only while no Action of a Behaviour class
    /// is listed.
    /// </summary>
    public static readonly List<Type> HostCallLua = new()
    {
        typeof(Action),
        typeof(Action<string>),
        typeof(Action<int>),
        typeof(Action<bool>),
        typeof(Action<float>),
        typeof(Action<double>),
        typeof(Action<string, int>),
        typeof(Action<string, string>),
        typeof(Action<int, SceneObject>),
        typeof(Action<Transform>),
        typeof(Func<double, double, double>),
        typeof(Func<string, int>),
        typeof(Func<string, string>),
        typeof(Func<string, float>),
        typeof(Func<string, string, string>),
        typeof(UiEventCallback),
        typeof(IEnumerator),
    };

    /// <summary>
    /// An entry is the full type name, then the member, then parameter types where one overload is
    /// meant, as with Pick and System.Boolean.
    /// </summary>
    public static readonly List<List<string>> BlackList = new()
    {
        new() { "Brim.Lua.Tests.Samples.Gadget", "Secret" },
        new() { "Brim.Lua.Tests.Samples.Gadget", "Pick", "System.Boolean" },
        new() { "Brim.Engine.SceneObject", "SetActive" },
    };
}

/// <summary>A UI-style callback signature of the host's own.</summary>
public delegate void UiEventCallback();
