/*
 * Runs scripts against a started engine and checks how engine objects look from Lua: one identity,
 * null tests that follow destruction, component lookups and coroutines run as routines. Each test
 * has its own engine and script environment, and their classes share a collection that bars
 * parallel runs. Tests step the engine with Frame or Frames and assert on both sides of a step,
 * which is how work deferred to a frame shows up.
 */
using Brim.Engine;
using Brim.Lua.Tests.Samples;
using Brim.Testing;

namespace Brim.Lua.Tests;

/// <summary>Engine objects in scripts: identity, the null test after destruction, lookups and routines.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineObjectTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Start();
    private readonly Scripts _scripts = new();

    [Fact]
    public void One_object_is_one_userdata_while_scripts_hold_it()
    {
        var target = new SceneObject("kept");
        _scripts.Lua.Globals["a"] = target;
        _scripts.Lua.Globals["b"] = target;
        // rawequal skips any __eq metamethod, so this passes only for the very same userdata, even
        // after a round trip through two C# properties.
        Assert.Equal(true, _scripts.Eval("rawequal(a, b) and rawequal(a.Transform.SceneObject, a)"));
    }

    [Fact]
    public void Objects_the_scripts_dropped_are_freed_by_collection()
    {
        var baseline = _scripts.Lua.LiveObjectCount;
        _scripts.Run("for i = 1, 100 do local g = Gadget('tmp') end");
        // Shows that the loop really registered its hundred gadgets; without it the return to the
        // baseline could pass with nothing ever held.
        Assert.True(_scripts.Lua.LiveObjectCount >= baseline + 100);
        _scripts.Lua.FullCollect();
        Assert.Equal(baseline, _scripts.Lua.LiveObjectCount);
    }

    [Fact]
    public void A_destroyed_object_answers_its_null_test()
    {
        _scripts.Run("held = SceneObject('doomed'); SceneObject.Destroy(held)");
        // Destroy takes effect at the frame, so until then the object still counts as not null.
        Assert.Equal(new object?[] { false, true }, _scripts.Run("return held:IsNull(), held:IsNotNull()"));
        _engine.Frame();
        // The userdata outlives the object and still reads Name. The nil case must use the static
        // form, since nil has no methods to call.
        Assert.Equal(new object?[] { true, false, true, "doomed" },
            _scripts.Run("return held:IsNull(), Lookups.IsNotNull(held), Lookups.IsNull(nil), held.Name"));
    }

    [Fact]
    public void Extension_lookups_sit_beside_the_engines_own_and_are_chosen_by_argument_type()
    {
        _scripts.Run("o = SceneObject('host'); m = o:AddComponent(Marker)");
        Assert.Equal(new object?[] { true, true, true, true },
            _scripts.Run("""
                return rawequal(o:GetComponent(Transform), o.Transform),
                       rawequal(o:GetComponent(PartKind.Transform), o.Transform),
                       rawequal(o:GetComponent(PartKind.Marker), m),
                       rawequal(m:GetComponent(Marker), m)
                """));
    }

    [Fact]
    public void Extensions_of_one_name_and_parameters_bind_to_each_of_their_receivers()
    {
        _scripts.Run("o = SceneObject('host'); m = o:AddComponent(Marker)");
        Assert.Equal(new object?[] { true, true },
            _scripts.Run("""
                return rawequal(m:GetComponent(PartKind.Transform), o.Transform),
                       rawequal(o.Transform:GetComponent(PartKind.Marker), m)
                """));
    }

    [Fact]
    public void A_coroutine_runs_as_a_routine_waiting_across_frames()
    {
        _scripts.Run("""
            m = SceneObject('runner'):AddComponent(Marker)
            m:StartRoutine(function()
              m.Ticks = 1
              coroutine.yield(WaitSeconds(0.5))
              m.Ticks = 2
              coroutine.yield()
              m.Ticks = 3
            end)
            """);
        var marker = (Marker)_scripts.Lua.GetGlobal("m")!;
        Assert.Equal(1, marker.Ticks);
        _engine.Frames(20);
        Assert.Equal(1, marker.Ticks);
        // Bounded so that a routine which never resumes fails the assertion instead of hanging.
        // Stopping on the very frame that sets 2 lets the single frame below test the bare yield.
        for (var frame = 0; frame < 20 && marker.Ticks == 1; frame++) _engine.Frame();
        Assert.Equal(2, marker.Ticks);
        _engine.Frame();
        Assert.Equal(3, marker.Ticks);
        Assert.Equal(0, _engine.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_failing_routine_is_reported_by_the_engine_with_the_script_message()
    {
        _scripts.Run("""
            m = SceneObject('runner'):AddComponent(Marker)
            m:StartRoutine(coroutine.create(function() coroutine.yield() error('routine broke') end))
            """, "routines");
        // Gets the routine past its yield, so the error is raised while the engine is resuming it
        // and no script caller is there to catch it.
        _engine.Frames(2);
        Assert.Contains(_engine.Log.Errors, e => e.Contains("routines:2: routine broke"));
        Assert.Equal(0, _engine.Runtime.RunningRoutineCount);
    }

    public void Dispose()
    {
        // Scripts can still hold engine objects, so their environment goes before the engine does.
        _scripts.Dispose();
        _engine.Dispose();
    }
}

/// <summary>The engine runtime is one per process: tests that start it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>
    /// A test class that starts the engine must carry this name in its Collection attribute, or it
    /// may run beside the others.
    /// </summary>
    public const string Name = "Engine";
}
