/*
 * Checks how the engine steps routines: when they start and resume, what they can wait for, and
 * how stopping, destruction, deactivation and errors end them. Test enumerators write their steps
 * with the frame number into _steps, the test runs the engine frame by frame, and the assertions
 * compare the recorded names, frames or counts. The first frame has number 0, and between frames
 * Time.FrameCount still gives the number of the last one. The components after the tests start
 * routines from inside engine callbacks, and ManualOperation is a wait that a test ends itself.
 */
using System.Collections;

namespace Brim.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private readonly List<(string Step, int Frame)> _steps = new();

    private void Step(string name) => _steps.Add((name, Time.FrameCount));

    private IEnumerable<string> StepNames => _steps.Select(s => s.Step);

    /// <summary>Three steps with an empty yield between each.</summary>
    private IEnumerator ThreeSteps(string name = "s")
    {
        Step(name + "1");
        yield return null;
        Step(name + "2");
        yield return null;
        Step(name + "3");
    }

    /// <summary>
    /// Never ends by itself: one tick inside StartRoutine, then one per frame, so the number of
    /// ticks tells how long the routine was kept alive.
    /// </summary>
    private IEnumerator Forever()
    {
        while (true)
        {
            Step("tick");
            yield return null;
        }
    }

    private Host NewHost(string name = "Host") => new SceneObject(name).AddComponent<Host>();

    [Fact]
    public void The_first_step_runs_inside_StartRoutine()
    {
        var host = NewHost();
        Runtime.RunFrame();

        var routine = host.StartRoutine(ThreeSteps());

        Assert.Equal(["s1"], StepNames);
        Assert.True(routine.IsRunning);
        Assert.Same(host, routine.Owner);
    }

    [Theory]
    [InlineData(LaunchPoint.BetweenFrames)]
    [InlineData(LaunchPoint.Start)]
    [InlineData(LaunchPoint.FixedUpdate)]
    [InlineData(LaunchPoint.PostedWork)]
    [InlineData(LaunchPoint.Update)]
    [InlineData(LaunchPoint.AnotherRoutine)]
    [InlineData(LaunchPoint.LateUpdate)]
    public void An_empty_yield_resumes_in_the_next_frame_wherever_the_routine_was_started(LaunchPoint where)
    {
        // Uses up frame 0, so a launch between frames is recorded as frame 0 and one inside the
        // next frame as frame 1.
        Runtime.RunFrame();
        var launcher = new SceneObject("Launcher").AddComponent<Launcher>();
        launcher.Where = where;
        // A lambda, because a method with an optional parameter does not convert to
        // Func<IEnumerator>.
        launcher.Make = () => ThreeSteps();
        if (where == LaunchPoint.BetweenFrames) launcher.Launch();
        if (where == LaunchPoint.PostedWork) Runtime.MainThreadSynchronizationContext.Post(_ => launcher.Launch(), null);

        RunFrames(5);

        var frames = _steps.Select(s => s.Frame).ToArray();
        Assert.Equal(3, frames.Length);
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        // AnotherRoutine comes a frame later than the callbacks: Update starts the helper routine
        // in frame 1, and that one launches after its empty yield. The three steps then fall in
        // frames 2, 3 and 4, within the five frames run.
        Assert.Equal(where is LaunchPoint.BetweenFrames ? 0 : where is LaunchPoint.AnotherRoutine ? 2 : 1, frames[0]);
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// Game time in frame n is (n + 1) * 0.25 * timeScale. At scale 0.5 that gives 0.125, 0.25,
    /// 0.375 and 0.5, so a wait of 0.5 s ends in frame 3. At scale 1 a wait of 0.6 s falls between
    /// frame 1 (0.5) and frame 2 (0.75) and ends in the later one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1)]
    [InlineData(0.5f, 0.5f, 3)]
    [InlineData(2f, 0.5f, 0)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, 0.6f, 2)]
    public void WaitSeconds_resumes_once_that_much_scaled_game_time_has_passed(float timeScale, float seconds, int expectedFrame)
    {
        // Frames last 0.25 s; the routine starts before the first frame, at game time 0.
        Time.TimeScale = timeScale;
        IEnumerator Waiting()
        {
            yield return new WaitSeconds(seconds);
            Step("after");
        }
        NewHost().StartRoutine(Waiting());

        RunFrames(expectedFrame);
        Assert.Empty(_steps);
        Runtime.RunFrame();

        Assert.Equal([("after", expectedFrame)], _steps);
    }

    /// <summary>
    /// A frame of 0.0985 s is 1.5 ms short of the wait and still ends it; one of 0.097 s is 3 ms
    /// short and costs a second frame. Here expectedFrames is a count, not a frame number as in the
    /// test above.
    /// </summary>
    [Theory]
    [InlineData(0.099, 0.1f, 1)]
    [InlineData(0.0985, 0.1f, 1)]
    [InlineData(0.097, 0.1f, 2)]
    [InlineData(1.0 / 60, 0.1f, 6)]
    public void A_wait_that_ends_within_a_frame_starts_jitter_is_over_at_that_frame(double frameSeconds, float seconds, int expectedFrames)
    {
        // A paced frame starts up to a millisecond off its schedule; that must not cost a whole frame more.
        Restart(s => s with { FixedFrameDelta = frameSeconds });
        IEnumerator Waiting()
        {
            yield return new WaitSeconds(seconds);
            Step("after");
        }
        NewHost().StartRoutine(Waiting());

        RunFrames(expectedFrames - 1);
        Assert.Empty(_steps);
        Runtime.RunFrame();

        Assert.Single(_steps);
    }

    [Fact]
    public void One_WaitSeconds_can_be_yielded_again_and_again()
    {
        var wait = new WaitSeconds(0.5f);
        IEnumerator Waiting()
        {
            for (var i = 0; i < 3; i++)
            {
                // Each yield measures from its own moment: game time reaches 0.5 in frame 1, 1.0
                // in frame 3 and 1.5 in frame 5.
                yield return wait;
                Step("waited");
            }
        }
        NewHost().StartRoutine(Waiting());

        RunFrames(8);

        Assert.Equal([1, 3, 5], _steps.Select(s => s.Frame));
    }

    [Fact]
    public void A_pending_operation_holds_the_routine_until_it_is_done()
    {
        var operation = new ManualOperation();
        IEnumerator Waiting()
        {
            yield return operation;
            Step("done");
        }
        NewHost().StartRoutine(Waiting());

        RunFrames(3);
        Assert.Empty(_steps);

        operation.Done = true;
        Runtime.RunFrame();
        Assert.Equal(["done"], StepNames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yielding_a_nested_enumerator_or_a_routine_resumes_after_it_has_finished(bool asRoutine)
    {
        var host = NewHost();
        IEnumerator Outer()
        {
            Step("outer1");
            // One branch hands over a bare enumerator for the outer routine to run, the other a
            // routine that has already made its first step when it is yielded. The order of steps
            // must be the same.
            yield return asRoutine ? host.StartRoutine(ThreeSteps("inner")) : ThreeSteps("inner");
            Step("outer2");
        }

        host.StartRoutine(Outer());
        RunFrames(6);

        Assert.Equal(["outer1", "inner1", "inner2", "inner3", "outer2"], StepNames);
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_routine_runs_none_of_its_remaining_steps(bool whileInNestedEnumerator)
    {
        var host = NewHost();
        IEnumerator Outer()
        {
            yield return Forever();
            Step("after nested");
        }
        var routine = host.StartRoutine(whileInNestedEnumerator ? Outer() : Forever());
        RunFrames(2);
        var before = _steps.Count;

        // Stopping the outer routine must also end the enumerator nested in it.
        host.StopRoutine(routine);
        RunFrames(3);

        Assert.Equal(before, _steps.Count);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// Three ticks come before the ending, one from StartRoutine and two from frames. After a
    /// Destroy the next frame still resumes the routine once, which makes 4; in the other cases it
    /// stays at 3.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyObject, 1)] // the object lives to the end of the frame
    [InlineData(Ending.DestroyComponent, 1)]
    [InlineData(Ending.DeactivateObject, 0)]
    [InlineData(Ending.DeactivateParent, 0)]
    [InlineData(Ending.LoadScene, 0)]
    public void Routines_end_without_further_steps_when_their_object_is_destroyed_or_deactivated(Ending ending, int stepsLeft)
    {
        Runtime.Scenes.Register("Empty", () => { });
        var parent = new SceneObject("Parent");
        var host = NewHost();
        host.Transform.SetParent(parent.Transform);
        var routine = host.StartRoutine(Forever());
        RunFrames(2);
        var before = _steps.Count;

        switch (ending)
        {
            case Ending.DestroyObject: EngineObject.Destroy(host.SceneObject); break;
            case Ending.DestroyComponent: EngineObject.Destroy(host); break;
            case Ending.DeactivateObject: host.SceneObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.LoadScene: Runtime.Scenes.LoadScene("Empty"); break;
        }
        RunFrames(3);
        // Switching everything on again shows that the routine is gone for good and was not just
        // paused.
        host.SceneObject.SetActive(true);
        parent.SetActive(true);
        RunFrames(2);

        Assert.Equal(before + stepsLeft, _steps.Count);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_started_while_its_object_is_being_destroyed_never_resumes()
    {
        var o = new SceneObject("Leaving");
        var starter = o.AddComponent<StartsRoutineWhenDisabled>();
        starter.Make = Forever;
        Runtime.RunFrame();

        EngineObject.Destroy(o);
        RunFrames(3);

        Assert.Single(_steps); // only the step that runs inside StartRoutine
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var host = NewHost();
        host.SceneObject.SetActive(false);

        // StartRoutine neither throws nor returns null here: it gives back a routine that is not
        // running and logs an error naming the object. Activating the object later does not start
        // it.
        var routine = host.StartRoutine(ThreeSteps());
        host.SceneObject.SetActive(true);
        RunFrames(2);

        Assert.Empty(_steps);
        Assert.False(routine.IsRunning);
        Assert.Contains(LoggedAs(LogType.Error), e => e.Message.Contains("Host"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_in_a_later_step_is_logged_and_ends_only_that_routine(bool insideNestedEnumerator)
    {
        var host = NewHost();
        IEnumerator Failing()
        {
            Step("before");
            yield return null;
            // A call instead of a throw statement puts Fail in the stack trace and keeps the lines
            // after it reachable for the compiler.
            Thrower.Fail("a routine");
            Step("after");
            yield return null;
            Step("never");
        }
        IEnumerator Outer()
        {
            yield return Failing();
            Step("outer went on");
        }
        var failing = host.StartRoutine(insideNestedEnumerator ? Outer() : Failing());
        var other = host.StartRoutine(Forever());

        RunFrames(3);

        Assert.Equal(["before"], StepNames.Where(s => s != "tick"));
        // One tick from StartRoutine and one from each of three frames: the neighbour lost none to
        // the failure.
        Assert.Equal(4, StepNames.Count(s => s == "tick"));
        Assert.False(failing.IsRunning);
        Assert.True(other.IsRunning);
        var error = Assert.Single(LoggedAs(LogType.Exception));
        Assert.Contains("thrown in a routine", error.Message);
        Assert.Contains(nameof(Thrower.Fail), error.StackTrace);
    }

    [Fact]
    public void An_error_in_the_first_step_reaches_the_caller_of_StartRoutine()
    {
        var host = NewHost();
        IEnumerator FailingAtOnce()
        {
            Thrower.Fail("the first step");
            yield return null;
            Step("never");
        }

        // An iterator's body does not run until its first MoveNext, so the throw comes from
        // StartRoutine and not from the call that makes the enumerator.
        var error = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(FailingAtOnce()));
        RunFrames(2);

        Assert.Equal("thrown in the first step", error.Message);
        Assert.Empty(_steps);
        Assert.Equal(0, Runtime.RunningRoutineCount);
        // The caller already got the exception, so it is not logged as well.
        Assert.Empty(LoggedAs(LogType.Exception));
    }
}

/// <summary>
/// The test itself launches for BetweenFrames and PostedWork; Launcher's callbacks handle the rest.
/// </summary>
public enum LaunchPoint
{
    BetweenFrames,
    Start,
    FixedUpdate,
    PostedWork,
    Update,
    AnotherRoutine,
    LateUpdate,
}

public enum Ending
{
    DestroyObject,
    DestroyComponent,
    DeactivateObject,
    DeactivateParent,
    LoadScene,
}

/// <summary>Starts one routine from the chosen callback, the first time that callback runs.</summary>
public sealed class Launcher : ScriptComponent
{
    /// <summary>
    /// Set only after AddComponent has returned, so a launch point must be a callback that runs
    /// later than the component's creation.
    /// </summary>
    public LaunchPoint Where;
    public Func<IEnumerator>? Make;
    private bool _launched;

    public void Launch()
    {
        if (_launched) return;
        // Set before StartRoutine, so a launch that throws is not tried again by the next
        // callback.
        _launched = true;
        StartRoutine(Make!());
    }

    protected internal override void Start() { if (Where == LaunchPoint.Start) Launch(); }
    protected internal override void FixedUpdate() { if (Where == LaunchPoint.FixedUpdate) Launch(); }
    protected internal override void LateUpdate() { if (Where == LaunchPoint.LateUpdate) Launch(); }

    protected internal override void Update()
    {
        if (Where == LaunchPoint.Update) Launch();
        // Until the launch has happened, each Update starts another helper routine; _launched
        // makes the Launch of any extra one do nothing.
        if (Where == LaunchPoint.AnotherRoutine && !_launched) StartRoutine(LaunchAfterAFrame());
    }

    private IEnumerator LaunchAfterAFrame()
    {
        yield return null;
        Launch();
    }
}

/// <summary>Starts a routine from its disable callback, which destruction runs too.</summary>
public sealed class StartsRoutineWhenDisabled : ScriptComponent
{
    public Func<IEnumerator>? Make;

    protected internal override void OnDisable()
    {
        if (Make is not null) StartRoutine(Make());
    }
}

/// <summary>An operation the test completes by hand.</summary>
public sealed class ManualOperation : PendingOperation
{
    public bool Done;

    /// <summary>
    /// Reads the field anew each time, so setting Done between frames lets the waiting routine go
    /// on in the next frame.
    /// </summary>
    public override bool IsDone => Done;
}
