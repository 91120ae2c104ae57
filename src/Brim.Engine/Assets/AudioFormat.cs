namespace Brim.Engine;

/// <summary>The encodings an audio clip's bytes may have.</summary>
public enum AudioFormat
{
    /// <summary>A RIFF WAVE file.</summary>
    Wav,
    /// <summary>An Ogg Vorbis file.</summary>
    Ogg,
}
