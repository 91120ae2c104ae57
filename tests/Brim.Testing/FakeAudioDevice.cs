/*
 * Makes no sound: play, update and stop requests are appended to one list in call order, while a
 * set holds the voices that still count as playing. Time ends nothing here, so a voice stays in
 * the set until Stop or Finish removes it, and Finish adds no entry to the list.
 */
using Brim.Engine;

namespace Brim.Testing;

/// <summary>A sound device that records what it was asked and plays each sound until stopped or finished.</summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioVoice> _playing = new();
    private long _lastId;

    public sealed record Played(AudioVoice Voice, AudioClip Clip, AudioPlayback Playback);

    public sealed record Updated(AudioVoice Voice, AudioPlayback Playback);

    public sealed record Stopped(AudioVoice Voice);

    public List<object> Calls { get; } = new();

    public bool IsReady { get; set; } = true;

    public AudioVoice Play(AudioClip clip, AudioPlayback playback)
    {
        // The counter rises before use, so two plays get ids 1 and 2.
        var voice = new AudioVoice(++_lastId);
        _playing.Add(voice);
        Calls.Add(new Played(voice, clip, playback));
        return voice;
    }

    public void Update(AudioVoice voice, AudioPlayback playback) => Calls.Add(new Updated(voice, playback));

    public void Stop(AudioVoice voice)
    {
        _playing.Remove(voice);
        Calls.Add(new Stopped(voice));
    }

    public bool IsPlaying(AudioVoice voice) => _playing.Contains(voice);

    /// <summary>The sound ran to its end.</summary>
    public void Finish(AudioVoice voice) => _playing.Remove(voice);
}
