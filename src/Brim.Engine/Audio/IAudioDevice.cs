using System.Numerics;

namespace Brim.Engine;

/// <summary>One sound that a device started, as the device identifies it. <see cref="None"/> is no sound.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}

/// <summary>
/// How a sound plays. <paramref name="Volume"/> lies in 0..1; a muted sound goes on playing silently.
/// <paramref name="Position"/> is the world position of a one-shot, or null for a sound without a place.
/// </summary>
public readonly record struct AudioPlayback(float Volume, bool Mute, bool Loop, float Pitch, Vector3? Position = null);

/// <summary>
/// The sound device, as the backend provides it through <see cref="AudioSettings.Device"/>. Called on the main
/// thread only. Nothing is asked of a device that is not ready.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Starts the clip; the voice identifies it from then on (<see cref="AudioVoice.None"/> if it could not start).</summary>
    AudioVoice Play(AudioClip clip, AudioPlayback playback);

    /// <summary>The settings of a sound changed; a voice that already ended is ignored.</summary>
    void Update(AudioVoice voice, AudioPlayback playback);

    /// <summary>Stops the sound; a voice that already ended is ignored.</summary>
    void Stop(AudioVoice voice);

    /// <summary>False once the sound was stopped or ran to its end.</summary>
    bool IsPlaying(AudioVoice voice);
}
