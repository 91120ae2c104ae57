/*
 * Checks the queue that carries actions from any thread into the engine's frame. Tests post
 * through Run or EnqueueAsync, then step the engine, and each action that runs notes its name with
 * the frame number. Those notes prove both the order and the frame of execution. The queue drains
 * under its own lock, so an action posted from inside the drain joins it, while a post from
 * another thread has to wait.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class RunInMainThreadTests : HostTest
{
    private readonly List<string> _ran = new();
    private readonly object _gate = new();

    private RunInMainThread Queue => RunInMainThread.Inst;

    /// <summary>
    /// The frame number is read when the action runs, not when Note is called, so "a@1" means that
    /// it ran while FrameCount was 1. The lock guards the list whichever thread runs the action.
    /// </summary>
    private Action Note(string name) => () => { lock (_gate) _ran.Add($"{name}@{Time.FrameCount}"); };

    /// <summary>
    /// Join returns only when the thread has ended, so everything it posted is in the queue before
    /// the test goes on.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        t.Join();
    }

    [Fact]
    public void Inst_makes_one_surviving_object_named_after_the_component()
    {
        var inst = Queue;
        Assert.Same(inst, RunInMainThread.Inst);
        Assert.Equal("RunInMainThread", inst.SceneObject.Name);
        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Next");
        Engine.Frame();
        Assert.True(EngineObject.IsAlive(inst));
    }

    [Fact]
    public void Actions_posted_from_another_thread_run_in_the_next_frame_in_posting_order()
    {
        // Inst is read here, before the other thread starts, so the component is not first created
        // from that thread.
        var queue = Queue;
        // Uses up frame 0, so the posted actions are expected in frame 1.
        Engine.Frame();
        OnOtherThread(() =>
        {
            queue.Run(Note("a"));
            queue.Run(Note("b"));
            queue.Run(Note("c"));
        });
        Assert.Empty(_ran);

        Engine.Frame();
        Assert.Equal(["a@1", "b@1", "c@1"], _ran);
        Engine.Frame();
        Assert.Equal(3, _ran.Count);
    }

    [Fact]
    public void An_action_posted_by_a_posted_action_runs_in_the_same_drain_behind_earlier_entries()
    {
        var queue = Queue;
        queue.Run(() =>
        {
            // Notes "first" at once instead of posting it; only "nested" goes through the queue,
            // and it lands behind "second", which is already waiting.
            Note("first")();
            queue.Run(Note("nested"));
        });
        queue.Run(Note("second"));
        Engine.Frame();

        Assert.Equal(["first@0", "second@0", "nested@0"], _ran);
    }

    [Fact]
    public void Another_thread_posting_during_a_drain_waits_for_it_and_runs_next_frame()
    {
        var queue = Queue;
        using var aboutToPost = new ManualResetEventSlim();
        using var posted = new ManualResetEventSlim();
        Thread? poster = null;
        // Starts as true so that the test fails if the posted action never gets as far as the
        // timed wait.
        var returnedDuringDrain = true;

        queue.Run(() =>
        {
            poster = new Thread(() =>
            {
                aboutToPost.Set();
                queue.Run(Note("late"));
                posted.Set();
            });
            poster.Start();
            // Without this wait the timeout below could pass merely because the thread had not
            // started yet.
            aboutToPost.Wait();
            // The drain holds the queue's lock: the post cannot complete while we are still in it.
            returnedDuringDrain = posted.Wait(TimeSpan.FromMilliseconds(200));
        });
        Engine.Frame();
        // The post completes once the drain has released the lock. Joining makes sure the entry is
        // queued before the next frame, which therefore runs it as "late@1".
        poster!.Join();

        Assert.False(returnedDuringDrain);
        Assert.Empty(_ran);
        Engine.Frame();
        Assert.Equal(["late@1"], _ran);
    }

    [Fact]
    public void EnqueueAsync_completes_after_the_drain_that_ran_it()
    {
        var task = Queue.EnqueueAsync(Note("work"));
        Assert.False(task.IsCompleted);

        Engine.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["work@0"], _ran);
    }

    [Fact]
    public void EnqueueAsync_fails_with_the_actions_own_error_and_the_drain_goes_on()
    {
        var failure = new InvalidOperationException("posted work failed");
        var task = Queue.EnqueueAsync(() => throw failure);
        Queue.Run(Note("behind"));
        Engine.Frame();

        Assert.True(task.IsFaulted);
        // A task wraps its failure in an AggregateException, so the thrown object itself is found
        // in InnerException.
        Assert.Same(failure, task.Exception!.InnerException);
        Assert.Equal(["behind@0"], _ran);
    }

    [Fact]
    public void A_failing_entry_ends_the_drain_and_the_rest_run_next_frame_without_it()
    {
        var attempts = 0;
        Queue.Run(() =>
        {
            attempts++;
            throw new InvalidOperationException("entry failed");
        });
        Queue.Run(Note("behind"));

        Engine.Frame();
        // The entry leaves the queue even though it throws, so the count is still 1 after the
        // second frame. Unlike a failure under EnqueueAsync, this one stops the drain, and
        // "behind" waits until frame 1.
        Assert.Equal(1, attempts);
        Assert.Empty(_ran);
        Assert.Contains(Engine.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("entry failed"));

        Engine.Frame();
        Assert.Equal(1, attempts);
        Assert.Equal(["behind@1"], _ran);
    }

    [Fact]
    public void An_empty_queue_does_nothing()
    {
        Queue.InitInstance();
        Engine.Frames(3);
        Assert.Empty(_ran);
        Assert.Empty(Engine.Log.Errors);
    }
}
