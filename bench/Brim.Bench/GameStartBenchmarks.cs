using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brim.Bundler;
using Brim.Engine;
using Brim.Host.LuaHost;

namespace Brim.Bench;

/// <summary>
/// A start of the demo game with nothing to download, headless: the engine starts, the scene "Starter" loads, the
/// Lua host opens the installed bundles, runs "Main" (which builds the title screen) and calls "OnMonoUpdate" in
/// that first frame; then the engine stops. The baseline is the same start of a bare engine loop: a scene with one
/// script component whose first update runs in that frame.
/// </summary>
/// <remarks>
/// One start per iteration, with the engine stopped after it, since the engine runs once per process at a time.
/// The process stays warm between starts (JIT, the save store's derived key), so this is the host's own start work.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(OneStartPerIteration))]
public class GameStartBenchmarks
{
    private const string Starter = "Starter";

    private string _root = "";
    private EngineSettings? _settings;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-game-").FullName;
        _settings = new EngineSettings
        {
            DataFolder = Path.Combine(_root, "data"),
            PackagedAssetsFolder = Path.Combine(_root, "packaged"),
            ApplicationFolder = Path.Combine(_root, "app"),
            FixedFrameDelta = 1.0 / 60,
        };
        var game = FindGameFolder();
        // Version 2 installed where the hot update leaves it.
        Bundler.Bundler.Build(new BuildRequest(Path.Combine(game, "content"), Path.Combine(game, "update", "build.json"))
        {
            OverlayFolder = Path.Combine(game, "update", "content"),
            PackagedFolder = _settings.DataFolder,
            Platform = "Android",
        });
        BuiltInComponentKinds.Register();
        ComponentTypes.Register(typeof(GameObjectLuaBridge));
        // The first start writes the save file (the player's id); later starts only read it, as on a phone.
        GameToFirstUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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
    public int BareEngineToFirstUpdate() => StartAndRunFirstFrame(() => new SceneObject("Script").AddComponent<FirstUpdate>());

    [Benchmark]
    public int GameToFirstUpdate() => StartAndRunFirstFrame(() => new SceneObject("LuaEngine").AddComponent<BrimLuaEngine>());

    private int StartAndRunFirstFrame(Action buildStarter)
    {
        int objects;
        using (var runtime = EngineRuntime.Start(_settings!))
        {
            runtime.Scenes.Register(Starter, buildStarter);
            runtime.Scenes.LoadScene(Starter);
            runtime.RunFrame();
            objects = runtime.Scenes.ActiveScene.RootObjects.Count;
        }
        // Bundles stay open for the process's life; the next start opens them afresh.
        AssetBundle.UnloadAllAssetBundles(true);
        return objects;
    }

    private static string FindGameFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brim.sln"))) return Path.Combine(folder.FullName, "game");
        }
        throw new DirectoryNotFoundException($"No Brim.sln above {AppContext.BaseDirectory}: run the benchmarks from inside the repository.");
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
        public OneStartPerIteration() => AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1));
    }
}
