/*
 * Calls the generic methods of Shelf from Lua with a class table as first argument, and checks the
 * result or the message that lists the accepted classes, using a Transform from a running engine
 * as t.
 */
using Brim.Engine;
using Brim.Testing;

namespace Brim.Lua.Tests;

/// <summary>Generic methods called with a class table for their type argument.</summary>
[Collection(EngineCollection.Name)]
public sealed class GenericMethodTests : IDisposable
{
    /// <summary>
    /// Initializers run in order and before the constructor body, so the engine is up when the
    /// constructor creates the SceneObject.
    /// </summary>
    private readonly TestEngine _engine = TestEngine.Start();
    private readonly Scripts _scripts = new();

    public GenericMethodTests() => _scripts.Lua.Globals["t"] = new SceneObject("crate").Transform;

    /// <summary>
    /// The same t gives Transform:crate or Component:crate, so the class passed decides and not the
    /// object's own type.
    /// </summary>
    [Theory]
    [InlineData("return Shelf.NameOf(Transform, t)", "Transform:crate")]
    [InlineData("return Shelf.NameOf(Component, t)", "Component:crate")]
    [InlineData("return Shelf.NameOf(Transform, nil)", null)]
    [InlineData("local got; Shelf.Hand(Transform, t, function(x) got = x end); return got == t", true)]
    [InlineData("return Shelf.Lend == nil", true)]
    public void The_class_table_stands_for_the_type_argument(string script, object? expected) =>
        Assert.Equal(expected, _scripts.Run(script)[0]);

    [Theory]
    [InlineData("Shelf.NameOf(SceneObject, t)", "#1: Component, Behaviour, ScriptComponent, Transform, Marker expected")]
    [InlineData("Shelf.Hand(Behaviour, t, function() end)", "#1: Transform expected")]
    [InlineData("Shelf.NameOf(t)", "#1: class expected, got Transform")]
    public void Another_class_is_a_bad_argument_that_names_those_it_takes(string script, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The scripts hold t, an engine object, so they go before the engine.
        _scripts.Dispose();
        _engine.Dispose();
    }
}
