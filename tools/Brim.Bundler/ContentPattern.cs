using System.Text;
using System.Text.RegularExpressions;

namespace Brim.Bundler;

/// <summary>
/// One include or exclude pattern of a bundle, matched against '/'-separated paths relative to the bundle's root.
/// Without wildcards it names a file or a folder (and everything under it); with them it is a glob over file
/// paths: '*' and '?' within one name, '**' for any number of folders.
/// </summary>
internal sealed class ContentPattern
{
    private readonly string _folder;
    private readonly Regex? _glob;

    public ContentPattern(string pattern)
    {
        Text = pattern;
        _folder = pattern + "/";
        if (pattern.AsSpan().IndexOfAny('*', '?') >= 0) _glob = new Regex(ToRegex(pattern), RegexOptions.CultureInvariant);
    }

    public string Text { get; }

    public bool IsGlob => _glob is not null;

    public bool Matches(string relativePath) =>
        _glob?.IsMatch(relativePath) ?? (relativePath == Text || relativePath.StartsWith(_folder, StringComparison.Ordinal));

    private static string ToRegex(string pattern)
    {
        var parts = pattern.Split('/');
        var regex = new StringBuilder("^");
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            if (parts[i] == "**")
            {
                regex.Append(last ? ".+" : "(?:[^/]+/)*");
                continue;
            }
            foreach (var c in parts[i])
            {
                regex.Append(c switch
                {
                    '*' => "[^/]*",
                    '?' => "[^/]",
                    _ => Regex.Escape(c.ToString()),
                });
            }
            if (!last) regex.Append('/');
        }
        return regex.Append('$').ToString();
    }
}
