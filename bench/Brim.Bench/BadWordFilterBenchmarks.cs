using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brim.Host.Content;

namespace Brim.Bench;

/// <summary>
/// The bad-word filter over 1 MB texts (500,000 UTF-16 units) with 10,000 words loaded, against a strong
/// Aho–Corasick matcher over the same words: the existence test on texts that hold no word (read to the end), and
/// masking on texts that hold a word about every 100 units; and loading the list against building the reference.
/// One operation is one unit of text: the mean is the time per unit, and "M units/s" its inverse.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[PerSecondColumn("units")]
public class BadWordFilterBenchmarks
{
    private const int Units = BadWordCorpus.TextUnits;

    private EngineHost? _host;
    private BadWordCorpus _corpus = null!;
    private BadWordMatcher _matcher = null!;
    private AhoCorasickMatcher _reference = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _corpus = new BadWordCorpus();
        _matcher = new BadWordMatcher();
        _matcher.Init(_corpus.Words);
        _reference = new AhoCorasickMatcher(_corpus.Words);
        if (_matcher.IsExistBadWords(_corpus.ChineseClean) || _matcher.IsExistBadWords(_corpus.MixedClean)
            || _reference.Contains(_corpus.ChineseClean) || _reference.Contains(_corpus.MixedClean))
            throw new InvalidOperationException("A clean text holds a word.");
        if (!_matcher.IsExistBadWords(_corpus.ChineseDirty) || !_reference.Contains(_corpus.MixedDirty))
            throw new InvalidOperationException("A dirty text holds no word.");
        // Both do the same work: the same masks on the same texts.
        if (_matcher.Filter(_corpus.ChineseDirty, '*') != _reference.Mask(_corpus.ChineseDirty, '*')
            || _matcher.Filter(_corpus.MixedDirty, '*') != _reference.Mask(_corpus.MixedDirty, '*'))
            throw new InvalidOperationException("The filter and the reference mask differently.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    [BenchmarkCategory("Exists_Chinese")]
    public bool AhoCorasickExistsChinese() => _reference.Contains(_corpus.ChineseClean);

    [Benchmark(OperationsPerInvoke = Units)]
    [BenchmarkCategory("Exists_Chinese")]
    public bool IsExistBadWordsChinese() => _matcher.IsExistBadWords(_corpus.ChineseClean);

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    [BenchmarkCategory("Exists_Mixed")]
    public bool AhoCorasickExistsMixed() => _reference.Contains(_corpus.MixedClean);

    [Benchmark(OperationsPerInvoke = Units)]
    [BenchmarkCategory("Exists_Mixed")]
    public bool IsExistBadWordsMixed() => _matcher.IsExistBadWords(_corpus.MixedClean);

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    [BenchmarkCategory("Filter_Chinese")]
    public string AhoCorasickMaskChinese() => _reference.Mask(_corpus.ChineseDirty, '*');

    [Benchmark(OperationsPerInvoke = Units)]
    [BenchmarkCategory("Filter_Chinese")]
    public string? FilterChinese() => _matcher.Filter(_corpus.ChineseDirty, '*');

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    [BenchmarkCategory("Filter_Mixed")]
    public string AhoCorasickMaskMixed() => _reference.Mask(_corpus.MixedDirty, '*');

    [Benchmark(OperationsPerInvoke = Units)]
    [BenchmarkCategory("Filter_Mixed")]
    public string? FilterMixed() => _matcher.Filter(_corpus.MixedDirty, '*');

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Load")]
    public object BuildAutomaton() => new AhoCorasickMatcher(_corpus.Words);

    [Benchmark]
    [BenchmarkCategory("Load")]
    public object Init()
    {
        var matcher = new BadWordMatcher();
        matcher.Init(_corpus.Words);
        return matcher;
    }
}
