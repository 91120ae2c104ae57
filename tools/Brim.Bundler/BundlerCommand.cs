/*
 * Defines the command line and turns outcomes into exit codes. The root command gathers its
 * options into a BuildRequest and runs the bundler; the serve subcommand runs a StaticFileServer
 * on a folder until it is cancelled. Both report expected failures as one line on the error writer
 * and return 1, and return 0 on success.
 */
using System.CommandLine;
using System.Net;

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
        var overlay = new Option<string?>("--overlay") { Description = "A folder laid over the content folder: its files replace or join the content files at the same paths." };
        var buildFile = new Option<string>("--build-file") { Description = "The build file (JSON): bundles, version, game, platforms.", Required = true };
        var packaged = new Option<string?>("--packaged") { Description = "Write the packaged-assets layout here: Bundles/ with the bundles and version.json." };
        var server = new Option<string?>("--server") { Description = "Write the resource server's tree here: {game}/{platform}/version.json and {game}/{platform}/{version}/Bundles/." };
        var platform = new Option<string?>("--platform") { Description = "Build for this one of the build file's platforms only." };
        // Another value is refused while parsing, before the action runs. Whether the build file
        // lists the platform is checked later, by the bundler.
        platform.AcceptOnlyFromAmong(BuildFileRules.Android, BuildFileRules.IOS);
        var quiet = new Option<bool>("--quiet") { Description = "Print nothing but errors." };
        var root = new RootCommand("Builds the game's asset bundles, their manifest, index and version file.") { content, overlay, buildFile, packaged, server, platform, quiet, ServeCommand(output, error) };

        // Only registers the action; it runs during the invocation below, once the arguments have
        // parsed.
        root.SetAction(result =>
        {
            var request = new BuildRequest(result.GetRequiredValue(content), result.GetRequiredValue(buildFile))
            {
                OverlayFolder = result.GetValue(overlay),
                PackagedFolder = result.GetValue(packaged),
                ServerFolder = result.GetValue(server),
                Platform = result.GetValue(platform),
            };
            // The quiet option turns off both the bar and the closing summary, while a terminal is
            // needed for the bar alone. Redirected output thus still gets the summary.
            return Build(request, output, error, showProgress: interactive && !result.GetValue(quiet), report: !result.GetValue(quiet));
        });
        // Asynchronous invocation, so that Ctrl+C and SIGTERM reach the serve command as a cancellation.
        return root.Parse(args).InvokeAsync(new InvocationConfiguration { Output = output, Error = error }).GetAwaiter().GetResult();
    }

    private static Command ServeCommand(TextWriter output, TextWriter error)
    {
        var folder = new Option<string>("--folder") { Description = "The server folder: the tree that --server writes.", Required = true };
        var port = new Option<int>("--port") { Description = "The port on 127.0.0.1; 0 takes a free one.", DefaultValueFactory = _ => 8080 };
        var serve = new Command("serve", "Serves a server folder over HTTP on 127.0.0.1 until stopped (Ctrl+C or SIGTERM).") { folder, port };
        // The token is cancelled on Ctrl+C or SIGTERM, which is what ends Serve.
        serve.SetAction((result, cancellation) => Serve(result.GetRequiredValue(folder), result.GetValue(port), output, error, cancellation));
        return serve;
    }

    private static async Task<int> Serve(string folder, int port, TextWriter output, TextWriter error, CancellationToken cancellation)
    {
        // Both ends are allowed, so 0 to 65535 pass. Checking here lets the message name the
        // option.
        if (port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
        {
            error.WriteLine($"Brim.Bundler: error: --port must lie between {IPEndPoint.MinPort} and {IPEndPoint.MaxPort}, not {port}.");
            return 1;
        }
        // Declared outside the try so that only a failed start is reported as an error line; the
        // catch does not cover the time spent serving.
        StaticFileServer server;
        try
        {
            server = await StaticFileServer.StartAsync(folder, port, cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException)
        {
            error.WriteLine($"Brim.Bundler: error: {e.Message}");
            return 1;
        }
        // Disposes the server when the wait ends, whether it returns or throws.
        await using (server.ConfigureAwait(false))
        {
            // Scripts wait for this line to learn the address (the port may have been picked).
            output.WriteLine($"Serving {Path.GetFullPath(folder)} at {server.Address}");
            // A redirected writer may buffer, and the next call waits until the server stops, so
            // without the flush a script could wait for the address in vain.
            output.Flush();
            await server.WaitForStopAsync(cancellation).ConfigureAwait(false);
        }
        return 0;
    }

    /// <summary>
    /// Runs one build and maps its outcome to an exit code.
    /// </summary>
    private static int Build(BuildRequest request, TextWriter output, TextWriter error, bool showProgress, bool report)
    {
        try
        {
            // Without a bar no progress object is passed, and the bundler falls back to its silent
            // one.
            var result = showProgress ? ConsoleProgress.Run(output, progress => Bundler.Build(request, progress)) : Bundler.Build(request);
            if (report)
            {
                // The asset count covers content files and sprites, not the index or manifests.
                // The bundle count does include the index bundle: two content bundles are reported
                // as 3.
                output.WriteLine($"Built version {result.Version} for {string.Join(", ", result.Platforms)}: {result.AssetCount} assets in {result.Bundles.Count} bundles ({string.Join(", ", result.Bundles)}) and a manifest per platform.");
            }
            return 0;
        }
        catch (Exception e) when (e is BundleBuildException or IOException or UnauthorizedAccessException)
        {
            // Bad input and file system failures are reported by message alone. Other exceptions
            // are not caught here, so they are not passed off as input errors.
            error.WriteLine($"Brim.Bundler: error: {e.Message}");
            return 1;
        }
    }
}
