namespace Brim.Host.Content;

/// <summary>Lower-casing unit by unit with the invariant rules, so a text keeps its length and its indices.</summary>
internal static class UnitCase
{
    /// <summary>
    /// Each unit of <paramref name="source"/> as <see cref="char.ToLowerInvariant"/> maps it, into
    /// <paramref name="destination"/> (at least as long).
    /// </summary>
    public static void ToLower(ReadOnlySpan<char> source, Span<char> destination)
    {
        // The span form maps the whole text in one pass, but it maps a surrogate pair as one code point (𐐀 to 𐐨),
        // which a single unit never is: such pairs are put back as they were.
        source.ToLowerInvariant(destination);
        var start = 0;
        while (start < source.Length)
        {
            var found = source[start..].IndexOfAnyInRange('\uD800', '\uDFFF');
            if (found < 0) break;
            start += found;
            destination[start] = source[start];
            start++;
        }
    }

    public static string ToLower(string text) =>
        string.Create(text.Length, text, static (destination, source) => ToLower(source, destination));
}
