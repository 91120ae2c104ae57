using Brim.Engine;

namespace Brim.Bench;

/// <summary>Starts a deterministic engine in a throwaway folder and removes both again.</summary>
internal sealed class EngineHost : IDisposable
{
    private readonly string _folder;

    public EngineHost()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brim-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Runtime = EngineRuntime.Start(new EngineSettings
        {
            DataFolder = _folder,
            PackagedAssetsFolder = _folder,
            ApplicationFolder = _folder,
            FixedFrameDelta = 1.0 / 60,
        });
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Lets start callbacks and first-frame work happen before anything is measured.</summary>
    public void Warm(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failed cleanup must not fail the run.
        }
    }
}
