/*
 * Maps the command line to PlayerOptions, opens a PlayerSession from them and runs its frames
 * until the engine's loop returns. The overload taking strings only parses, and its action calls
 * the one taking options, so code that already has options can skip the parser. The exit code is 0
 * after a run and 2 when the session refuses to open.
 */
using System.CommandLine;
using Brim.Engine;

namespace Brim.Player;

/// <summary>The desktop player: reads settings and the command line, starts the engine, opens the first scene, runs.</summary>
public static class PlayerApp
{
    public static int Run(string[] args, string programFolder, TextWriter output, TextWriter error, CancellationToken cancellation = default)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window; nothing is drawn." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var fixedDelta = new Option<double?>("--fixed-delta") { Description = "Run on a deterministic clock: every frame lasts this many seconds." };
        var data = new Option<string?>("--data") { Description = "The writable data folder." };
        var platform = new Option<string?>("--platform") { Description = "The platform to report: Android, iOS or Editor." };
        var remoteUrl = new Option<string?>("--remote-url") { Description = "The resource server's base address, such as http://127.0.0.1:8080." };
        var packaged = new Option<string?>("--packaged") { Description = "The packaged-assets folder (holds Bundles/version.json)." };
        var scene = new Option<string?>("--scene") { Description = $"Open this built-in scene instead of the first one: {DemoScenes.ScrollList} or {DemoScenes.Nucleons}." };
        var root = new RootCommand("Runs the game.") { headless, frames, fixedDelta, data, platform, remoteUrl, packaged, scene };

        // This runs inside Invoke below, and only when parsing succeeded; its result becomes the
        // exit code. An option left out arrives as null, or as false for --headless.
        root.SetAction(result => Run(new PlayerOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedDelta = result.GetValue(fixedDelta),
            DataFolder = result.GetValue(data),
            Platform = result.GetValue(platform),
            RemoteUrl = result.GetValue(remoteUrl),
            PackagedFolder = result.GetValue(packaged),
            Scene = result.GetValue(scene),
        }, programFolder, output, error, cancellation));
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    public static int Run(PlayerOptions options, string programFolder, TextWriter output, TextWriter error, CancellationToken cancellation = default)
    {
        // Open has already written the reason when it returns null, and using accepts null. The
        // session is disposed at the end of the method, so the closing log line is written while
        // its sink is still open.
        using var session = PlayerSession.Open(options, programFolder, output, error);
        if (session is null) return 2;
        var ran = session.Runtime.Run(options.Frames, cancellation);
        EngineLog.Info($"Player stopped after {ran} frames");
        return 0;
    }

    /// <summary>
    /// Writes the message and gives back the refusal's exit code. PlayerSession uses it for the
    /// message alone; there the code comes from the null check in Run.
    /// </summary>
    internal static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"Brim.Player: {message}");
        return 2;
    }
}
