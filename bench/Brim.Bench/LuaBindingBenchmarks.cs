/*
 * Runs the same four Lua loops in three separate Lua states, each reaching C# by a different
 * binding. Setup gives every state a global `obj`, holding its own LuaBenchTarget, and a global
 * `Static` with an `Add` function, so one chunk text runs unchanged in all three. Each benchmark
 * then only executes its chunk in a state that lives until Cleanup, so changes to a target carry
 * over from one invocation to the next.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brim.Lua;

namespace Brim.Bench;

/// <summary>
/// Lua→C# call cost, per call: a static call with two numbers, a property get, a method call and a string round
/// trip, each through the generated bindings, a hand-written KeraLua wrapper (the floor) and NLua. Every benchmark
/// runs one Lua loop of <see cref="Calls"/> calls.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaBindingBenchmarks
{
    /// <summary>
    /// Must equal the 100000 written into the loops below, because reported times are divided by
    /// it: loops of 200,000 with this left at 100,000 would show twice the cost per call.
    /// </summary>
    public const int Calls = 100_000;

    /// <summary>
    /// The local keeps the global lookup out of the loop, but the `Add` field is still looked up on
    /// every pass.
    /// </summary>
    private const string StaticLoop = "local S = Static for i = 1, 100000 do S.Add(i, 2) end";
    private const string GetLoop = "local o = obj for i = 1, 100000 do local v = o.Value end";
    /// <summary>
    /// The colon passes `o` as argument 1 and the number as argument 2. In the hand-written wrapper
    /// each pass enters C# twice, once in `__index` to fetch the function and once in `Step`.
    /// </summary>
    private const string MethodLoop = "local o = obj for i = 1, 100000 do o:Step(1) end";
    private const string StringLoop = "local o = obj for i = 1, 100000 do o:Echo('hello') end";

    private LuaEnvironment _generated = null!;
    private HandWrittenLuaWrapper _hand = null!;
    private NLua.Lua _nlua = null!;

    [GlobalSetup]
    public void Setup()
    {
        _generated = new LuaEnvironment();
        LuaBenchBindings.Install(_generated);
        _generated.Globals["obj"] = new LuaBenchTarget();
        // Has to follow Install: with no `LuaBenchTarget` global yet, `Static` would be nil and
        // the static loop would fail at `S.Add`.
        Generated("Static = LuaBenchTarget");

        _hand = new HandWrittenLuaWrapper();

        _nlua = new NLua.Lua();
        _nlua["obj"] = new LuaBenchTarget();
        // Creates the table that the dotted path in the next call puts `Add` into.
        _nlua.DoString("Static = {}");
        _nlua.RegisterFunction("Static.Add", typeof(LuaBenchTarget).GetMethod(nameof(LuaBenchTarget.Add)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _generated.Dispose();
        _hand.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Static call")]
    public void StaticGenerated() => Generated(StaticLoop);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Static call")]
    public void StaticHandWritten() => _hand.Run(StaticLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Static call")]
    public void StaticNLua() => _nlua.DoString(StaticLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Property get")]
    public void GetGenerated() => Generated(GetLoop);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Property get")]
    public void GetHandWritten() => _hand.Run(GetLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Property get")]
    public void GetNLua() => _nlua.DoString(GetLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Method call")]
    public void MethodGenerated() => Generated(MethodLoop);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Method call")]
    public void MethodHandWritten() => _hand.Run(MethodLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Method call")]
    public void MethodNLua() => _nlua.DoString(MethodLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("String round trip")]
    public void StringGenerated() => Generated(StringLoop);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("String round trip")]
    public void StringHandWritten() => _hand.Run(StringLoop);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("String round trip")]
    public void StringNLua() => _nlua.DoString(StringLoop);

    /// <summary>
    /// Encoding and compiling the chunk fall inside the timing, but once per loop, so their share
    /// is spread over 100,000 calls.
    /// </summary>
    private void Generated(string chunk) => _generated.DoChunk(Encoding.UTF8.GetBytes(chunk), "bench");
}
