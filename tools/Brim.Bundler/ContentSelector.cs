namespace Brim.Bundler;

/// <summary>A content file that a bundle of the build file selected, with its path relative to the bundle's root.</summary>
internal sealed record SelectedFile(string Bundle, string RelativePath, string FilePath);

/// <summary>
/// Finds, for every bundle of the build file, the content files its patterns select. An overlay folder, when given,
/// lies over the content folder: its files stand in for the content files at the same relative path, and its other
/// files join them.
/// </summary>
internal static class ContentSelector
{
    public static IReadOnlyList<SelectedFile> Select(string contentFolder, string? overlayFolder, BuildFile build, string buildFilePath)
    {
        var selected = new List<SelectedFile>();
        var claimedBy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rule in build.Bundles)
        {
            void Fail(string problem) => throw new BundleBuildException($"{buildFilePath}: bundle '{rule.Name}': {problem}");

            var root = rule.Root is null ? contentFolder : Path.Combine(contentFolder, rule.Root);
            var overlay = overlayFolder is null ? null : rule.Root is null ? overlayFolder : Path.Combine(overlayFolder, rule.Root);
            if (!Directory.Exists(root) && !Directory.Exists(overlay)) Fail($"its root folder '{root}' does not exist.");
            var sources = VisibleFiles(root);
            if (overlay is not null)
            {
                foreach (var (relative, file) in VisibleFiles(overlay)) sources[relative] = file;
            }
            var files = sources.Keys.Order(StringComparer.Ordinal).ToList();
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
                var file = sources[relative];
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
    // Relative path ('/'-separated) to file. A missing folder holds no files.
    private static Dictionary<string, string> VisibleFiles(string root)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return files;
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        foreach (var file in Directory.EnumerateFiles(root, "*", options))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!relative.Split('/').Any(part => part.StartsWith('.'))) files.Add(relative, file);
        }
        return files;
    }
}
