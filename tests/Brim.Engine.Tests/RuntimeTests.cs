/*
 * Checks the life cycle of the engine as a whole: the single current runtime, its main thread, how
 * Run ends, and the synchronization context it installs on its thread. The tests work on the base
 * class's Runtime and call Restart where they need a fresh one.
 */
namespace Brim.Engine.Tests;

public sealed class RuntimeTests : EngineTest
{
    [Fact]
    public void Only_one_engine_runs_at_a_time_and_a_stopped_one_is_gone()
    {
        Assert.Same(Runtime, EngineRuntime.Current);
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Start(Settings));

        var stopped = Runtime;
        stopped.Dispose();

        Assert.False(EngineRuntime.IsRunning);
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Current);
        Assert.Throws<ObjectDisposedException>(stopped.RunFrame);
        stopped.Dispose(); // a second application end does nothing

        var next = Restart();
        Assert.Same(next, EngineRuntime.Current);
    }

    [Fact]
    public void The_main_thread_is_the_one_that_started_the_engine()
    {
        Assert.True(EngineRuntime.IsMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, Runtime.MainThreadId);

        // Starts as true, so the final check passes only if the worker really ran and stored
        // false.
        var onWorker = true;
        var worker = new Thread(() => onWorker = EngineRuntime.IsMainThread);
        worker.Start();
        worker.Join();
        Assert.False(onWorker);
    }

    [Fact]
    public void Run_stops_after_the_frame_limit_or_after_the_frame_that_asked_to_quit()
    {
        Assert.Equal(5, Runtime.Run(maxFrames: 5));
        Assert.False(Application.IsQuitting);

        new SceneObject("Quitter").AddComponent<QuitsInUpdate>().AtFrame = 7;

        // The first run used frames 0 to 4, so this one runs 5, 6 and 7. The frame that asks to
        // quit is completed and counted.
        Assert.Equal(3, Runtime.Run(maxFrames: 100));
        Assert.True(Application.IsQuitting);
        Assert.Equal(7, Time.FrameCount);
    }

    [Fact]
    public void Ending_the_application_restores_the_threads_previous_context()
    {
        var outer = new SynchronizationContext();
        // Set before the restart, so that the new runtime finds it as the context to put back on
        // Dispose.
        SynchronizationContext.SetSynchronizationContext(outer);
        var runtime = Restart();
        Assert.Same(runtime.MainThreadSynchronizationContext, SynchronizationContext.Current);

        runtime.Dispose();

        Assert.Same(outer, SynchronizationContext.Current);
    }
}

public sealed class QuitsInUpdate : ScriptComponent
{
    public int AtFrame;

    protected internal override void Update()
    {
        if (Time.FrameCount == AtFrame) Application.Quit();
    }
}
