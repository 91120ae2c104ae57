/*
 * Runs a build from request to published folders. Build checks the request, has BundlePlan check
 * the content, and writes the bundles into a temporary staging folder. The content and index
 * bundles are written once and shared by the platforms; each platform then adds its own manifest
 * bundle and version file and is published before the next one starts. A failure at a later
 * platform therefore leaves the earlier ones published, while bad content is refused before any
 * output folder is touched.
 */
using System.Security.Cryptography;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>
/// Builds a bundle set: the content bundles, the index bundle, and per platform the manifest bundle and the
/// version file, laid out as the packaged-assets folder and as the resource server's tree.
/// </summary>
public static class Bundler
{
    /// <summary>Runs a build. Every bad input raises a <see cref="BundleBuildException"/> naming the file at fault.</summary>
    public static BuildResult Build(BuildRequest request, IBuildProgress? progress = null)
    {
        progress ??= SilentProgress.Instance;
        if (!Directory.Exists(request.ContentFolder)) throw new BundleBuildException($"{request.ContentFolder}: the content folder does not exist.");
        if (request.OverlayFolder is { } overlay && !Directory.Exists(overlay)) throw new BundleBuildException($"{overlay}: the overlay folder does not exist.");
        var build = BuildFile.Load(request.BuildFilePath);
        if (request.PackagedFolder is null && request.ServerFolder is null)
            throw new BundleBuildException("nothing to write: give a packaged-assets folder, a server folder, or both.");
        var platforms = Platforms(build, request);
        var plan = BundlePlan.Make(request.ContentFolder, request.OverlayFolder, build, request.BuildFilePath);

        var contentAssets = plan.Assets.ToList();
        var outputs = (request.PackagedFolder is null ? 0 : 1) + (request.ServerFolder is null ? 0 : 1);
        // Steps are one per asset with bytes, one for the index, and per platform one for the
        // manifest and one per output. Ten such assets, two platforms and only a server folder
        // give 10 + 1 + 2 * (1 + 1) = 15. The calls to Advance must be kept in line with this sum.
        progress.Start(contentAssets.Count(a => a.HasBytes) + 1 + platforms.Count * (1 + outputs));

        var staging = Directory.CreateTempSubdirectory("brim-bundler-");
        try
        {
            var shared = new List<string>();
            foreach (var (name, assets) in plan.Bundles) shared.Add(WriteBundle(staging.FullName, name, assets, progress));
            // The archive writer takes the generated bytes and does not open the origin, so the
            // build file's path here only says where the asset comes from.
            var index = new SourceAsset(BundleSetNames.Index, AssetKind.Text, BundleSetNames.Index, request.BuildFilePath) { Generated = IndexWriter.Write(contentAssets) };
            shared.Add(WriteBundle(staging.FullName, BundleSetNames.Index, [index], progress));

            foreach (var platform in platforms)
            {
                // The manifest bundle is named after its platform and gets a folder of that name,
                // apart from the shared bundles.
                var platformFolder = Directory.CreateDirectory(Path.Combine(staging.FullName, platform)).FullName;
                var manifest = new SourceAsset(BundleFormat.ManifestAssetPath, AssetKind.Manifest, platform, request.BuildFilePath) { Generated = ManifestWriter.Write(plan.Dependencies) };
                // Append leaves the shared list unchanged, so no platform sees another's manifest.
                // Sorting by file name fixes the order of entries in the version file.
                var files = shared.Append(WriteBundle(platformFolder, platform, [manifest], progress)).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
                var versionFile = VersionFileWriter.Write(build.Version, build.AssetDate, files.Select(Describe));
                Publish(request, build, platform, files, versionFile, progress);
            }
            var bundleNames = plan.Bundles.Keys.Append(BundleSetNames.Index).Order(StringComparer.Ordinal).ToList();
            return new BuildResult(build.Version, platforms, bundleNames, contentAssets.Count);
        }
        finally
        {
            // Runs after success and failure alike. Publishing copies the staged files, so nothing
            // published depends on this folder.
            staging.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Gives the one platform asked for, if the build file lists it in exactly that spelling, or
    /// else all that are listed.
    /// </summary>
    private static List<string> Platforms(BuildFile build, BuildRequest request)
    {
        if (request.Platform is { } only)
        {
            if (!build.Platforms.Contains(only, StringComparer.Ordinal))
                throw new BundleBuildException($"{request.BuildFilePath}: the build file does not list the platform '{only}' (it lists {string.Join(", ", build.Platforms)}).");
            return [only];
        }
        // The packaged-assets folder travels inside one application, which is built for one platform.
        if (request.PackagedFolder is not null && build.Platforms.Count > 1)
            throw new BundleBuildException($"{request.BuildFilePath}: the packaged-assets folder is for one platform, and the build file lists {string.Join(", ", build.Platforms)}; choose one (--platform).");
        return [.. build.Platforms];
    }

    /// <summary>
    /// The bundle's name becomes its file name. The writer only creates new files, so a name
    /// already present in the folder raises an IOException.
    /// </summary>
    private static string WriteBundle(string folder, string name, IReadOnlyList<SourceAsset> assets, IBuildProgress progress)
    {
        var file = Path.Combine(folder, name);
        BundleArchiveWriter.Write(file, assets, progress);
        return file;
    }

    /// <summary>
    /// Makes the version file's entry for a bundle: a name such as 'Bundles/index', the MD5 digest
    /// in lowercase hex and the size in bytes. Hashing moves the stream to its end, which does not
    /// affect Length.
    /// </summary>
    private static VersionEntry Describe(string file)
    {
        using var stream = File.OpenRead(file);
        var md5 = Convert.ToHexStringLower(MD5.HashData(stream));
        return new VersionEntry($"{BundleSetNames.BundleFolder}/{Path.GetFileName(file)}", md5, stream.Length);
    }

    /// <summary>
    /// Copies one platform's bundles to each requested output, advancing once per output as the
    /// step count in Build expects.
    /// </summary>
    private static void Publish(BuildRequest request, BuildFile build, string platform, List<string> files, byte[] versionFile, IBuildProgress progress)
    {
        if (request.PackagedFolder is { } packaged)
        {
            BundleSetPublisher.ReplaceBundleFolder(Path.Combine(packaged, BundleSetNames.BundleFolder), files, versionFile);
            progress.Advance($"{platform} packaged assets");
        }
        if (request.ServerFolder is { } server)
        {
            // The version's bundles are in place before the version file points the game at them.
            var platformFolder = Path.Combine(server, build.Game, platform);
            // No version file goes in here; on the server it lies one level above the version
            // folders and is written next.
            BundleSetPublisher.ReplaceBundleFolder(Path.Combine(platformFolder, build.Version, BundleSetNames.BundleFolder), files, null);
            BundleSetPublisher.WriteAtomically(Path.Combine(platformFolder, BundleSetNames.VersionFile), versionFile);
            progress.Advance($"{platform} server tree");
        }
    }
}
