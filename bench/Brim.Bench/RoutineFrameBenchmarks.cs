using System.Collections;
using BenchmarkDotNet.Attributes;
using Brim.Engine;

namespace Brim.Bench;

/// <summary>One frame with many running routines, against a frame with none.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoutineFrameBenchmarks
{
    public const int Count = 100;

    private EngineHost? _host;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(static _ => null);

    [GlobalSetup(Target = nameof(FrameWithNullYieldingRoutines))]
    public void SetupNull() => Setup(static _ => YieldNullForever());

    [GlobalSetup(Target = nameof(FrameWithWaitSecondsDueEveryFrame))]
    public void SetupWaitDue()
    {
        // Zero seconds is due on the very next frame, so every routine resumes every frame like the null case.
        var shared = new WaitSeconds(0f);
        Setup(_ => YieldForever(shared));
    }

    [GlobalSetup(Target = nameof(FrameWithWaitSecondsPending))]
    public void SetupWaitPending()
    {
        // Half a second spans 30 frames: most frames only check the deadline, which is the common case in play.
        var shared = new WaitSeconds(0.5f);
        Setup(_ => YieldForever(shared));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host!.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithNullYieldingRoutines() => _host!.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithWaitSecondsDueEveryFrame() => _host!.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithWaitSecondsPending() => _host!.Runtime.RunFrame();

    private void Setup(Func<int, IEnumerator?> routine)
    {
        _host = new EngineHost();
        var owner = new SceneObject("routines").AddComponent<RoutineHost>();
        var started = 0;
        for (var i = 0; i < Count; i++)
        {
            if (routine(i) is not { } steps) continue;
            owner.StartRoutine(steps);
            started++;
        }
        _host.Warm(3);
        if (_host.Runtime.RunningRoutineCount != started)
            throw new InvalidOperationException($"{_host.Runtime.RunningRoutineCount} routines run, expected {started}.");
    }

    private static IEnumerator YieldNullForever()
    {
        while (true) yield return null;
    }

    private static IEnumerator YieldForever(WaitSeconds wait)
    {
        while (true) yield return wait;
    }

    public sealed class RoutineHost : ScriptComponent
    {
    }
}
