using Brim.Lua;

namespace Brim.Host.Content;

/// <summary>
/// The scripts' bad-word filter: they load the word list once with <see cref="Init"/>, then ask whether a text
/// holds a loaded word or get a masked copy. One set of tables per process; words are only ever added.
/// </summary>
[LuaBind]
public static class BadWordsDetection
{
    /// <summary>The process-wide tables; tests put fresh ones in their place.</summary>
    internal static BadWordMatcher Tables { get; set; } = new();

    /// <summary>Adds the words to those loaded before; an absent or empty list is logged as an error.</summary>
    public static void Init(List<string>? badWords) => Tables.Init(badWords);

    public static bool IsExistBadWords(string? text) => Tables.IsExistBadWords(text);

    /// <summary>The text with every unit of every loaded word in it replaced by <paramref name="mask"/>; same length.</summary>
    public static string? Filter(string? text, char mask = '*') => Tables.Filter(text, mask);
}
