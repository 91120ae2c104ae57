using System.Text;
using Brim.Host.Content;

namespace Brim.Bench;

/// <summary>
/// A fixed, seeded word list of 10,000 entries (Chinese words of two to four ideographs, some Latin words) and
/// long texts in two flavours: Chinese prose with its punctuation, and mixed Chinese, Latin, digits and symbols.
/// The clean texts hold no word, so an existence test reads them to the end; the dirty ones hold a word about
/// every 100 units, some written with separators. Every text is exactly <see cref="TextUnits"/> long.
/// </summary>
internal sealed class BadWordCorpus
{
    public const int WordCount = 10_000;

    /// <summary>500,000 UTF-16 units: 1 MB of text.</summary>
    public const int TextUnits = 500_000;

    /// <summary>No word holds it, so putting it into a match breaks the match.</summary>
    private const char Breaker = '的';

    private const string Separators = "!?,.:-【】";

    private readonly Random _random = new(20261227);
    private readonly string _ideographs;

    public BadWordCorpus()
    {
        // Three thousand ideographs of the common block, the breaker left out.
        _ideographs = new string(Enumerable.Range(0x4E00, 3001).Select(u => (char)u).Where(c => c != Breaker).ToArray());
        Words = Enumerable.Range(0, WordCount).Select(i => i % 10 == 0 ? LatinWord() : ChineseWord()).ToList();
        var matcher = new BadWordMatcher();
        matcher.Init(Words);
        // The filter finds every word the reference finds, and more (across separators): masking what it finds with
        // the breaker leaves nothing for either to find.
        ChineseClean = matcher.Filter(ChineseText(), Breaker)!;
        MixedClean = matcher.Filter(MixedText(), Breaker)!;
        ChineseDirty = Sprinkle(ChineseClean);
        MixedDirty = Sprinkle(MixedClean);
    }

    public List<string> Words { get; }
    public string ChineseClean { get; }
    public string MixedClean { get; }
    public string ChineseDirty { get; }
    public string MixedDirty { get; }

    private char Ideograph() => _ideographs[_random.Next(_ideographs.Length)];

    private string ChineseWord() => new(Enumerable.Range(0, _random.Next(2, 5)).Select(_ => Ideograph()).ToArray());

    private string LatinWord() => new(Enumerable.Range(0, _random.Next(3, 9)).Select(_ => (char)('a' + _random.Next(26))).ToArray());

    private string ChineseText()
    {
        var text = new StringBuilder(TextUnits);
        while (text.Length < TextUnits)
        {
            text.Append(Ideograph());
            var roll = _random.Next(100);
            if (roll < 6) text.Append('，');
            else if (roll < 8) text.Append('。');
        }
        return text.ToString(0, TextUnits);
    }

    private string MixedText()
    {
        var text = new StringBuilder(TextUnits);
        while (text.Length < TextUnits)
        {
            switch (_random.Next(10))
            {
                case < 5: text.Append(Ideograph()).Append(Ideograph()); break;
                case < 8: text.Append(' ').Append(LatinWord().ToUpperInvariant()[0]).Append(LatinWord()).Append(' '); break;
                case 8: text.Append(_random.Next(1000)); break;
                default: text.Append(Separators[_random.Next(Separators.Length)]); break;
            }
        }
        return text.ToString(0, TextUnits);
    }

    /// <summary>The text with a listed word put in about every 100 units; every fifth one with a separator inside.</summary>
    private string Sprinkle(string text)
    {
        var result = new StringBuilder(text.Length + text.Length / 20);
        for (var at = 0; at < text.Length; at += 100)
        {
            result.Append(text, at, Math.Min(100, text.Length - at));
            var word = Words[_random.Next(Words.Count)];
            result.Append(_random.Next(5) == 0 ? string.Join("-", word.ToCharArray()) : word);
        }
        return result.ToString(0, TextUnits);
    }
}
