using System.Diagnostics.CodeAnalysis;

namespace Brim.Engine;

/// <summary>
/// The sound device in use. Without one (headless, or a machine without sound) audio reports itself not ready and
/// plays nothing, and nothing raises an error.
/// </summary>
public static class AudioSettings
{
    /// <summary>The device the backend installed; setting null goes back to no device.</summary>
    [AllowNull]
    public static IAudioDevice Device
    {
        get => EngineRuntime.Current.AudioDevice;
        set => EngineRuntime.Current.AudioDevice = value ?? NoAudioDevice.Instance;
    }

    public static bool IsReady => Device.IsReady;
}
