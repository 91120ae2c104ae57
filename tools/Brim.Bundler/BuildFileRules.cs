/*
 * Checks the values of a build file that has already been parsed, without touching the disk.
 * BuildFile.Load calls Check last and hands the build out only if it returns, so code that gets a
 * build from Load can rely on these rules. Checks run from the game identifier through version,
 * platforms and bundles to sprites, and the first problem ends them with a BundleBuildException
 * that starts with the build file's path.
 */
using System.Text.RegularExpressions;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>The checks a build file must pass before any content is read.</summary>
internal static partial class BuildFileRules
{
    public const string Android = "Android";
    public const string IOS = "iOS";

    // Names the bundle set itself uses; a content bundle of one of these names would overwrite it.
    private static readonly string[] ReservedBundleNames = [BundleSetNames.Index, Android, IOS, BundleSetNames.VersionFile];

    public static void Check(BuildFile build, string path)
    {
        // Throws each time, so a check may rely on the ones above it having passed.
        void Fail(string problem) => throw new BundleBuildException($"{path}: {problem}");

        if (!BundleNaming.IsValidBundleName(build.Game))
            Fail($"the game identifier '{build.Game}' must be a plain folder name of letters, digits, '.', '_' and '-'.");
        if (!IsVersionText(build.Version))
            Fail($"the version '{build.Version}' must be three dot-separated numbers, major.minor.build, whose digits together fit a 64-bit number.");

        if (build.Platforms.Count == 0) Fail("no platform is listed.");
        foreach (var platform in build.Platforms)
        {
            if (platform is not (Android or IOS)) Fail($"the platform '{platform}' is neither \"{Android}\" nor \"{IOS}\".");
        }
        // Exact comparison is enough, because the loop above let only the two exact spellings
        // through.
        if (build.Platforms.Distinct(StringComparer.Ordinal).Count() != build.Platforms.Count) Fail("a platform is listed twice.");

        if (build.Bundles.Count == 0) Fail("no bundle is listed.");
        // Bundle files sit side by side in one folder, which may ignore letter case.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var bundle in build.Bundles)
        {
            if (!BundleNaming.IsValidBundleName(bundle.Name))
                Fail($"the bundle name '{bundle.Name}' must be a plain file name of letters, digits, '.', '_' and '-'.");
            // Letter case is ignored here too, so "android" is refused as well as "Android".
            if (ReservedBundleNames.Contains(bundle.Name, StringComparer.OrdinalIgnoreCase))
                Fail($"the bundle name '{bundle.Name}' is taken by the bundle set itself.");
            if (!names.Add(bundle.Name)) Fail($"the bundle name '{bundle.Name}' is used twice (letter case aside).");
            if (bundle.Root is not null && !BundleNaming.IsValidAssetPath(bundle.Root))
                Fail($"bundle '{bundle.Name}': the root '{bundle.Root}' must be a folder inside the content folder, written with '/'.");
            if (bundle.Include.Count == 0) Fail($"bundle '{bundle.Name}' includes nothing.");
            // Exclude patterns obey the same rule as includes; an absent list counts as empty.
            foreach (var pattern in bundle.Include.Concat(bundle.Exclude ?? []))
            {
                if (!IsContainedPattern(pattern))
                    Fail($"bundle '{bundle.Name}': the pattern '{pattern}' must stay inside its root: '/'-separated, not rooted, no '.' or '..' parts.");
            }
        }

        foreach (var sprite in build.Sprites ?? [])
        {
            if (!BundleNaming.IsValidAssetPath(sprite.Path)) Fail($"the sprite '{sprite.Path}': {AssetPathRules.Problem(sprite.Path)}");
            if (!BundleNaming.IsValidAssetPath(sprite.Texture)) Fail($"the sprite '{sprite.Path}' names the texture '{sprite.Texture}': {AssetPathRules.Problem(sprite.Texture)}");
            if (sprite.Rect is not null && sprite.Rect.Count != 4) Fail($"the sprite '{sprite.Path}': its rect must be four numbers, x, y, width and height.");
            // The count is tested first, then each number; NaN and infinities are refused, while
            // finite values outside 0 to 1 pass.
            if (sprite.Pivot is not null && (sprite.Pivot.Count != 2 || !sprite.Pivot.All(float.IsFinite)))
                Fail($"the sprite '{sprite.Path}': its pivot must be two numbers, x and y.");
        }
    }

    private static bool IsVersionText(string version)
    {
        var match = VersionPattern().Match(version);
        // The three groups are joined as text, not added: "1.10.2" becomes 1102. TryParse returns
        // false on overflow, so a version with too many digits is refused instead of throwing.
        return match.Success && long.TryParse(match.Groups[1].Value + match.Groups[2].Value + match.Groups[3].Value, out _);
    }

    /// <summary>
    /// Accepts null because a JSON list may hold one despite the element type. Splitting turns
    /// "a//b" and "a/" into lists with an empty part, so both are refused, whereas "a..b" passes as
    /// an ordinary name.
    /// </summary>
    private static bool IsContainedPattern(string? pattern) =>
        !string.IsNullOrEmpty(pattern) && !pattern.Contains('\\') && !Path.IsPathRooted(pattern)
        && pattern.Split('/').All(part => part is not ("" or "." or ".."));

    /// <summary>
    /// Spelt [0-9] because \d would also match digits of other scripts.
    /// </summary>
    [GeneratedRegex(@"^([0-9]+)\.([0-9]+)\.([0-9]+)$", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
