using System.Numerics;
using Brim.Engine;
using Brim.Lua;

namespace Brim.Host.Content;

/// <summary>
/// How the scripts play sounds: one engine audio source of its own, added to its object when it is created (even
/// when the object already has one), whose settings and commands it passes straight through.
/// </summary>
[LuaBind]
public class BrimAudioSource : ScriptComponent
{
    private AudioSource? audioSource;

    public AudioClip? clip
    {
        get => Source.Clip;
        set => Source.Clip = value;
    }

    public bool loop
    {
        get => Source.Loop;
        set => Source.Loop = value;
    }

    public float volume
    {
        get => Source.Volume;
        set => Source.Volume = value;
    }

    public bool mute
    {
        get => Source.Mute;
        set => Source.Mute = value;
    }

    // Created with the component; only an object that has never been active lacks it.
    private AudioSource Source => audioSource ?? throw new InvalidOperationException($"The BrimAudioSource on '{Name}' has no audio source until its object is first active.");

    protected override void Awake() => audioSource = SceneObject.AddComponent<AudioSource>();

    public void Play() => Source.Play();

    public void Stop() => Source.Stop();

    /// <summary>Plays a clip once at a world position, belonging to no source.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 pos, float volume) => AudioSource.PlayClipAtPoint(clip, pos, volume);
}
