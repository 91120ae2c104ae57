using System.Collections;
using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>
/// Hands work from any thread to the main thread. Posted actions run in the per-frame drain, in the order posted,
/// each as the first step of a routine on the component it was posted through.
/// </summary>
public class RunInMainThread : ScriptComponent
{
    private static RunInMainThread? _inst;

    // The queue is also its own lock. The drain holds it for the whole pass, so main-thread posts made meanwhile
    // run in the same pass (the lock is re-entrant) while other threads wait for the next frame.
    private static readonly Queue<Action> _executionQueue = new();

    public static RunInMainThread Inst
    {
        get
        {
            if (!EngineObject.IsAlive(_inst))
            {
                var holder = new SceneObject(nameof(RunInMainThread));
                EngineObject.KeepAcrossSceneLoads(holder);
                _inst = holder.AddComponent<RunInMainThread>();
            }
            return _inst;
        }
    }

    public void InitInstance() { }

    public void Run(Action action) => Enqueue(ActionWrapper(action));

    /// <summary>Posts an action; the task completes on the main thread once it has run, or fails with its error.</summary>
    public Task EnqueueAsync(Action action)
    {
        // Continuations must not run inline inside the drain, under the queue's lock.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Wrapper()
        {
            try
            {
                action();
                done.TrySetResult(true);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        Enqueue(ActionWrapper(Wrapper));
        return done.Task;
    }

    protected override void Update()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) _executionQueue.Dequeue()();
        }
    }

    private void Enqueue(IEnumerator action)
    {
        lock (_executionQueue) _executionQueue.Enqueue(() => StartRoutine(action));
    }

    private static IEnumerator ActionWrapper(Action a) => new ActionRoutine(a);

    /// <summary>Runs its action in the first step, then waits one frame.</summary>
    private sealed class ActionRoutine : IEnumerator<object?>
    {
        private readonly Action _action;
        private int _step;

        public ActionRoutine(Action action) => _action = action;

        public object? Current => null;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    _action();
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }
}
