/*
 * Pins down when the engine calls each lifecycle callback, and in what order. Tests attach Probe
 * components, run frames, switch objects or components on and off, and compare what the probes
 * wrote to the shared Journal. Creation callbacks run inside AddComponent on an active object, but
 * are held back while a scene is being built or the object is inactive. Start waits for a frame,
 * and the per-frame callbacks follow it. Error handling is covered by a Thrower next to ordinary
 * probes, and Linked and FrameStepper at the end serve single tests.
 */
namespace Brim.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_while_Start_waits_for_the_frame()
    {
        var o = new SceneObject("A");
        o.AddComponent<Probe>();

        Assert.Equal(["Awake", "OnEnable"], Journal.Of("A"));

        Runtime.RunFrame();

        Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of("A"));
    }

    [Fact]
    public void A_loaded_scene_creates_and_enables_every_object_before_any_Start()
    {
        Linked? linked = null;
        Runtime.Scenes.Register("Level", () =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Probe>();
            // Linked records in Awake whether Partner is set. If Awake ran inside this call, as it
            // does outside scene loading, it would find no partner and the last assertion would
            // fail.
            linked = a.AddComponent<Linked>();
            var b = new SceneObject("B");
            b.AddComponent<Probe>();
            b.Transform.SetParent(a.Transform);
            var c = new SceneObject("C");
            c.AddComponent<Probe>();
            // Set after AddComponent: creation must wait until the whole scene is built.
            linked.Partner = c;
        });

        Runtime.Scenes.LoadScene("Level");
        Runtime.RunFrame();

        var lines = Journal.Lines();
        // Both searches work on journal order across the three objects. With no Start at all,
        // firstStart is -1 and the comparison fails as it should.
        var lastCreation = Array.FindLastIndex(lines, l => l.EndsWith(":Awake") || l.EndsWith(":OnEnable"));
        var firstStart = Array.FindIndex(lines, l => l.EndsWith(":Start"));
        Assert.True(lastCreation < firstStart, string.Join(", ", lines));
        foreach (var who in new[] { "A", "B", "C" }) Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of(who));
        Assert.True(linked!.PartnerSeenInAwake);
    }

    [Fact]
    public void Start_runs_once_after_the_first_enabling_and_before_the_first_Update()
    {
        var o = new SceneObject("A");
        var probe = o.AddComponent<Probe>();
        // Awake and OnEnable have already run inside AddComponent, so this holds back just Start
        // and the per-frame callbacks.
        probe.Enabled = false;
        RunFrames(2);
        Assert.Equal(0, Journal.Count("A", "Start"));
        Assert.Equal(0, Journal.Count("A", "Update"));

        probe.Enabled = true;
        Runtime.RunFrame();
        // Switching off and on between frames enables the component a second time, which must not
        // bring a second Start. One frame before this and two after it give the three Updates
        // expected below.
        probe.Enabled = false;
        probe.Enabled = true;
        RunFrames(2);

        var calls = Journal.Of("A", perFrame: true).Where(w => w is "Start" or "Update").ToArray();
        Assert.Equal(["Start", "Update", "Update", "Update"], calls);
    }

    [Fact]
    public void Update_runs_once_a_frame_and_every_Update_comes_before_any_LateUpdate()
    {
        foreach (var name in new[] { "A", "B", "C" }) new SceneObject(name).AddComponent<Probe>();

        RunFrames(3);

        foreach (var frame in Journal.All.GroupBy(c => c.Frame))
        {
            var calls = frame.Where(c => c.What is "Update" or "LateUpdate").ToArray();
            Assert.Equal(3, calls.Count(c => c.What == "Update"));
            Assert.Equal(3, calls.Count(c => c.What == "LateUpdate"));
            // With three calls of each kind in the frame, finding Update in the first three places
            // proves that every LateUpdate comes later.
            Assert.True(calls.Take(3).All(c => c.What == "Update"), string.Join(", ", calls.Select(c => c.ToString())));
        }
        // The Awake and OnEnable calls made before the first frame are in the journal too, so this
        // also shows that the frame count is 0 both before and during that frame.
        Assert.Equal([0, 1, 2], Journal.All.Select(c => c.Frame).Distinct());
    }

    [Fact]
    public void A_frame_runs_starts_then_fixed_steps_posted_work_updates_routines_and_late_updates()
    {
        var o = new SceneObject("A");
        o.AddComponent<FrameStepper>();
        // Drops Awake and OnEnable, which were recorded under frame 0 and would otherwise lead
        // that frame's list.
        Journal.Clear();
        Runtime.MainThreadSynchronizationContext.Post(_ => Journal.Record("A", "Posted"), null);

        RunFrames(2);

        // Distinct reduces repeated calls, such as several fixed steps in one frame, to the first
        // of each kind, which leaves the order of the phases.
        var frame1 = Journal.All.Where(c => c.Frame == 1).Select(c => c.What).Distinct();
        // "Routine" is missing from frame 0 because the routine yields before its first note.
        // "Posted" is missing from frame 1 because posted work runs once.
        Assert.Equal(["Start", "FixedUpdate", "Posted", "Update", "LateUpdate"], Journal.All.Where(c => c.Frame == 0).Select(c => c.What).Distinct());
        Assert.Equal(["FixedUpdate", "Update", "Routine", "LateUpdate"], frame1);
    }

    [Fact]
    public void Enable_and_disable_callbacks_follow_the_flag_and_the_hierarchy()
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("A");
        o.Transform.SetParent(parent.Transform);
        var probe = o.AddComponent<Probe>();
        Journal.Clear();

        // Callbacks follow the combined state: the component's flag together with the active state
        // of its object and its parent. Three of these nine switches leave that state unchanged,
        // so six callbacks remain.
        probe.Enabled = false;   // OnDisable
        probe.Enabled = false;   // no change
        probe.Enabled = true;    // OnEnable
        parent.SetActive(false); // OnDisable
        probe.Enabled = false;   // already off
        parent.SetActive(true);  // still disabled
        probe.Enabled = true;    // OnEnable
        o.SetActive(false);      // OnDisable
        o.SetActive(true);       // OnEnable

        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnEnable", "OnDisable", "OnEnable"], Journal.Of("A"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_object_gets_no_callbacks_and_creates_its_components_on_first_activation(bool parentInactive)
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("A");
        o.Transform.SetParent(parent.Transform);
        // Either switch must have the same effect on the component, whether its own object or the
        // parent is inactive.
        var switched = parentInactive ? parent : o;
        switched.SetActive(false);

        o.AddComponent<Probe>();
        RunFrames(2);
        Assert.Empty(Journal.Of("A", perFrame: true));

        switched.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("A", perFrame: true));

        Runtime.RunFrame();
        switched.SetActive(false);
        RunFrames(2);

        // FixedUpdate is filtered out because its count depends on the length of the fixed step,
        // while Update and LateUpdate come once a frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable"], Journal.Of("A", perFrame: true).Where(w => w != "FixedUpdate"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_error_in_a_callback_is_logged_with_its_stack_and_stops_only_that_callback(string callback)
    {
        // Built inactive so the failing callback can be chosen before creation runs.
        var o = new SceneObject("A");
        o.SetActive(false);
        var thrower = o.AddComponent<Thrower>();
        thrower.FailIn = callback;
        // This probe shares the object with the thrower and gets the same callbacks. Its journal
        // count therefore tells how many errors to expect, however often a per-frame callback ran.
        o.AddComponent<Probe>();
        var other = new SceneObject("B");
        other.AddComponent<Probe>();

        o.SetActive(true);
        Runtime.RunFrame();
        EngineObject.Destroy(o);
        Runtime.RunFrame();

        // Per-frame callbacks fail each time they run; every failure is reported on its own.
        var errors = LoggedAs(LogType.Exception).ToArray();
        // Needed because Assert.All passes on an empty collection.
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Equal($"System.InvalidOperationException: thrown in {callback}", e.Message);
            Assert.Contains(nameof(Thrower.Fail), e.StackTrace);
        });
        // Thrower writes this mark right after Fail, so its absence shows that the exception
        // really left the callback.
        Assert.DoesNotContain(Journal.Lines(perFrame: true), l => l.Contains("went on after the error"));
        // The object's other component and other objects carry on.
        Assert.Equal(errors.Length, Journal.Count("A", callback));
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], Journal.Of("A"));
        Assert.Equal(2, Journal.Count("B", "Update"));
        Assert.True(o.IsDestroyed);
    }
}

/// <summary>Notes whether its partner was already set when it was created.</summary>
public sealed class Linked : ScriptComponent
{
    public SceneObject? Partner;

    [NonSerialized]
    public bool PartnerSeenInAwake;

    /// <summary>
    /// Evaluated once, at creation, so a Partner assigned later cannot turn the result true.
    /// </summary>
    protected internal override void Awake() => PartnerSeenInAwake = EngineObject.IsAlive(Partner);
}

/// <summary>Notes each kind of per-frame callback, and a routine that resumes every frame.</summary>
public sealed class FrameStepper : Probe
{
    protected internal override void Start()
    {
        // Keeps the "Start" entry in the journal, which an override without the base call would
        // lose.
        base.Start();
        StartRoutine(EveryFrame());
    }

    private System.Collections.IEnumerator EveryFrame()
    {
        // The loop has no end, and the yield in each pass hands control back to the engine.
        // Without it the frame would hang.
        while (true)
        {
            yield return null;
            Note("Routine");
        }
    }
}
