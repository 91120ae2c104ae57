using System.Diagnostics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// The running engine: one per process at a time. It owns the scenes, the callback lists, routines, time and the
/// main thread's synchronization context, and drives them frame by frame.
/// </summary>
/// <remarks>
/// One frame: the state of web requests in flight is published; the backend's frame start, then the input it fed;
/// pending scene loads; start callbacks of newly enabled components; fixed steps (fixed updates, then rigid bodies);
/// work posted to the main thread; updates; routines; tweens; late updates; end-of-frame destruction.
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>The frame rate the loop aims for when none has been set.</summary>
    public const int DefaultFrameRate = 60;

    private static EngineRuntime? _current;

    private readonly SynchronizationContext? _previousContext;
    private readonly MainThreadContext _context;
    private readonly Lazy<string> _deviceIdentifier;
    private readonly Action _runFixedUpdates;
    private bool _disposed;

    private EngineRuntime(EngineSettings settings)
    {
        Settings = settings with
        {
            DataFolder = NormalizeFolder(settings.DataFolder),
            PackagedAssetsFolder = NormalizeFolder(settings.PackagedAssetsFolder),
            ApplicationFolder = NormalizeFolder(settings.ApplicationFolder),
        };
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = new EngineClock(settings.FixedFrameDelta);
        Lifecycle = new Lifecycle();
        // Converting the method group inside RunFrame would allocate a new delegate every frame.
        _runFixedUpdates = RunFixedStep;
        Destruction = new Destruction(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        ScreenWidth = settings.ScreenWidth;
        ScreenHeight = settings.ScreenHeight;
        Reachability = settings.Reachability;
        Directory.CreateDirectory(Settings.DataFolder);
        Preferences = new PreferenceStore(Settings.DataFolder);
        _deviceIdentifier = new Lazy<string>(() => Settings.DeviceUniqueIdentifier ?? DeviceIdentity.Resolve(Settings.DataFolder));
        _context = new MainThreadContext(MainThreadId);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    /// <summary>The running engine. Throws when none is running.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("The engine is not running.");

    public static bool IsRunning => _current is not null;

    /// <summary>True on the running engine's main thread.</summary>
    public static bool IsMainThread => _current is { } r && Environment.CurrentManagedThreadId == r.MainThreadId;

    public EngineSettings Settings { get; }

    /// <summary>
    /// The reported reachability, at first the setting's; a phone's network comes and goes while the game runs,
    /// so it can change at any frame. Null follows the machine's network interfaces.
    /// </summary>
    public NetworkReachability? Reachability { get; set; }

    public int MainThreadId { get; }

    public SceneManager Scenes { get; }

    /// <summary>The context that runs posted work on the main thread, drained once per frame.</summary>
    public SynchronizationContext MainThreadSynchronizationContext => _context;

    public bool QuitRequested { get; private set; }

    /// <summary>Where canvases and cameras contribute the frame's drawing.</summary>
    public RenderPipeline Rendering { get; } = new();

    /// <summary>The window backend, or null to run headless.</summary>
    public IFrameBackend? Backend { get; set; }

    /// <summary>Components that currently receive a per-frame update.</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    public int RunningRoutineCount => Routines.Count;

    internal EngineClock Clock { get; }
    internal Lifecycle Lifecycle { get; }
    internal Destruction Destruction { get; }
    internal RoutineScheduler Routines { get; }
    internal PreferenceStore Preferences { get; }
    internal string DeviceIdentifier => _deviceIdentifier.Value;
    internal int TargetFrameRate { get; set; } = -1;
    internal int ScreenWidth { get; set; }
    internal int ScreenHeight { get; set; }
    internal int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
    internal InputState Input { get; } = new();
    internal IClipboard Clipboard { get; set; } = new InProcessClipboard();
    internal IAudioDevice AudioDevice { get; set; } = NoAudioDevice.Instance;
    internal SpriteRegistry Sprites { get; } = new();
    internal TweenDriver Tweens { get; } = new();
    internal PhysicsWorld Physics { get; } = new();
    internal WebRequestBoard WebRequests { get; } = new();

    /// <summary>Starts the engine on the calling thread, which becomes its main thread.</summary>
    public static EngineRuntime Start(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_current is not null) throw new InvalidOperationException("The engine is already running.");
        _current = new EngineRuntime(settings);
        return _current;
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        AssertMainThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.BeginFrame();
        WebRequests.PublishAll();
        Backend?.BeginFrame(this);
        Input.BeginFrame();
        Scenes.ProcessPendingLoads();
        Lifecycle.RunStarts();
        Clock.RunFixedSteps(_runFixedUpdates);
        _context.Drain();
        Lifecycle.RunUpdates();
        Routines.ResumeAll();
        Tweens.Update(Clock.DeltaTime);
        Lifecycle.RunLateUpdates();
        Destruction.ProcessEndOfFrame();
        if (Backend is { } backend)
        {
            backend.Present(Rendering.Build());
            if (backend.CloseRequested) RequestQuit();
        }
    }

    /// <summary>
    /// Runs frames until quit is requested, <paramref name="maxFrames"/> frames have run, or the token is cancelled.
    /// With the real clock, frames are paced to the target frame rate.
    /// </summary>
    public int Run(int? maxFrames = null, CancellationToken cancellation = default)
    {
        var frames = 0;
        var pace = Stopwatch.StartNew();
        var nextFrameAt = 0d;
        while (!QuitRequested && !cancellation.IsCancellationRequested && (maxFrames is null || frames < maxFrames))
        {
            RunFrame();
            frames++;
            if (Clock.IsDeterministic) continue;
            var rate = TargetFrameRate > 0 ? TargetFrameRate : DefaultFrameRate;
            nextFrameAt += 1d / rate;
            var wait = nextFrameAt - pace.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) nextFrameAt = pace.Elapsed.TotalSeconds; // fell far behind: don't try to catch up
        }
        return frames;
    }

    public void RequestQuit() => QuitRequested = true;

    // Bodies move after the fixed updates, so a force added in a fixed update acts within the same step.
    private void RunFixedStep()
    {
        Lifecycle.RunFixedUpdates();
        Physics.Step(Clock.FixedDeltaTime);
    }

    internal void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != MainThreadId)
            throw new InvalidOperationException("Scene objects, components and routines may only be used on the engine's main thread.");
    }

    /// <summary>Application end: every object is disabled and destroyed, preferences are saved, the engine stops.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            foreach (var root in Scenes.AllRoots().ToArray()) Destruction.DestroyNow(root);
            try
            {
                Preferences.Save();
            }
            catch (IOException e)
            {
                EngineLog.Error($"Preferences could not be saved: {e.Message}");
            }
        }
        finally
        {
            if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            _current = null;
        }
    }

    private static string NormalizeFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }
}
