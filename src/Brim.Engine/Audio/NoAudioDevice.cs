namespace Brim.Engine;

/// <summary>The device of a machine without sound: it is never ready and plays nothing.</summary>
internal sealed class NoAudioDevice : IAudioDevice
{
    public static NoAudioDevice Instance { get; } = new();

    private NoAudioDevice() { }

    public bool IsReady => false;

    public AudioVoice Play(AudioClip clip, AudioPlayback playback) => AudioVoice.None;

    public void Update(AudioVoice voice, AudioPlayback playback) { }

    public void Stop(AudioVoice voice) { }

    public bool IsPlaying(AudioVoice voice) => false;
}
