/*
 * Checks what an AudioSource asks of the sound device, using a fake device that records the calls
 * made to it. A test that needs a device installs it with InstallDevice, then drives a source from
 * NewSource and compares the recorded list, so the order of calls and the full settings in each
 * are part of the check. The tests that call neither Play nor a device method look at the source's
 * own state instead.
 */
using System.Numerics;
using Brim.Testing;
using static Brim.Testing.FakeAudioDevice;

namespace Brim.Engine.Tests;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// The handles the fake device gives out, numbered in the order sounds start. A one-shot takes
    /// a number too, so the expected lists depend on the order of the play calls.
    /// </summary>
    private static readonly AudioVoice First = new(1), Second = new(2);

    private readonly AudioClip _clip = AudioClip.FromBytes("Sounds/Hit.wav", SampleMedia.Wav(1, 8000, 800), AudioFormat.Wav);

    private AudioSource NewSource(string name = "Speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = _clip;
        return source;
    }

    /// <summary>
    /// Returns the fake itself, so a test can read its calls, change its readiness or let a sound
    /// run out.
    /// </summary>
    private FakeAudioDevice InstallDevice()
    {
        var device = new FakeAudioDevice();
        AudioSettings.Device = device;
        return device;
    }

    /// <summary>
    /// No device is installed here, and every step from Play to the destruction has to pass without
    /// one. The frame at the end lets the destruction run its course before the log is checked.
    /// </summary>
    [Fact]
    public void Without_a_sound_device_audio_is_not_ready_plays_nothing_and_raises_no_error()
    {
        var source = NewSource();
        source.Loop = true;

        Assert.False(AudioSettings.IsReady);
        source.Play();
        Assert.False(source.IsPlaying);
        source.Volume = 0.5f;
        AudioSource.PlayClipAtPoint(_clip, new Vector3(1, 2, 3));
        source.Stop();
        EngineObject.Destroy(source.SceneObject);
        Runtime.RunFrame();

        Assert.Empty(Logged);
    }

    [Fact]
    public void A_device_that_is_not_ready_is_asked_nothing()
    {
        var device = InstallDevice();
        // Set before any sound is asked for; both the source and the one-shot must look at it
        // first.
        device.IsReady = false;

        NewSource().Play();
        AudioSource.PlayClipAtPoint(_clip, Vector3.Zero);

        Assert.Empty(device.Calls);
    }

    [Fact]
    public void Play_starts_the_current_clip_with_the_current_settings_which_reach_the_sound_while_it_plays()
    {
        var device = InstallDevice();
        var source = NewSource();
        source.Loop = true;
        source.Volume = 0.5f;
        source.Mute = true;
        source.Pitch = 1.5f;

        source.Play();
        Assert.True(source.IsPlaying);
        // Changed while the sound plays, so the device gets an update at once, and it carries all
        // the settings rather than just the changed one. The assignments before Play caused no
        // call, as there was no sound to update.
        source.Mute = false;
        source.Stop();
        Assert.False(source.IsPlaying);

        // The calls are records of different types, hence the comparison as objects; records
        // compare by value, so each field counts.
        Assert.Equal<object>(
            [
                new Played(First, _clip, new AudioPlayback(0.5f, Mute: true, Loop: true, Pitch: 1.5f)),
                new Updated(First, new AudioPlayback(0.5f, Mute: false, Loop: true, Pitch: 1.5f)),
                new Stopped(First),
            ],
            device.Calls);
    }

    [Fact]
    public void Playing_again_replaces_the_sound_and_a_sound_that_ran_out_is_no_longer_playing()
    {
        var device = InstallDevice();
        var source = NewSource();
        source.Play();
        var other = AudioClip.FromBytes("Sounds/Bell.wav", SampleMedia.Wav(2, 44100, 100), AudioFormat.Wav);
        // Leaves the running sound alone: the expected list has no call between the first Played
        // and the Stopped that the second Play causes.
        source.Clip = other;
        Assert.True(source.IsPlaying); // a new clip waits for the next Play

        source.Play();
        // Ends the sound from the device's side. The source must notice this without having been
        // stopped, and no Stopped is expected for the second voice.
        device.Finish(Second);

        Assert.False(source.IsPlaying);
        Assert.Equal<object>(
            [
                new Played(First, _clip, new AudioPlayback(1f, Mute: false, Loop: false, Pitch: 1f)),
                new Stopped(First),
                new Played(Second, other, new AudioPlayback(1f, Mute: false, Loop: false, Pitch: 1f)),
            ],
            device.Calls);
    }

    [Theory]
    [InlineData("disable the source")]
    [InlineData("deactivate its object")]
    [InlineData("deactivate its parent")]
    [InlineData("destroy the source")]
    [InlineData("destroy its object")]
    public void A_playing_source_stops_when_it_is_switched_off_or_destroyed(string how)
    {
        var device = InstallDevice();
        var source = NewSource();
        var parent = new SceneObject("Parent");
        // Gives the parent case something to act on; the other cases run under the same parent
        // unharmed.
        source.Transform.SetParent(parent.Transform);
        source.Play();

        switch (how)
        {
            case "disable the source": source.Enabled = false; break;
            case "deactivate its object": source.SceneObject.SetActive(false); break;
            case "deactivate its parent": parent.SetActive(false); break;
            case "destroy the source": EngineObject.Destroy(source); break;
            case "destroy its object": EngineObject.Destroy(source.SceneObject); break;
        }
        // Destruction takes effect with a frame, so the two destroy cases need this before the
        // checks; the other cases just run through it.
        Runtime.RunFrame();

        Assert.False(source.IsPlaying);
        // The last call is compared, so nothing may reach the device after the stop.
        Assert.Equal(new Stopped(First), device.Calls[^1]);
    }

    [Fact]
    public void A_switched_off_source_does_not_play_and_says_why()
    {
        var device = InstallDevice();
        var source = NewSource();
        source.Enabled = false;

        source.Play();

        Assert.Empty(device.Calls);
        // The warning has to name the scene object, here the default name from NewSource, so that
        // it can be found.
        Assert.Contains(LoggedAs(LogType.Warning), e => e.Message.Contains("'Speaker'"));
    }

    [Fact]
    public void A_one_shot_at_a_point_plays_once_with_its_volume_and_belongs_to_no_source()
    {
        var device = InstallDevice();
        var source = NewSource();
        source.Play();

        // Starts while the source is playing and so gets the second voice. The Stop and Destroy
        // that follow must end the first voice alone.
        AudioSource.PlayClipAtPoint(_clip, new Vector3(1, 2, 3), volume: 0.25f);
        source.Stop();
        EngineObject.Destroy(source.SceneObject);
        Runtime.RunFrame();

        Assert.True(device.IsPlaying(Second));
        Assert.Equal<object>(
            [
                new Played(First, _clip, new AudioPlayback(1f, Mute: false, Loop: false, Pitch: 1f)),
                new Played(Second, _clip, new AudioPlayback(0.25f, Mute: false, Loop: false, Pitch: 1f, new Vector3(1, 2, 3))),
                new Stopped(First),
            ],
            device.Calls);
    }

    /// <summary>
    /// NaN needs care of its own: it fails every comparison, so a plain clamp would let it through.
    /// Here it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_volume_stays_within_0_and_1(float set, float kept)
    {
        var source = NewSource();

        source.Volume = set;

        Assert.Equal(kept, source.Volume);
    }
}
