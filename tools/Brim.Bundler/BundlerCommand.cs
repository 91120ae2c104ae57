using System.CommandLine;

namespace Brim.Bundler;

/// <summary>The command line of the bundler.</summary>
public static class BundlerCommand
{
    /// <summary>
    /// Parses the arguments and runs the build; returns the process exit code. A progress bar is drawn only when
    /// <paramref name="interactive"/> says the output is a terminal.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool interactive)
    {
        var content = new Option<string>("--content") { Description = "The content folder.", Required = true };
        var buildFile = new Option<string>("--build-file") { Description = "The build file (JSON): bundles, version, game, platforms.", Required = true };
        var packaged = new Option<string?>("--packaged") { Description = "Write the packaged-assets layout here: Bundles/ with the bundles and version.json." };
        var server = new Option<string?>("--server") { Description = "Write the resource server's tree here: {game}/{platform}/version.json and {game}/{platform}/{version}/Bundles/." };
        var platform = new Option<string?>("--platform") { Description = "Build for this one of the build file's platforms only." };
        platform.AcceptOnlyFromAmong(BuildFileRules.Android, BuildFileRules.IOS);
        var quiet = new Option<bool>("--quiet") { Description = "Print nothing but errors." };
        var root = new RootCommand("Builds the game's asset bundles, their manifest, index and version file.") { content, buildFile, packaged, server, platform, quiet };

        root.SetAction(result =>
        {
            var request = new BuildRequest(result.GetRequiredValue(content), result.GetRequiredValue(buildFile))
            {
                PackagedFolder = result.GetValue(packaged),
                ServerFolder = result.GetValue(server),
                Platform = result.GetValue(platform),
            };
            return Build(request, output, error, showProgress: interactive && !result.GetValue(quiet), report: !result.GetValue(quiet));
        });
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static int Build(BuildRequest request, TextWriter output, TextWriter error, bool showProgress, bool report)
    {
        try
        {
            var result = showProgress ? ConsoleProgress.Run(output, progress => Bundler.Build(request, progress)) : Bundler.Build(request);
            if (report)
            {
                output.WriteLine($"Built version {result.Version} for {string.Join(", ", result.Platforms)}: {result.AssetCount} assets in {result.Bundles.Count} bundles ({string.Join(", ", result.Bundles)}) and a manifest per platform.");
            }
            return 0;
        }
        catch (Exception e) when (e is BundleBuildException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Brim.Bundler: error: {e.Message}");
            return 1;
        }
    }
}
