using BenchmarkDotNet.Attributes;
using Brim.Ink;

namespace Brim.Bench;

/// <summary>
/// Loading compiled stories of about 1, 5 and 10 MB (generated, 680, 3,400 and 6,800 knots): our streaming reader against
/// the JavaScript port's constructor under Node, on the same text already in memory.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InkLoadBenchmarks
{
    private InkjsProcess? _inkjs;
    private string _json = "";

    [Params(680, 3400, 6800)]
    public int Knots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _inkjs = new InkjsProcess();
        _json = GeneratedInkStory.LoadInto(_inkjs, Knots);
        Console.WriteLine($"// compiled story of {Knots} knots: {_json.Length:N0} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => _inkjs?.Dispose();

    [Benchmark(Baseline = true)]
    public string InkjsUnderNode() => _inkjs!.Send("construct");

    [Benchmark]
    public Story BrimInk() => new(_json);
}
