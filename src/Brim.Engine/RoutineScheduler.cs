using System.Collections;

namespace Brim.Engine;

/// <summary>
/// Resumes routines once per frame. Whatever a routine yields, it resumes no earlier than the next frame:
/// nothing (null) resumes then, a <see cref="WaitSeconds"/> once that much game time has passed, a
/// <see cref="Routine"/> or nested enumerator when it has finished, a <see cref="PendingOperation"/> when it is done.
/// </summary>
internal sealed class RoutineScheduler
{
    // A paced frame starts up to a millisecond off its schedule, as the sleep before it falls, so a wait that ends
    // with its last frame would otherwise cost a whole frame more about half the time. A wait whose end lies within
    // this of a frame's game time is over at that frame.
    private const double WaitTolerance = 0.002;

    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _active = new();

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    public Routine Start(ScriptComponent owner, IEnumerator steps)
    {
        _runtime.AssertMainThread();
        var routine = new Routine(owner, steps);
        if (!EngineObject.IsAlive(owner) || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error($"A routine could not be started on '{owner.Name}': its object is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        Advance(routine, rethrow: true);
        if (routine.IsRunning) _active.Add(routine);
        return routine;
    }

    public void ResumeAll()
    {
        var frame = _runtime.Clock.FrameCount;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning) continue;
            // Destruction stops an owner's routines before its disable and destroy callbacks, and those may start
            // new ones while the object still counts as alive: such routines end here, before a step on a dead owner.
            if (!EngineObject.IsAlive(r.Owner) || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (r.YieldFrame < frame && IsReady(r)) Advance(r, rethrow: false);
        }
        _active.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine r) => r.Wait switch
    {
        null => true,
        WaitSeconds => _runtime.Clock.Time >= r.ResumeAt - WaitTolerance,
        Routine inner => !inner.IsRunning,
        PendingOperation op => op.IsDone,
        _ => true,
    };

    private void Advance(Routine r, bool rethrow)
    {
        try
        {
            if (!r.Steps.MoveNext())
            {
                r.Stop();
                return;
            }
            var yielded = r.Steps.Current;
            r.YieldFrame = _runtime.Clock.FrameCount;
            r.Nested = null;
            switch (yielded)
            {
                case WaitSeconds w:
                    r.ResumeAt = _runtime.Clock.Time + w.Seconds;
                    r.Wait = w;
                    break;
                case IEnumerator nested:
                    var inner = Start(r.Owner, nested);
                    inner.Parent = r;
                    r.Wait = r.Nested = inner;
                    break;
                default:
                    r.Wait = yielded;
                    break;
            }
        }
        catch (Exception e)
        {
            r.Stop();
            if (rethrow) throw;
            EngineLog.Exception(e);
            // A failing nested enumerator is a failing step of every routine waiting on it.
            for (var waiting = r.Parent; waiting is not null; waiting = waiting.Parent) waiting.Stop();
        }
    }
}
