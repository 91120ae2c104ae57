using System.Collections.Concurrent;

namespace Brim.Engine.Tests;

/// <summary>One message as the engine log reported it.</summary>
public sealed record LogEntry(string Message, string StackTrace, LogType Type);

/// <summary>
/// Starts a runtime on the test's thread with its own temp folders and the deterministic clock, and tears it all
/// down afterwards, whatever the test did.
/// </summary>
public abstract class EngineTest : IDisposable
{
    /// <summary>Every frame lasts exactly this long: a binary fraction, so sums of frames compare exactly.</summary>
    protected const double FrameSeconds = 0.25;

    private readonly SynchronizationContext? _outerContext;
    private readonly ConcurrentQueue<LogEntry> _log = new();
    private readonly DirectoryInfo _root;

    protected EngineTest()
    {
        // A runtime left by a test that could not clean up must not leak into this one; ending it first also
        // hands this thread back the context it had before that runtime.
        if (EngineRuntime.IsRunning) EngineRuntime.Current.Dispose();
        _outerContext = SynchronizationContext.Current;
        Journal.Clear();
        _root = Directory.CreateTempSubdirectory("brim-engine-tests-");
        Settings = new EngineSettings
        {
            DataFolder = Path.Combine(_root.FullName, "data"),
            PackagedAssetsFolder = Path.Combine(_root.FullName, "packaged"),
            ApplicationFolder = Path.Combine(_root.FullName, "app"),
            FixedFrameDelta = FrameSeconds,
            DeviceUniqueIdentifier = "test-device",
            Language = SystemLanguage.English,
            Reachability = NetworkReachability.NotReachable,
        };
        Directory.CreateDirectory(Settings.PackagedAssetsFolder);
        Directory.CreateDirectory(Settings.ApplicationFolder);
        EngineLog.MessageLoggedThreaded += Capture;
        try
        {
            Runtime = EngineRuntime.Start(Settings);
        }
        catch
        {
            Cleanup();
            throw;
        }
    }

    protected EngineSettings Settings { get; private set; }

    protected EngineRuntime Runtime { get; private set; }

    /// <summary>Everything logged since the test began, from any thread.</summary>
    protected IReadOnlyList<LogEntry> Logged => _log.ToArray();

    protected IEnumerable<LogEntry> LoggedAs(LogType type) => Logged.Where(e => e.Type == type);

    /// <summary>Ends the running engine (application end) and starts a new one, with changed settings if given.</summary>
    protected EngineRuntime Restart(Func<EngineSettings, EngineSettings>? change = null)
    {
        if (EngineRuntime.IsRunning) EngineRuntime.Current.Dispose();
        if (change is not null) Settings = change(Settings);
        Runtime = EngineRuntime.Start(Settings);
        return Runtime;
    }

    protected void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, giving other threads a moment between frames.</summary>
    protected void RunFramesUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.RunFrame();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    public void Dispose()
    {
        Cleanup();
        GC.SuppressFinalize(this);
    }

    private void Cleanup()
    {
        try
        {
            if (EngineRuntime.IsRunning) EngineRuntime.Current.Dispose();
        }
        finally
        {
            EngineLog.MessageLoggedThreaded -= Capture;
            SynchronizationContext.SetSynchronizationContext(_outerContext);
            Journal.Clear();
            try
            {
                _root.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless; a failing cleanup must not hide the test's own result.
            }
        }
    }

    private void Capture(string message, string stackTrace, LogType type) =>
        _log.Enqueue(new LogEntry(message, stackTrace, type));
}
