using System.Text;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>
/// The matcher against the table steps done plainly, on seeded random word lists and texts full of the hard
/// cases: case, skip symbols, surrogates, U+FFFF, units whose lower case is a skip symbol, words inside and at the
/// start of other words, and words of 255 units and more.
/// </summary>
public sealed class BadWordOracleTests : HostTest
{
    public enum Corpus
    {
        /// <summary>Short words over a handful of units, so that words prefix, contain and overlap each other.</summary>
        Tangled,

        /// <summary>Words of 250 to 300 units, near misses of them, and short words beside them.</summary>
        Long,

        /// <summary>A word list whose states would all inherit a wide fan-out: the automaton stores less for them.</summary>
        FanOut,
    }

    // ϴ lowers to θ, a skip symbol; K (Kelvin) lowers to k; İ lowers to i; then a pair, lone halves and U+FFFF.
    private const string Units = "abcABkKϴθİi坏蛋\uD83D\uDE00\uDC00\uFFFF";
    private const string SkipUnits = " -。Α【\t";

    private const int Texts = 50;

    [Theory]
    [InlineData(Corpus.Tangled, 1)]
    [InlineData(Corpus.Tangled, 2)]
    [InlineData(Corpus.Tangled, 3)]
    [InlineData(Corpus.Tangled, 4)]
    [InlineData(Corpus.Long, 5)]
    [InlineData(Corpus.Long, 6)]
    [InlineData(Corpus.FanOut, 7)]
    public void Existence_masking_and_detection_agree_with_the_table_steps(Corpus corpus, int seed)
    {
        var random = new Random(seed);
        var (words, textUnits) = MakeWords(corpus, random);
        var matcher = new BadWordMatcher();
        var oracle = new BadWordOracle();
        // Loaded in two parts: the second load adds to the first.
        matcher.Init(words[..(words.Count / 2)]);
        matcher.Init(words[(words.Count / 2)..]);
        oracle.Init(words);

        var found = 0;
        for (var t = 0; t < Texts; t++)
        {
            var text = MakeText(random, t % 2 == 0 ? words : [], textUnits);
            var exists = oracle.Exists(text);
            Assert.True(exists == matcher.IsExistBadWords(text), $"Existence differs for '{Escape(text)}'.");
            Assert.True(oracle.Filter(text, '*') == matcher.Filter(text, '*'), $"Masking differs for '{Escape(text)}'.");
            // Detection takes a stripped text; given one with the symbols still in, it matches them as units.
            var stripped = matcher.RemoveSymbolsToSkip(text);
            Assert.Equal(oracle.Detect(stripped), matcher.DetectBadWords(stripped));
            Assert.Equal(oracle.Detect(text), matcher.DetectBadWords(text));
            if (exists) found++;
        }
        // The corpus has to exercise both answers to mean anything.
        Assert.InRange(found, 1, Texts - 1);
    }

    private static (List<string?> Words, string TextUnits) MakeWords(Corpus corpus, Random random)
    {
        var words = new List<string?> { null, "", " - " };
        switch (corpus)
        {
            case Corpus.Tangled:
                for (var i = 0; i < 40; i++) words.Add(Mixed(random, Units, random.Next(2, 6), skipChance: 0.15));
                // One-unit words, both of which only a unit of another case reaches.
                words.Add("ϴ");
                words.Add("\u212A");
                return (words, Units);
            case Corpus.Long:
                foreach (var length in new[] { 250, 254, 255, 256, 300 })
                {
                    var run = new string('a', length - 1);
                    words.Add(run + "b");
                    words.Add("c" + run);
                }
                words.Add("ab");
                words.Add("ba");
                words.Add("aaab");
                return (words, "aabbcA-");
            case Corpus.FanOut:
                // Every prefix of (ba)ⁿ fails, at the end of its chain, to "a", which leads on to 120 units.
                for (var i = 0; i < 120; i++) words.Add("a" + (char)(0x4E00 + i));
                words.Add(string.Concat(Enumerable.Repeat("ba", 150)));
                words.Add("b一x");
                return (words, "abba一丁七x");
            default:
                throw new ArgumentOutOfRangeException(nameof(corpus));
        }
    }

    /// <summary>A text of random units with some of the given words put in, some in another case, some with skip symbols inside.</summary>
    private static string MakeText(Random random, List<string?> words, string units)
    {
        var text = new StringBuilder();
        var pieces = random.Next(1, 12);
        for (var p = 0; p < pieces; p++)
        {
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    text.Append(Mixed(random, units, random.Next(1, 8), skipChance: 0.2));
                    break;
                case 2:
                    text.Append('a', random.Next(1, 320));
                    break;
                default:
                    if (words.Count == 0 || words[random.Next(words.Count)] is not { Length: > 0 } word) break;
                    if (random.Next(3) == 0) word = random.Next(2) == 0 ? word.ToUpperInvariant() : word[..^1];
                    foreach (var unit in word)
                    {
                        text.Append(unit);
                        if (random.NextDouble() < 0.1) text.Append(SkipUnits[random.Next(SkipUnits.Length)]);
                    }
                    break;
            }
        }
        return text.ToString();
    }

    private static string Mixed(Random random, string units, int length, double skipChance)
    {
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
            text.Append(random.NextDouble() < skipChance ? SkipUnits[random.Next(SkipUnits.Length)] : units[random.Next(units.Length)]);
        return text.ToString();
    }

    private static string Escape(string text) =>
        string.Concat(text.Select(c => c is < ' ' or >= '\uD800' ? $"\\u{(int)c:X4}" : c.ToString()));
}
