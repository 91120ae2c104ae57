using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brim.Engine;
using Brim.Player;
using Brim.Player.Tests;
using Brim.Testing;

namespace Brim.Bench;

/// <summary>
/// A cold start of the demo game with nothing to download, headless, up to the first "OnMonoUpdate" of "Main": the
/// player starts as shipped (its settings, configuration resource and built-in scenes), the first scene boots the
/// host, asks a resource server on 127.0.0.1 for the version file (it names the installed version), verifies the
/// installed bundles, and loads "Starter", where the Lua host runs "Main" (which builds the title screen) and calls
/// its update hook in that scene's first frame. The baseline is the same start of a bare engine loop: a scene with
/// one script component whose first update runs in its first frame.
/// </summary>
/// <remarks>
/// One start per iteration, with the application ended after it, since the engine runs once per process at a time.
/// The process stays warm between starts (JIT, the save store's derived key, the HTTP connection pool), so this
/// is the start's own work and its round trip to the server, not the runtime's start-up.
/// The game's start runs twice: unpaced on the deterministic clock (frames back to back: the work alone), and on
/// the real clock paced at 60 frames per second, as the player runs it (what a user waits). The Frames column
/// gives how many frames each start took.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(OneStartPerIteration))]
public class GameStartBenchmarks
{
    private const string Starter = "Starter";

    private string _root = "";
    private EngineSettings? _bareSettings;
    private PlayerOptions? _options;
    private ResourceServer? _server;
    private readonly FrameTally _frames = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-game-").FullName;
        var packaged = Path.Combine(_root, "packaged");
        var server = Path.Combine(_root, "server");
        DemoGame.BuildVersion1(packaged, server);
        DemoGame.BuildVersion2(server);
        _server = ResourceServer.Start(server);
        _options = new PlayerOptions
        {
            Headless = true,
            FixedDelta = 1.0 / 60,
            DataFolder = Path.Combine(_root, "data"),
            PackagedFolder = packaged,
            RemoteUrl = _server.BaseUrl,
        };
        _bareSettings = new EngineSettings
        {
            DataFolder = Path.Combine(_root, "bare"),
            PackagedAssetsFolder = Path.Combine(_root, "bare"),
            ApplicationFolder = Path.Combine(_root, "bare"),
            FixedFrameDelta = 1.0 / 60,
        };
        // The first start installs version 1 and downloads version 2 (and writes the save file); the measured
        // starts find both up to date, as every later start on a phone does.
        StartTheGame(_options, static runtime => runtime.RunFrame());
        if (!File.ReadAllText(Path.Combine(_options.DataFolder, "Bundles", "version.json")).Contains($"\"{DemoGame.Version2}\"", StringComparison.Ordinal))
            throw new InvalidOperationException("The first start did not install version 2.");
        _server.ClearRequests();
        StartTheGame(_options, static runtime => runtime.RunFrame());
        if (_server.RequestedPaths is not [var only] || only != GameSets.VersionPath)
            throw new InvalidOperationException("A start with nothing to download asked for more than the version file: " + string.Join(", ", _server.RequestedPaths));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frames.Publish();
        _server?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failed cleanup must not fail the run.
        }
    }

    [Benchmark(Baseline = true)]
    public int BareEngineToFirstUpdate()
    {
        using var runtime = EngineRuntime.Start(_bareSettings!);
        runtime.Scenes.Register(Starter, () => new SceneObject("Script").AddComponent<FirstUpdate>());
        runtime.Scenes.LoadScene(Starter);
        runtime.RunFrame();
        _frames.Add(nameof(BareEngineToFirstUpdate), 1);
        return runtime.Scenes.ActiveScene.RootObjects.Count;
    }

    [Benchmark]
    public int GameToFirstUpdate() => _frames.Add(nameof(GameToFirstUpdate), StartTheGame(_options!, static runtime => runtime.RunFrame()));

    /// <summary>The same start on the real clock, each frame paced to a sixtieth of a second by the engine's own loop.</summary>
    [Benchmark]
    public int GameToFirstUpdateAt60Fps() =>
        _frames.Add(nameof(GameToFirstUpdateAt60Fps), StartTheGame(_options! with { FixedDelta = null }, static runtime => runtime.Run(1)));

    /// <summary>Starts the player and runs frames until "Starter" has run its first frame; returns the frames run.</summary>
    private static int StartTheGame(PlayerOptions options, Action<EngineRuntime> frame)
    {
        // A cold start on a phone is a new process.
        NextProcess.ForgetTheLastStart();
        using var session = PlayerSession.Open(options, AppContext.BaseDirectory, TextWriter.Null, TextWriter.Null)
            ?? throw new InvalidOperationException("The player refused to start.");
        var runtime = session.Runtime;
        // The frame in which "Starter" becomes the active scene has run its updates, "OnMonoUpdate" among them.
        var frames = 0;
        while (runtime.Scenes.ActiveScene.Name != Starter)
        {
            frame(runtime);
            if (++frames > 100_000) throw new InvalidOperationException("The boot did not reach \"Starter\".");
        }
        if (!runtime.Scenes.ActiveScene.RootObjects.Any(o => o.Name.StartsWith("TitleScreen", StringComparison.Ordinal)))
            throw new InvalidOperationException("\"Main\" did not bring up the title screen.");
        return frames;
    }

    /// <summary>The bare loop's stand-in for the host: a component that does nothing in its update.</summary>
    public sealed class FirstUpdate : ScriptComponent
    {
        protected override void Update()
        {
        }
    }

    private sealed class OneStartPerIteration : ManualConfig
    {
        public OneStartPerIteration()
        {
            AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new FramesColumn());
        }
    }
}
