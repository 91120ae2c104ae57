namespace Brim.Engine;

/// <summary>
/// A sound: its encoded file and what the file's header tells without decoding it. The audio backend decodes the
/// bytes when it first plays the clip.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, byte[] bytes, AudioFormat format, AudioHeader header)
    {
        Name = name;
        Bytes = bytes;
        Format = format;
        Channels = header.Channels;
        Frequency = header.Frequency;
        Length = header.Length;
    }

    /// <summary>The encoded file.</summary>
    public byte[] Bytes { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds of sound; 0 for Ogg Vorbis, whose length only a scan of the stream would tell.</summary>
    public float Length { get; }

    /// <summary>A clip of a WAV or Ogg Vorbis file; a file that is not of that format raises <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes, AudioFormat format)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var header = format switch
        {
            AudioFormat.Wav => AudioHeader.ReadWav(bytes),
            AudioFormat.Ogg => AudioHeader.ReadOggVorbis(bytes),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown audio format."),
        };
        return new AudioClip(name, bytes, format, header);
    }
}
