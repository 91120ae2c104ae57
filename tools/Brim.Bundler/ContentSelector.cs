namespace Brim.Bundler;

/// <summary>A content file that a bundle of the build file selected, with its path relative to the bundle's root.</summary>
internal sealed record SelectedFile(string Bundle, string RelativePath, string FilePath);

/// <summary>Finds, for every bundle of the build file, the content files its patterns select.</summary>
internal static class ContentSelector
{
    public static IReadOnlyList<SelectedFile> Select(string contentFolder, BuildFile build, string buildFilePath)
    {
        var selected = new List<SelectedFile>();
        var claimedBy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rule in build.Bundles)
        {
            void Fail(string problem) => throw new BundleBuildException($"{buildFilePath}: bundle '{rule.Name}': {problem}");

            var root = rule.Root is null ? contentFolder : Path.Combine(contentFolder, rule.Root);
            if (!Directory.Exists(root)) Fail($"its root folder '{root}' does not exist.");
            var files = VisibleFiles(root);
            var includes = rule.Include.Select(p => new ContentPattern(p)).ToList();
            var excludes = (rule.Exclude ?? []).Select(p => new ContentPattern(p)).ToList();
            foreach (var include in includes)
            {
                if (files.Any(include.Matches)) continue;
                Fail(include.IsGlob
                    ? $"the pattern '{include.Text}' matches no file under '{root}'."
                    : $"'{Path.Combine(root, include.Text)}' does not exist (or holds no file).");
            }
            var mine = files.Where(f => includes.Any(p => p.Matches(f)) && !excludes.Any(p => p.Matches(f))).ToList();
            if (mine.Count == 0) Fail("its exclusions leave no file in it.");
            foreach (var relative in mine)
            {
                var file = Path.Combine(root, relative);
                var key = Path.GetFullPath(file);
                if (claimedBy.TryGetValue(key, out var other))
                    throw new BundleBuildException($"{file}: the file is selected by both bundle '{other}' and bundle '{rule.Name}'.");
                claimedBy.Add(key, rule.Name);
                selected.Add(new SelectedFile(rule.Name, relative, file));
            }
        }
        return selected;
    }

    // Names starting with '.' (version-control files, editor and system clutter) are never content.
    private static List<string> VisibleFiles(string root)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        return Directory.EnumerateFiles(root, "*", options)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(r => !r.Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
