namespace Brim.Bundler;

/// <summary>Says, in words an author can act on, why an asset path was refused.</summary>
internal static class AssetPathRules
{
    /// <summary>Why <paramref name="path"/>, which failed the asset path rules, is not allowed.</summary>
    public static string Problem(string path) =>
        path.Contains(':')
            ? $"the asset path '{path}' contains ':', which separates asset path and bundle name in the index."
            : $"the asset path '{path}' is not allowed: asset paths are '/'-separated names, none empty or starting with '.', without '\\' or control characters.";
}
