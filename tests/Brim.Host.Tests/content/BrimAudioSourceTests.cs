/*
 * Drives the audio component from Lua and checks what reaches the engine source and the sound
 * device. The constructor installs a recording fake device, gives the object a plain source first,
 * and then has the script add a BrimAudioSource, so two engine sources stand side by side. The
 * tests act through the Lua global `audio` and compare `Added`, the standing source and the fake's
 * list of calls.
 */
using System.Numerics;
using Brim.Engine;
using Brim.Host.Tests.LuaHost;
using Brim.Testing;
using static Brim.Testing.FakeAudioDevice;

namespace Brim.Host.Tests.Content;

/// <summary>The scripts' audio component: its own engine audio source, settings passed through, play, stop and one-shots.</summary>
public sealed class BrimAudioSourceTests : HostTest
{
    private readonly HostScripts _scripts = new();
    private readonly FakeAudioDevice _device = new();
    private readonly AudioClip _clip = AudioClip.FromBytes("Sounds/Chime.wav", SampleMedia.Wav(1, 8000, 800), AudioFormat.Wav);
    private readonly SceneObject _speaker;
    private readonly AudioSource _standing;

    public BrimAudioSourceTests()
    {
        _speaker = new SceneObject("speaker");
        AudioSettings.Device = _device;
        _standing = _speaker.AddComponent<AudioSource>();
        _scripts.Lua.Globals["speaker"] = _speaker;
        _scripts.Lua.Globals["chime"] = _clip;
        _scripts.Run("audio = speaker:AddComponent(ComponentType.BrimAudioSource)");
    }

    /// <summary>
    /// Finds the script component's engine source by ruling out the standing one by reference.
    /// Single throws when there is no other source or more than one, so a wrong count fails here
    /// too.
    /// </summary>
    private AudioSource Added => _speaker.GetComponents<AudioSource>().Single(s => !ReferenceEquals(s, _standing));

    [Fact]
    public void It_adds_an_audio_source_of_its_own_beside_one_the_object_already_has()
    {
        Assert.Equal(2, _speaker.GetComponents<AudioSource>().Length);

        _scripts.Run("audio.volume = 0.25 audio.loop = true");

        Assert.Equal((0.25f, true), (Added.Volume, Added.Loop));
        // The standing source still has its starting values, so the script's writes went to the
        // other one alone.
        Assert.Equal((1f, false), (_standing.Volume, _standing.Loop));
    }

    [Fact]
    public void The_settings_read_back_what_the_engine_source_reports()
    {
        var results = _scripts.Run("""
            audio.clip = chime audio.loop = true audio.mute = true audio.volume = 1.5
            return rawequal(audio.clip, chime), audio.loop, audio.mute, audio.volume
            """);

        // The engine's source keeps its volume within 0..1.
        Assert.Equal(new object?[] { true, true, true, 1.0 }, results);
        Assert.Same(_clip, Added.Clip);
    }

    [Fact]
    public void Play_and_stop_reach_its_own_source_and_a_one_shot_belongs_to_none()
    {
        _scripts.Run("""
            audio.clip = chime audio.volume = 0.5
            audio:Play()
            playing = audio:GetComponent(ComponentType.AudioSource)
            audio:Stop()
            BrimAudioSource.PlayClipAtPoint(chime, Vector3(1, 2, 3), 0.75)
            """);

        // Voice numbers rise with each play, so the one-shot gets voice 2. It alone carries a
        // position, and no stop follows it. Volume 0.5 comes from the component, 0.75 from the
        // call's own argument.
        Assert.Equal<object>(
            [
                new Played(new AudioVoice(1), _clip, new AudioPlayback(0.5f, Mute: false, Loop: false, Pitch: 1f)),
                new Stopped(new AudioVoice(1)),
                new Played(new AudioVoice(2), _clip, new AudioPlayback(0.75f, Mute: false, Loop: false, Pitch: 1f, new Vector3(1f, 2f, 3f))),
            ],
            _device.Calls);
        Assert.False(_standing.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_playing_does_nothing_and_raises_no_error()
    {
        // Both sources already exist here, so a missing device has to be tolerated at the moment
        // of playing, not just when a source is created.
        AudioSettings.Device = null;

        _scripts.Run("audio.clip = chime audio:Play() audio:Stop() BrimAudioSource.PlayClipAtPoint(chime, Vector3(0, 0, 0), 1)");

        Assert.Empty(_device.Calls);
        Assert.Empty(Engine.Log.Errors);
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
