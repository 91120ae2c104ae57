/*
 * Checks how scenes replace each other. The constructor registers two scenes, each with a function
 * that fills it, and LoadScene merely records a request: the next RunFrame destroys the old scene,
 * builds the new one and then runs the frame with it. Probe components report their callbacks to
 * Journal, and the tests read from it which callbacks ran and in what order.
 */
namespace Brim.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        Runtime.Scenes.Register("Menu", () => new SceneObject("MenuRoot").AddComponent<Probe>());
        Runtime.Scenes.Register("Level", () => new SceneObject("LevelRoot").AddComponent<Probe>());
    }

    [Fact]
    public void A_load_replaces_the_open_scene_at_the_start_of_the_next_frame()
    {
        var old = new SceneObject("Old");
        old.AddComponent<Probe>();
        Runtime.RunFrame();
        // Drops the callbacks from Old's first frame, so the later list holds just what the load
        // brings about.
        Journal.Clear();

        Runtime.Scenes.LoadScene("Menu");

        // The scene that is open at the start has an empty name. The request alone must change
        // neither it nor its objects.
        Assert.Equal("", Runtime.Scenes.ActiveScene.Name);
        Assert.True(EngineObject.IsAlive(old));
        Assert.Empty(Journal.Lines());

        Runtime.RunFrame();

        Assert.Equal("Menu", Runtime.Scenes.ActiveScene.Name);
        // The variable still refers to the object, so this holds because == is overloaded to treat
        // a destroyed object as null.
        Assert.True(old == null);
        var menuRoot = Assert.Single(Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal("MenuRoot", menuRoot.Name);
        // The old scene is gone before the new one is created, and the new one runs a whole frame.
        Assert.Equal(
            ["Old:OnDisable", "Old:OnDestroy", "MenuRoot:Awake", "MenuRoot:OnEnable", "MenuRoot:Start", "MenuRoot:Update", "MenuRoot:LateUpdate"],
            Journal.Lines(perFrame: true).Where(l => !l.EndsWith("FixedUpdate")));
    }

    private sealed class LeavesSomethingBehind : ScriptComponent
    {
        /// <summary>
        /// Creates an object in the middle of the teardown, when the old scene is already being
        /// emptied and the new one is not yet built.
        /// </summary>
        protected internal override void OnDestroy() => _ = new SceneObject("Leftover");
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_destroyed_belongs_to_the_new_scene_and_dies_with_it()
    {
        new SceneObject("Old").AddComponent<LeavesSomethingBehind>();
        Runtime.Scenes.LoadScene("Menu");
        Runtime.RunFrame();

        var leftover = Assert.Single(Runtime.Scenes.ActiveScene.RootObjects, o => o.Name == "Leftover");
        Assert.Same(Runtime.Scenes.ActiveScene, leftover.Scene);

        // The second load shows that the leftover really belongs to Menu: if it had escaped both
        // scenes, it would still be alive afterwards.
        Runtime.Scenes.LoadScene("Level");
        Runtime.RunFrame();
        Assert.True(leftover == null);
    }

    [Fact]
    public void Loading_an_unregistered_scene_logs_an_error_and_changes_nothing()
    {
        var o = new SceneObject("Stays");
        o.AddComponent<Probe>();

        Runtime.Scenes.LoadScene("Nowhere");
        RunFrames(2);

        var error = Assert.Single(LoggedAs(LogType.Error));
        Assert.Contains("Nowhere", error.Message);
        Assert.Equal("", Runtime.Scenes.ActiveScene.Name);
        Assert.True(EngineObject.IsAlive(o));
        Assert.DoesNotContain("OnDisable", Journal.Of("Stays"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_every_load_while_everything_else_is_destroyed()
    {
        var kept = new SceneObject("Kept");
        var keptChild = new SceneObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform);
        kept.AddComponent<Probe>();
        keptChild.AddComponent<Probe>();
        // Given the root alone; the child has to survive through its place in the tree.
        EngineObject.KeepAcrossSceneLoads(kept);
        var plain = new SceneObject("Plain");
        plain.AddComponent<Probe>();

        Runtime.Scenes.LoadScene("Menu");
        Runtime.RunFrame();
        var menuRoot = Runtime.Scenes.ActiveScene.RootObjects.Single();
        Runtime.Scenes.LoadScene("Level");
        Runtime.RunFrame();

        Assert.True(plain == null);
        Assert.True(menuRoot == null);
        // No Start here: Plain was made after the last frame, and the load destroys it at the
        // beginning of the next one. MenuRoot did live through a frame, so its list has Start.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Journal.Of("Plain"));
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], Journal.Of("MenuRoot"));
        Assert.True(EngineObject.IsAlive(kept));
        Assert.True(EngineObject.IsAlive(keptChild));
        Assert.Same(kept.Transform, keptChild.Transform.Parent);
        // A single Awake and OnEnable and no OnDisable show that the loads left the kept object
        // enabled instead of switching it off and on.
        Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of("Kept"));
        Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of("KeptChild"));
        Assert.Equal(2, Journal.Count("Kept", "Update"));
        // Single also shows that the kept root is not listed among the new scene's own roots.
        Assert.Equal("LevelRoot", Runtime.Scenes.ActiveScene.RootObjects.Single().Name);
    }

    [Fact]
    public void Keeping_an_object_inside_a_tree_keeps_the_whole_tree_and_says_so()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);

        // Passes a component on the child, so the engine must go from the component to its object
        // and up to the root. Keeping the child alone would tear it from its parent, hence the
        // warning that names Root.
        EngineObject.KeepAcrossSceneLoads(child.AddComponent<Host>());
        Runtime.Scenes.LoadScene("Menu");
        Runtime.RunFrame();

        Assert.Contains(LoggedAs(LogType.Warning), w => w.Message.Contains("Root"));
        Assert.True(EngineObject.IsAlive(root));
        Assert.True(EngineObject.IsAlive(child));
    }
}
