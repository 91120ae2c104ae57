using Brim.Engine;
using Brim.Engine.Raylib;
using Brim.Engine.Rendering;
using Brim.Host.Core;
using Brim.Host.LuaHost;
using Brim.SaveFiles;
using Brim.Vendor.AgeGate;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;

namespace Brim.Player;

/// <summary>
/// A started player: settings applied, the engine running on the calling thread, the window open (unless
/// headless) and the first scene requested. The frames are the caller's to run; disposing ends the application.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    private readonly ConsoleLogSink _sink;
    private readonly RaylibBackend? _window;

    private PlayerSession(ConsoleLogSink sink, EngineRuntime runtime, RaylibBackend? window)
    {
        _sink = sink;
        Runtime = runtime;
        _window = window;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The window, or null when headless.</summary>
    internal RaylibBackend? Window => _window;

    /// <summary>
    /// Starts the player, or writes why it can't to <paramref name="error"/> and returns null. Everything the user
    /// gave is checked before anything starts or is created, so a refused start leaves nothing behind.
    /// </summary>
    public static PlayerSession? Open(PlayerOptions options, string programFolder, TextWriter output, TextWriter error)
    {
        if (options.Frames is < 0) return Refuse(error, $"{PlayerOptions.FramesRule}, not {options.Frames}.");
        if (options.FixedDelta is not (null or > 0)) return Refuse(error, $"{PlayerOptions.FixedDeltaRule}, not {options.FixedDelta}.");
        if (options.Scene is { } chosen && !BuiltInScenes.Names.Contains(chosen))
            return Refuse(error, $"There is no built-in scene '{chosen}': use {string.Join(", ", BuiltInScenes.Names)}.");
        if (!options.Headless && DisplayCheck.Problem() is { } problem)
            return Refuse(error, $"There is no display to open a window on ({problem}). Run with --headless, or under a display server such as Xvfb.");

        EngineSettings engineSettings;
        try
        {
            var settings = PlayerSettings.Load(programFolder);
            engineSettings = settings.ToEngineSettings(programFolder, options);
            // Headless runs (tests, tools) must never start a browser.
            if (!options.Headless) engineSettings = engineSettings with { UrlOpener = SystemUrlOpener.ForThisSystem().Open };
            HostSettings.Current = settings.HostSettingsFor(options);
            AgeGateSettings.Current = settings.AgeGate;
            GroMoreSettings.Current = settings.GroMore;
            TalkingDataSettings.Current = settings.TalkingData;
            if (settings.SaveDefaultPassword is { } password) SaveFileSettings.DefaultPassword = password;
            foreach (var key in settings.UnknownKeys) PlayerApp.Warn(error, $"{PlayerSettings.FileName}: there is no setting '{key}'; it is ignored.");
        }
        catch (PlayerSettingsException e)
        {
            return Refuse(error, e.Message);
        }
        catch (ArgumentException e)
        {
            return Refuse(error, $"{PlayerSettings.FileName}: {e.Message}");
        }
        if (DataFolder.Make(engineSettings.DataFolder) is { } unusable) return Refuse(error, unusable);

        var sink = new ConsoleLogSink(output);
        var runtime = EngineRuntime.Start(engineSettings);
        BuiltInComponentKinds.Register();
        // The host's own component kinds, which the game's templates name.
        ComponentTypes.RegisterAll(typeof(BrimLuaEngine).Assembly);
        EngineLog.Info($"Player started: platform {engineSettings.Platform}, data folder {engineSettings.DataFolder}");
        BuiltInScenes.Register(runtime.Scenes);
        RaylibBackend? window;
        try
        {
            window = options.Headless ? null : RaylibBackend.Open(PlayerSettings.ProductFolderName);
        }
        catch (InvalidOperationException e)
        {
            runtime.Dispose();
            sink.Dispose();
            return Refuse(error, e.Message);
        }
        runtime.Backend = window ?? (IFrameBackend)new HeadlessDisplay();
        runtime.Scenes.LoadScene(options.Scene ?? BuiltInScenes.Launch);
        return new PlayerSession(sink, runtime, window);
    }

    /// <summary>
    /// The window closes first, while the engine still runs. The finally block ends the engine even
    /// if closing throws, and the sink goes last so that it outlives the runtime's shutdown.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _window?.Dispose();
        }
        finally
        {
            Runtime.Dispose();
            _sink.Dispose();
        }
    }

    /// <summary>
    /// Returns a typed null so that a check can report and leave in one statement; PlayerApp.Run
    /// turns that null into exit code 2.
    /// </summary>
    private static PlayerSession? Refuse(TextWriter error, string message)
    {
        PlayerApp.Fail(error, message);
        return null;
    }
}
