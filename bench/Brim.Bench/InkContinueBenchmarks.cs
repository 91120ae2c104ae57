using BenchmarkDotNet.Attributes;
using Brim.Ink;

namespace Brim.Bench;

/// <summary>
/// Continue throughput: playing a long generated story (2,000 knots of 5 lines, 10,000 lines) from its start to its end, by our
/// runtime and by the JavaScript port under Node, on the same compiled JSON. Loading is outside the timing: both
/// build a fresh story in the iteration set-up.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InkContinueBenchmarks
{
    public const int Knots = 2000;

    private InkjsProcess? _inkjs;
    private string _json = "";
    private Story? _story;

    [GlobalSetup]
    public void Setup()
    {
        _inkjs = new InkjsProcess();
        _json = GeneratedInkStory.LoadInto(_inkjs, Knots);
        // The figures are per line, so the line count they stand for is checked, not assumed.
        const int expected = Knots * GeneratedInkStory.LinesPerKnot;
        NewInkjsStory();
        NewStory();
        var (ours, theirs) = (BrimInk(), InkjsUnderNode());
        if (ours != expected || theirs != expected)
        {
            throw new InvalidOperationException($"The story played {ours} lines here and {theirs} under inkjs, not {expected}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _inkjs?.Dispose();

    [IterationSetup(Target = nameof(InkjsUnderNode))]
    public void NewInkjsStory() => _inkjs!.Send("construct");

    [IterationSetup(Target = nameof(BrimInk))]
    public void NewStory() => _story = new Story(_json);

    [Benchmark(Baseline = true)]
    public int InkjsUnderNode() => int.Parse(_inkjs!.Send("play"), System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark]
    public int BrimInk()
    {
        var story = _story!;
        var lines = 0;
        while (story.CanContinue)
        {
            story.Continue();
            lines++;
        }
        return lines;
    }
}
