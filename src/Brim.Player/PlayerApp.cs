/*
 * Turns the command line into a player run and an exit code. The overload taking `args` parses
 * them, reports the first parse error or lets the root command's action pack the values into a
 * `PlayerOptions`, and passes that to the other overload. That one opens a `PlayerSession`, runs
 * its frames and disposes it. Refusals here and in `PlayerSession.Open` go through `Fail`, so they
 * share one line format and exit code 2.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Brim.Engine;

namespace Brim.Player;

/// <summary>The desktop player: reads settings and the command line, starts the engine, opens the first scene, runs.</summary>
public static class PlayerApp
{
    public static int Run(string[] args, string programFolder, TextWriter output, TextWriter error, CancellationToken cancellation = default)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window; nothing is drawn." };
        // `NumberStyles.None` takes digits only, so "0" passes while "-1", "+5" and "1,000" are
        // refused, as is a number too large for an int.
        var frames = new Option<int?>("--frames")
        {
            Description = "Stop after this many frames.",
            CustomParser = result => Number(result, PlayerOptions.FramesRule, (string token, out int n) => int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out n)),
        };
        // The invariant culture reads "0.02" alike on every system. The finite check is needed
        // because "Infinity" and "NaN" parse as doubles.
        var fixedDelta = new Option<double?>("--fixed-delta")
        {
            Description = "Run on a deterministic clock: every frame lasts this many seconds.",
            CustomParser = result => Number(result, PlayerOptions.FixedDeltaRule,
                (string token, out double s) => double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && double.IsFinite(s) && s > 0),
        };
        var data = new Option<string?>("--data") { Description = "The writable data folder." };
        var platform = new Option<string?>("--platform") { Description = "The platform to report: Android, iOS or Editor." };
        var remoteUrl = new Option<string?>("--remote-url") { Description = "The resource server's base address, such as http://127.0.0.1:8080." };
        var packaged = new Option<string?>("--packaged") { Description = "The packaged-assets folder (holds Bundles/version.json)." };
        var scene = new Option<string?>("--scene") { Description = $"Open this built-in scene instead of the first one: {string.Join(", ", BuiltInScenes.Names)}." };
        var root = new RootCommand("Runs the game.") { headless, frames, fixedDelta, data, platform, remoteUrl, packaged, scene };

        // An option that was not given arrives as null, which lets the settings file or a default
        // supply the value later.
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
        var parsed = root.Parse(args);
        // The parser's own report is a screenful of help with exit code 1; a usage error is one line and code 2.
        if (parsed.Errors is [var first, ..]) return Fail(error, $"{first.Message.TrimEnd('.')}. See --help.");
        // Runs the action set above, or the built-in one for --help, and returns its exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private delegate bool TryParse<T>(string token, out T value);

    /// <summary>The option's number, or an error that says what the option takes.</summary>
    private static T? Number<T>(ArgumentResult result, string rule, TryParse<T> parse) where T : struct
    {
        if (result.Tokens is not [var token]) return null;
        if (parse(token.Value, out var value)) return value;
        // No full stop here, since `Fail`'s caller adds it: "--frames x" ends in "from 0 up, not
        // 'x'. See --help."
        result.AddError($"{rule}, not '{token.Value}'");
        return null;
    }

    public static int Run(PlayerOptions options, string programFolder, TextWriter output, TextWriter error, CancellationToken cancellation = default)
    {
        using var session = PlayerSession.Open(options, programFolder, output, error);
        // `Open` has already written the reason to `error`, so only the code is left to give.
        if (session is null) return 2;
        var ran = session.Runtime.Run(options.Frames, cancellation);
        // Logged before the `using` disposes the session, which takes the log sink with it.
        EngineLog.Info($"Player stopped after {ran} frames");
        return 0;
    }

    /// <summary>Writes why the player can't run, as one line, and gives the exit code of every usage, settings and folder error.</summary>
    internal static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"Brim.Player: {message}");
        return 2;
    }

    /// <summary>
    /// Unlike `Fail`, gives no exit code: the start goes on after it.
    /// </summary>
    internal static void Warn(TextWriter error, string message) => error.WriteLine($"Brim.Player: warning: {message}");
}
