/*
 * Start builds settings under a unique temporary root, lets the caller adjust them, creates the
 * folders and starts the runtime. The test then advances time itself through Frame or Frames.
 * Dispose shuts the runtime down before the log and the folders go.
 */
using Brim.Engine;

namespace Brim.Testing;

/// <summary>
/// A running engine for one test: temporary data, packaged-assets and application folders, the deterministic
/// clock, and everything removed again on dispose.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <summary>
    /// One frame is 0.02, so Frames(50) adds up to 1.
    /// </summary>
    public const double FrameDelta = 1.0 / 50;

    private TestEngine(string root, EngineRuntime runtime)
    {
        Root = root;
        Runtime = runtime;
        // Subscribes after the runtime has started, so messages logged during its start are not in
        // Log.
        Log = new LogRecorder();
    }

    public string Root { get; }
    public EngineRuntime Runtime { get; }
    public LogRecorder Log { get; }

    public string DataFolder => Runtime.Settings.DataFolder;
    public string ApplicationFolder => Runtime.Settings.ApplicationFolder;
    public string PackagedAssetsFolder => Runtime.Settings.PackagedAssetsFolder;

    public static TestEngine Start(Func<EngineSettings, EngineSettings>? configure = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "brim-test-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings
        {
            DataFolder = Path.Combine(root, "data"),
            PackagedAssetsFolder = Path.Combine(root, "packaged"),
            ApplicationFolder = Path.Combine(root, "app"),
            FixedFrameDelta = FrameDelta,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            DeviceUniqueIdentifier = "test-device",
        };
        // Runs before the folders are created, so replaced paths are created too; Dispose deletes
        // only what lies under root.
        if (configure is not null) settings = configure(settings);
        foreach (var folder in new[] { settings.DataFolder, settings.PackagedAssetsFolder, settings.ApplicationFolder })
            Directory.CreateDirectory(folder);
        return new TestEngine(root, EngineRuntime.Start(settings));
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame();
    }

    public void Frame() => Runtime.RunFrame();

    /// <summary>Writes a text resource into the application's Resources folder.</summary>
    public void WriteResource(string fileName, string text)
    {
        var folder = Path.Combine(ApplicationFolder, TextResources.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, fileName), text);
    }

    public void Dispose()
    {
        // The log still listens while the runtime shuts down, so its last messages are recorded;
        // the finally block cleans up even if that shutdown throws.
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            Log.Dispose();
            // A file still in use or a missing folder doesn't fail the test.
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        }
    }
}
