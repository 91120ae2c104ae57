using System.CommandLine;
using Brim.Engine;
using Brim.Engine.Raylib;
using Brim.Host.Core;
using Brim.Host.LuaHost;
using Brim.SaveFiles;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;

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
        var scene = new Option<string?>("--scene") { Description = $"Open this built-in scene instead of the first one: {DemoScenes.ScrollList} or {DemoScenes.Nucleons}." };
        var root = new RootCommand("Runs the game.") { headless, frames, fixedDelta, data, platform, scene };

        root.SetAction(result => Run(new PlayerOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedDelta = result.GetValue(fixedDelta),
            DataFolder = result.GetValue(data),
            Platform = result.GetValue(platform),
            Scene = result.GetValue(scene),
        }, programFolder, output, error, cancellation));
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    public static int Run(PlayerOptions options, string programFolder, TextWriter output, TextWriter error, CancellationToken cancellation = default)
    {
        if (options.Frames is < 0) return Fail(error, "--frames must be 0 or more.");
        if (options.FixedDelta is <= 0) return Fail(error, "--fixed-delta must be a positive number of seconds.");
        if (!options.Headless && DisplayCheck.Problem() is { } problem)
            return Fail(error, $"There is no display to open a window on ({problem}). Run with --headless, or under a display server such as Xvfb.");

        EngineSettings engineSettings;
        try
        {
            var settings = PlayerSettings.Load(programFolder);
            engineSettings = settings.ToEngineSettings(programFolder, options);
            // Headless runs (tests, tools) must never start a browser.
            if (!options.Headless) engineSettings = engineSettings with { UrlOpener = SystemUrlOpener.ForThisSystem().Open };
            HostSettings.Current = settings.Host;
            if (settings.SaveDefaultPassword is { } password) SaveFileSettings.DefaultPassword = password;
            GroMoreSettings.Current = settings.GroMore;
            TalkingDataSettings.Current = settings.TalkingData;
        }
        catch (PlayerSettingsException e)
        {
            return Fail(error, e.Message);
        }
        catch (ArgumentException e)
        {
            return Fail(error, $"{PlayerSettings.FileName}: {e.Message}");
        }

        using var sink = new ConsoleLogSink(output);
        using var runtime = EngineRuntime.Start(engineSettings);
        BuiltInComponentKinds.Register();
        // The host's own component kinds that the game's templates name.
        ComponentTypes.Register(typeof(GameObjectLuaBridge));
        EngineLog.Info($"Player started: platform {engineSettings.Platform}, data folder {engineSettings.DataFolder}");
        RaylibBackend? window;
        try
        {
            window = options.Headless ? null : RaylibBackend.Open(PlayerSettings.ProductFolderName);
        }
        catch (InvalidOperationException e)
        {
            return Fail(error, e.Message);
        }
        using var closeWindow = window;
        runtime.Backend = window;
        BuiltInScenes.Register(runtime.Scenes);
        if (options.Scene is { } chosen && !runtime.Scenes.IsRegistered(chosen)) return Fail(error, $"There is no built-in scene '{chosen}'.");
        runtime.Scenes.LoadScene(options.Scene ?? BuiltInScenes.Launch);
        var ran = runtime.Run(options.Frames, cancellation);
        EngineLog.Info($"Player stopped after {ran} frames");
        return 0;
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"Brim.Player: {message}");
        return 2;
    }
}
