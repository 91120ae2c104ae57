using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Brim.Engine;

namespace Brim.Bench;

/// <summary>
/// One frame with many components, measured against a bare loop of virtual calls: the floor no frame loop can beat.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ComponentFrameBenchmarks
{
    public const int Count = 10_000;

    private EngineHost? _host;
    private Ticker[] _plain = [];
    private CountingUpdate[] _components = [];

    [GlobalSetup(Target = nameof(VirtualCallLoop))]
    public void SetupVirtualCallLoop()
    {
        _plain = new Ticker[Count];
        for (var i = 0; i < _plain.Length; i++) _plain[i] = new CountingTicker();
    }

    [GlobalSetup(Target = nameof(FrameWithUpdatingComponents))]
    public void SetupUpdating() => SetupComponents<CountingUpdate>(expectedUpdating: Count);

    [GlobalSetup(Target = nameof(VirtualCallLoopOverComponents))]
    public void SetupComponentLoop() => SetupComponents<CountingUpdate>(expectedUpdating: Count);

    [GlobalSetup(Target = nameof(FrameWithIdleComponents))]
    public void SetupIdle() => SetupComponents<NoUpdate>(expectedUpdating: 0);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public void VirtualCallLoop()
    {
        var items = _plain;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    /// <summary>
    /// The baseline's loop over the engine's own component objects, in the order they were made: the part of a
    /// frame's cost that comes from where those objects sit in memory rather than from the frame loop.
    /// </summary>
    [Benchmark]
    public void VirtualCallLoopOverComponents()
    {
        var items = _components;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark]
    public void FrameWithUpdatingComponents() => _host!.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithIdleComponents() => _host!.Runtime.RunFrame();

    private void SetupComponents<T>(int expectedUpdating) where T : ScriptComponent
    {
        _host = new EngineHost();
        var made = new T[Count];
        for (var i = 0; i < Count; i++) made[i] = new SceneObject("c" + i).AddComponent<T>();
        if (made is CountingUpdate[] counting) _components = counting;
        _host.Warm(3);
        if (_host.Runtime.UpdatingComponentCount != expectedUpdating)
            throw new InvalidOperationException($"{_host.Runtime.UpdatingComponentCount} components update, expected {expectedUpdating}.");
    }

    public abstract class Ticker
    {
        public abstract void Tick();
    }

    public sealed class CountingTicker : Ticker
    {
        public int Ticks;

        // Kept out of line: with one concrete type behind the call site the JIT would otherwise inline the
        // increment and the loop would make no call at all, which a frame loop over many component kinds never gets.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Tick() => Ticks++;
    }

    public abstract class TickingComponent : ScriptComponent
    {
        public abstract void Tick();
    }

    public sealed class CountingUpdate : TickingComponent
    {
        public int Ticks;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Tick() => Ticks++;

        protected override void Update() => Ticks++;
    }

    public sealed class NoUpdate : ScriptComponent
    {
        public int Ticks;

        protected override void Start() => Ticks++;
    }
}
