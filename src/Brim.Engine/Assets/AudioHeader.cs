using System.Buffers.Binary;

namespace Brim.Engine;

/// <summary>What an audio file's header gives cheaply: channels, sample rate and, where the header says, the length.</summary>
internal readonly record struct AudioHeader(int Channels, int Frequency, float Length)
{
    /// <summary>Reads the format and data chunks of a RIFF WAVE file.</summary>
    public static AudioHeader ReadWav(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file: the RIFF WAVE header is missing.");
        int channels = 0;
        long frequency = 0, byteRate = 0, dataBytes = -1;
        long at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice((int)at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[((int)at + 4)..]);
            var body = (int)at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("not a WAV file: its format chunk is cut short.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                frequency = BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 4)..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 8)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Streaming writers leave the size at its maximum; what is really there is what follows.
                dataBytes = Math.Min(size, file.Length - body);
            }
            // Chunks are padded to an even length.
            at = body + size + (size & 1);
        }
        if (channels == 0 || frequency is 0 or > int.MaxValue || byteRate == 0) throw new InvalidDataException("not a usable WAV file: it has no valid format chunk.");
        if (dataBytes < 0) throw new InvalidDataException("not a usable WAV file: it has no data chunk.");
        return new AudioHeader(channels, (int)frequency, (float)((double)dataBytes / byteRate));
    }

    /// <summary>Reads the identification header, the first packet of an Ogg Vorbis stream.</summary>
    public static AudioHeader ReadOggVorbis(ReadOnlySpan<byte> file)
    {
        // A page starts with "OggS", the stream version 0, and after 27 bytes of header its segment table.
        if (file.Length < 27 || !file[..4].SequenceEqual("OggS"u8) || file[4] != 0)
            throw new InvalidDataException("not an Ogg file: the first page header is missing.");
        var packet = 27 + file[26];
        // The identification packet: type 1, "vorbis", version 0, channels, sample rate.
        if (file.Length < packet + 16 || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("not an Ogg Vorbis file: the stream does not begin with a Vorbis header.");
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[(packet + 7)..]) != 0)
            throw new InvalidDataException("not a usable Ogg Vorbis file: its Vorbis version is not 0.");
        int channels = file[packet + 11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(file[(packet + 12)..]);
        if (channels == 0 || rate is 0 or > int.MaxValue)
            throw new InvalidDataException("not a usable Ogg Vorbis file: its header gives no channels or sample rate.");
        return new AudioHeader(channels, (int)rate, 0f);
    }
}
