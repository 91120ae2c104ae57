using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Plays a clip on the sound device with its own settings. Disabling or destroying the source stops its sound.
/// </summary>
/// <remarks>
/// Without a ready device <see cref="Play"/> does nothing and <see cref="IsPlaying"/> stays false. Changing the
/// volume, mute, pitch or loop flag applies to a sound that is playing; a new clip waits for the next
/// <see cref="Play"/>.
/// </remarks>
public sealed class AudioSource : ScriptComponent
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    [SerializeField] private AudioClip? clip;
    [SerializeField] private bool loop;
    [SerializeField] private float volume = 1f;
    [SerializeField] private bool mute;
    [SerializeField] private float pitch = 1f;

    // The device that started the sound keeps it, even if another device is installed meanwhile.
    private IAudioDevice? _device;
    private AudioVoice _voice;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            SettingsChanged();
        }
    }

    /// <summary>From 0 (silent) to 1 (full); values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Clamp01(value);
            SettingsChanged();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            SettingsChanged();
        }
    }

    /// <summary>Playback speed and pitch together, 1 as recorded; clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = ClampPitch(value);
            SettingsChanged();
        }
    }

    public bool IsPlaying => _device is not null && _device.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning with the current settings, replacing the sound this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"The audio source on '{Name}' is disabled or inactive, so it cannot play.");
            return;
        }
        var device = AudioSettings.Device;
        if (!IsAlive(clip) || !device.IsReady) return;
        _voice = device.Play(clip, Playback);
        _device = _voice.IsNone ? null : device;
    }

    public void Stop()
    {
        if (_device is null) return;
        _device.Stop(_voice);
        _device = null;
        _voice = AudioVoice.None;
    }

    /// <summary>
    /// Plays a clip once at a world position, with nothing to stop it: it does not belong to any source and ends
    /// with the clip. Without a ready device, or without a clip, nothing plays.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        var device = AudioSettings.Device;
        if (!IsAlive(clip) || !device.IsReady) return;
        device.Play(clip, new AudioPlayback(Clamp01(volume), Mute: false, Loop: false, Pitch: 1f, position));
    }

    protected internal override void OnDisable() => Stop();

    private AudioPlayback Playback =>
        new(Clamp01(volume), mute, loop, ClampPitch(pitch));

    // Documents set the fields directly, so what is sent to the device is clamped again.
    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static float ClampPitch(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);

    private void SettingsChanged()
    {
        if (_device is not null) _device.Update(_voice, Playback);
    }
}
