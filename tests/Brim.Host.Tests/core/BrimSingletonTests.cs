/*
 * Tests BrimSingleton through small subclasses that count their initialisations. Inst finds or
 * creates the instance, GetInstance only reports it, and a component placed by a scene can become
 * the instance as well. Tests register scenes, load them and run a frame to see which objects
 * survive. The counters are static and shared by the tests, so the constructor resets the one used
 * by several of them.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class BrimSingletonTests : HostTest
{
    private sealed class Counter : BrimSingleton<Counter>
    {
        public static int Inits;
        public int Updates;
        public Counter? SeenDuringInit;

        protected override void InitOnCreate()
        {
            Inits++;
            // Reads Inst while initialisation is still running. It must give this same object;
            // creating another would start initialisation over again.
            SeenDuringInit = Inst;
        }

        protected override void Update() => Updates++;
    }

    private sealed class Dependent : BrimSingleton<Dependent>
    {
        public Counter? Created;

        /// <summary>
        /// Creates a second singleton from inside the first one's initialisation.
        /// </summary>
        protected override void InitOnCreate() => Created = Counter.Inst;
    }

    // Used by one test only, so no earlier test can have created it in this process.
    private sealed class NeverCreated : BrimSingleton<NeverCreated>
    {
        public static int Inits;

        protected override void InitOnCreate() => Inits++;
    }

    public BrimSingletonTests() => Counter.Inits = 0;

    /// <summary>
    /// Looks at the active scene's root objects only.
    /// </summary>
    private static int ObjectsNamed(string name) =>
        EngineRuntime.Current.Scenes.ActiveScene.RootObjects.Count(o => o.Name == name);

    [Fact]
    public void Reading_Inst_twice_creates_one_surviving_object_and_initialises_once()
    {
        var first = Counter.Inst;
        var second = Counter.Inst;

        Assert.Same(first, second);
        Assert.Equal(1, Counter.Inits);
        Assert.Equal(1, ObjectsNamed(nameof(Counter)));

        // An empty scene, loaded at the next frame, would take an ordinary object away.
        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Next");
        Engine.Frame();
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, Counter.Inst);
    }

    [Fact]
    public void InitOnCreate_sees_the_instance_under_initialisation_and_can_create_other_singletons()
    {
        var dependent = Dependent.Inst;
        var counter = dependent.Created;

        Assert.NotNull(counter);
        Assert.Same(counter, counter.SeenDuringInit);
        Assert.Same(counter, Counter.Inst);
        Assert.Equal(1, Counter.Inits);
    }

    [Fact]
    public void A_scene_placed_component_is_adopted_renamed_and_kept_across_loads()
    {
        Counter? placed = null;
        // The object starts as "Holder", so finding it under the component's type name shows that
        // it was renamed.
        Engine.Runtime.Scenes.Register("Starter", () => placed = new SceneObject("Holder").AddComponent<Counter>());
        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Starter");
        Engine.Frame();

        Assert.NotNull(placed);
        Assert.Equal(nameof(Counter), placed.SceneObject.Name);
        Assert.Same(placed, Counter.Inst);
        Assert.Equal(1, Counter.Inits);

        Engine.Runtime.Scenes.LoadScene("Next");
        Engine.Frame();
        Assert.True(EngineObject.IsAlive(placed));
        Assert.Same(placed, Counter.Inst);
        Assert.Equal(1, Counter.Inits);
    }

    [Fact]
    public void A_second_component_is_neither_adopted_nor_initialised_nor_destroyed()
    {
        var first = Counter.Inst;
        var other = new SceneObject("Other");
        var second = other.AddComponent<Counter>();
        Engine.Frames(2);

        Assert.Same(first, Counter.Inst);
        Assert.Equal(1, Counter.Inits);
        Assert.Equal("Other", other.Name);
        Assert.True(EngineObject.IsAlive(second));
        // One update for each of the two frames: the extra component still runs as an ordinary
        // one.
        Assert.Equal(2, second.Updates);
        Assert.Null(second.SeenDuringInit);

        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Next");
        Engine.Frame();
        // Not being the instance, it goes with its scene.
        Assert.False(EngineObject.IsAlive(second));
    }

    [Fact]
    public void GetInstance_creates_nothing_and_keeps_a_destroyed_instance_while_Inst_replaces_it()
    {
        Assert.Null(NeverCreated.GetInstance());
        Assert.Equal(0, ObjectsNamed(nameof(NeverCreated)));

        var first = NeverCreated.Inst;
        EngineObject.Destroy(first.SceneObject);
        Engine.Frame();

        var stale = NeverCreated.GetInstance();
        // GetInstance still hands out the destroyed object, so a caller has to check it before
        // use.
        Assert.Same(first, stale);
        Assert.True(stale!.IsDestroyed);

        var fresh = NeverCreated.Inst;
        Assert.NotSame(first, fresh);
        // One initialisation for the first instance and one for its replacement.
        Assert.Equal(2, NeverCreated.Inits);
    }
}
