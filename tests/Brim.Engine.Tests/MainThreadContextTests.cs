/*
 * Checks that work handed to the engine's synchronization context runs on the main thread, inside
 * a frame. Tests post callbacks directly, from a worker thread, or through an await, and then run
 * frames to let them execute. The _inFrame flag, set around RunFrame, lets a callback record
 * whether it ran within a frame.
 */
namespace Brim.Engine.Tests;

public sealed class MainThreadContextTests : EngineTest
{
    private bool _inFrame;

    private void RunFrameMarked()
    {
        _inFrame = true;
        // The finally block resets the flag even if the frame throws, so later callbacks do not
        // record a false value.
        try { Runtime.RunFrame(); }
        finally { _inFrame = false; }
    }

    private void PostFromWorker(SendOrPostCallback work)
    {
        var context = Runtime.MainThreadSynchronizationContext;
        var worker = new Thread(() => context.Post(work, null));
        worker.Start();
        // After Join the work is certainly queued, so the next frame must pick it up.
        worker.Join();
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_during_a_later_frame()
    {
        var ran = new List<(int Thread, bool InFrame)>();

        PostFromWorker(_ => ran.Add((Environment.CurrentManagedThreadId, _inFrame)));
        Assert.Empty(ran);
        RunFrameMarked();

        Assert.Equal([(Runtime.MainThreadId, true)], ran);
    }

    [Fact]
    public void Work_posted_while_posted_work_runs_waits_for_the_next_frame()
    {
        var ran = new List<(string What, int Frame)>();
        var context = Runtime.MainThreadSynchronizationContext;
        context.Post(_ =>
        {
            ran.Add(("first", Time.FrameCount));
            // Posted while frame 0 is working through its queue, so it runs in frame 1. Work that
            // keeps reposting itself therefore cannot trap a frame.
            context.Post(_ => ran.Add(("second", Time.FrameCount)), null);
        }, null);

        RunFrames(2);

        Assert.Equal([("first", 0), ("second", 1)], ran);
    }

    [Fact]
    public void An_error_in_posted_work_is_logged_and_later_work_still_runs()
    {
        var later = 0;
        PostFromWorker(_ => Thrower.Fail("posted work"));
        PostFromWorker(_ => later++);

        Runtime.RunFrame();

        var error = Assert.Single(LoggedAs(LogType.Exception));
        Assert.Contains("thrown in posted work", error.Message);
        Assert.Contains(nameof(Thrower.Fail), error.StackTrace);
        Assert.Equal(1, later);
    }

    [Fact]
    public void An_async_method_awaiting_background_work_resumes_on_the_main_thread_inside_a_frame()
    {
        // Started here so that the engine installs its context on this very thread.
        Restart();
        Assert.Same(Runtime.MainThreadSynchronizationContext, SynchronizationContext.Current);
        // Holds the background task until WorkAsync has returned here. The await then has to
        // suspend, and its continuation must go through the context.
        using var release = new ManualResetEventSlim();
        var backgroundThread = 0;
        (int Thread, bool InFrame, bool IsMain)? resumed = null;

        async Task WorkAsync()
        {
            backgroundThread = await Task.Run(() =>
            {
                release.Wait();
                return Environment.CurrentManagedThreadId;
            });
            resumed = (Environment.CurrentManagedThreadId, _inFrame, EngineRuntime.IsMainThread);
        }

        var work = WorkAsync();
        release.Set();
        // Blocking on the task would deadlock, since its continuation needs a frame on this
        // thread. The limit of 5000 rounds turns a lost continuation into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 5000 && !work.IsCompleted; i++)
        {
            RunFrameMarked();
            if (!work.IsCompleted) Thread.Sleep(1);
        }

        Assert.True(work.IsCompletedSuccessfully);
        Assert.NotEqual(Runtime.MainThreadId, backgroundThread);
        Assert.Equal((Runtime.MainThreadId, true, true), resumed);
    }
}
