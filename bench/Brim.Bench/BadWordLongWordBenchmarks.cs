using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brim.Host.Content;

namespace Brim.Bench;

/// <summary>
/// The bad-word filter with a word of 300 units loaded (its length is past the 255 that means no cut-off), on texts
/// of 100,000 and 1,000,000 units made of the word's repeated unit: the existence test on a text that holds no
/// word, and masking on one that holds the word every 1,000 units. One operation is one unit: a scan that is linear
/// in the text's length takes the same time per unit at both lengths.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[PerSecondColumn("units")]
public class BadWordLongWordBenchmarks
{
    private const int ShortUnits = 100_000;
    private const int LongUnits = 1_000_000;
    private const int WordUnits = 300;

    private EngineHost? _host;
    private BadWordMatcher _matcher = null!;
    private AhoCorasickMatcher _reference = null!;
    private string _cleanShort = "", _cleanLong = "", _dirtyShort = "", _dirtyLong = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        string[] words = [new string('a', WordUnits - 1) + "b"];
        _matcher = new BadWordMatcher();
        _matcher.Init(words);
        _reference = new AhoCorasickMatcher(words);
        _cleanShort = new string('a', ShortUnits);
        _cleanLong = new string('a', LongUnits);
        _dirtyShort = Dirty(ShortUnits);
        _dirtyLong = Dirty(LongUnits);
        if (_matcher.IsExistBadWords(_cleanLong) || !_matcher.IsExistBadWords(_dirtyShort)
            || _matcher.Filter(_dirtyLong, '*') != _reference.Mask(_dirtyLong, '*'))
            throw new InvalidOperationException("The long-word texts do not match as planned.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = ShortUnits)]
    [BenchmarkCategory("Exists")]
    public bool IsExistBadWords100K() => _matcher.IsExistBadWords(_cleanShort);

    [Benchmark(OperationsPerInvoke = LongUnits)]
    [BenchmarkCategory("Exists")]
    public bool IsExistBadWords1M() => _matcher.IsExistBadWords(_cleanLong);

    [Benchmark(OperationsPerInvoke = LongUnits)]
    [BenchmarkCategory("Exists")]
    public bool AhoCorasickExists1M() => _reference.Contains(_cleanLong);

    [Benchmark(Baseline = true, OperationsPerInvoke = ShortUnits)]
    [BenchmarkCategory("Filter")]
    public string? Filter100K() => _matcher.Filter(_dirtyShort, '*');

    [Benchmark(OperationsPerInvoke = LongUnits)]
    [BenchmarkCategory("Filter")]
    public string? Filter1M() => _matcher.Filter(_dirtyLong, '*');

    [Benchmark(OperationsPerInvoke = LongUnits)]
    [BenchmarkCategory("Filter")]
    public string AhoCorasickMask1M() => _reference.Mask(_dirtyLong, '*');

    /// <summary>The repeated unit with the word's last unit in place of every thousandth one.</summary>
    private static string Dirty(int units) =>
        string.Create(units, 0, static (text, _) =>
        {
            text.Fill('a');
            for (var i = 999; i < text.Length; i += 1000) text[i] = 'b';
        });
}
