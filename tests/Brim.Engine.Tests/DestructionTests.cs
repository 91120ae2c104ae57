/*
 * Checks when destruction takes effect, what it takes along and which callbacks it raises. Destroy
 * only marks an object or component; the work is done at the end of a frame, so the tests call it,
 * run frames and then read the Probe's lines from the journal. Clearing the journal after a first
 * frame leaves creation lines out of the comparison. The last test ends the whole runtime instead,
 * which needs no further frame.
 */
namespace Brim.Engine.Tests;

public sealed class DestructionTests : EngineTest
{
    [Fact]
    public void A_destroyed_object_stays_usable_until_the_frame_ends_and_then_counts_as_null()
    {
        var o = new SceneObject("Doomed");
        var probe = o.AddComponent<Probe>();

        EngineObject.Destroy(o);

        Assert.True(o != null);
        Assert.True(EngineObject.IsAlive(probe));
        Assert.False(o.IsDestroyed);
        Assert.Same(probe, o.GetComponent<Probe>());
        Assert.DoesNotContain("OnDisable", Journal.Of("Doomed"));

        Runtime.RunFrame();

        // The pattern test looks at the bare reference, which still points at an instance. The ==
        // operator and Equals used below also count a destroyed object as null, so the two kinds
        // of test disagree from here on.
        Assert.False(o is null);
        Assert.True(o.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.True(o.Equals(null));
        Assert.False(EngineObject.IsAlive(o));
        Assert.False(EngineObject.IsAlive(probe));
        Assert.DoesNotContain(o, Runtime.Scenes.ActiveScene.RootObjects);
        Assert.True(o == null);
        Assert.True(probe == null);
        // It still had its whole frame; destruction came after the late updates, disabling first.
        Assert.Equal(["Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Journal.Of("Doomed", perFrame: true).Skip(2).Where(w => w != "FixedUpdate"));

        // Further frames must neither update the dead probe nor destroy it again, so both counts
        // stay at one.
        RunFrames(2);
        Assert.Equal(1, Journal.Count("Doomed", "Update"));
        Assert.Equal(1, Journal.Count("Doomed", "OnDestroy"));
    }

    [Fact]
    public void Destroying_an_object_destroys_its_subtree_disabling_all_of_it_before_any_destroy_callback()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        foreach (var o in new[] { root, child, grandchild }) o.AddComponent<Probe>();
        var deepProbe = grandchild.GetComponent<Probe>();
        Runtime.RunFrame();
        Journal.Clear();

        EngineObject.Destroy(child);
        Runtime.RunFrame();

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(deepProbe == null);
        Assert.False(root.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        // Two passes over the subtree, both parent first: the grandchild is disabled before the
        // child hears of its destruction. Root's probe adds no line, as it lies outside the
        // destroyed part.
        Assert.Equal(["Child:OnDisable", "Grandchild:OnDisable", "Child:OnDestroy", "Grandchild:OnDestroy"], Journal.Lines());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var o = new SceneObject("A");
        var probe = o.AddComponent<Probe>();
        var tag = o.AddComponent<Tag>();
        Runtime.RunFrame();
        Journal.Clear();

        EngineObject.Destroy(probe);
        Runtime.RunFrame();

        Assert.Equal(["OnDisable", "OnDestroy"], Journal.Of("A"));
        Assert.True(probe == null);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Same(tag, o.GetComponent<Tag>());
        Assert.True(EngineObject.IsAlive(o));
    }

    /// <summary>
    /// A frame advances game time by 0.25 times the scale. Delay 0.5 at scale 0.5 gains 0.125 a
    /// frame, so the object survives three frames (0.375) and goes in the fourth, when exactly 0.5
    /// is reached. Delay 0.1 is already over after the first frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0)]
    [InlineData(0.5f, 1f, 1)]
    [InlineData(0.5f, 0.5f, 3)]
    [InlineData(1f, 2f, 1)]
    public void A_delayed_destruction_completes_once_that_much_scaled_game_time_has_passed(float delay, float timeScale, int framesStillAlive)
    {
        // Frames last 0.25 s of real time.
        Time.TimeScale = timeScale;
        var o = new SceneObject("Later");

        EngineObject.Destroy(o, delay);
        RunFrames(framesStillAlive);
        Assert.True(EngineObject.IsAlive(o));

        Runtime.RunFrame();
        Assert.True(o == null);
    }

    [Fact]
    public void Application_end_disables_and_destroys_every_object()
    {
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>();
        // Being kept exempts an object from scene changes, not from the end of the application.
        EngineObject.KeepAcrossSceneLoads(kept);
        var plain = new SceneObject("Plain");
        plain.AddComponent<Probe>();
        var sleeper = new SceneObject("Sleeper");
        sleeper.AddComponent<Probe>();
        sleeper.SetActive(false);
        var never = new SceneObject("Never");
        // Deactivated before the probe is added, unlike Sleeper, so this probe never gets its
        // Awake and has nothing to be told at the end.
        never.SetActive(false);
        never.AddComponent<Probe>();
        Runtime.RunFrame();
        Journal.Clear();

        Runtime.Dispose();

        Assert.Equal(["OnDisable", "OnDestroy"], Journal.Of("Kept"));
        Assert.Equal(["OnDisable", "OnDestroy"], Journal.Of("Plain"));
        Assert.Equal(["OnDestroy"], Journal.Of("Sleeper")); // already disabled when it was deactivated
        Assert.Empty(Journal.Of("Never"));                  // never created, so never told
        Assert.All(new[] { kept, plain, sleeper, never }, o => Assert.True(o.IsDestroyed));
        Assert.False(EngineRuntime.IsRunning);
    }
}
