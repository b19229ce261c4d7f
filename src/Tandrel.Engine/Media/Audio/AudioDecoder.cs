using NLayer;
using NVorbis;

namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// Turns encoded sound into clips: WAV by its header (decoded in memory), Ogg Vorbis and MP3 as
/// streamed clips, so that minutes of music are never decoded at once. Opening reads headers (and,
/// for an MP3, scans its frames for the length); run it off the main loop for long files.
/// </summary>
public static class AudioDecoder
{
    /// <summary>The kind of sound the bytes hold, read from their first bytes.</summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFormat.Wav;
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return AudioFormat.Ogg;
        if (bytes.Length >= 3 && bytes[..3].SequenceEqual("ID3"u8))
            return AudioFormat.Mp3;
        // An MPEG audio frame: eleven sync bits, a layer that is not 0, a bit rate that is not 15.
        if (bytes.Length >= 4 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0 && (bytes[1] & 0x06) != 0 && (bytes[2] & 0xF0) != 0xF0)
            return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>A clip from encoded bytes of any known kind, or none when the bytes are not sound this player reads.</summary>
    public static AudioClip? Decode(byte[] bytes, string name)
    {
        try
        {
            return Detect(bytes) switch
            {
                AudioFormat.Wav => WavReader.Read(bytes, name),
                AudioFormat.Ogg => OpenOgg(bytes, name),
                AudioFormat.Mp3 => OpenMp3(() => new MemoryStream(bytes, writable: false), name),
                _ => null,
            };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// An MP3 file as a streamed clip named by its path. Moving the position opens the file afresh,
    /// so a play always starts from the first sample.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file holds no MPEG audio.</exception>
    public static AudioClip OpenMp3File(string path) =>
        OpenMp3(() => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete), path);

    /// <summary>Ogg Vorbis bytes as a streamed clip.</summary>
    /// <exception cref="InvalidDataException">The bytes are not Ogg Vorbis.</exception>
    public static AudioClip OpenOgg(byte[] bytes, string name)
    {
        int channels, rate;
        long total;
        using (var probe = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true))
        {
            channels = probe.Channels;
            rate = probe.SampleRate;
            total = probe.TotalSamples;
        }
        if (channels < 1 || rate < 1)
            throw new InvalidDataException(name + " has no Vorbis audio.");
        VorbisReader? reader = null;
        return AudioClip.CreateStreamed(name, (int)Math.Clamp(total, 0, int.MaxValue), channels, rate,
            (buffer, offset, count) =>
            {
                reader ??= new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
                return Math.Max(0, reader.ReadSamples(buffer, offset, count));
            },
            _ =>
            {
                reader?.Dispose();
                reader = null;
            },
            () =>
            {
                reader?.Dispose();
                reader = null;
            });
    }

    private static AudioClip OpenMp3(Func<Stream> open, string name)
    {
        int channels, rate;
        long lengthBytes;
        using (var probe = new MpegFile(open()))
        {
            channels = probe.Channels;
            rate = probe.SampleRate;
            lengthBytes = probe.Length;
        }
        if (rate < 1)
            throw new InvalidDataException(name + " has no MPEG audio.");
        // The decoder's length is in bytes of float samples over all channels.
        var frames = channels == 0 ? 0 : lengthBytes / 4 / channels;
        MpegFile? decoder = null;
        return AudioClip.CreateStreamed(name, (int)Math.Clamp(frames, 0, int.MaxValue), Math.Max(1, channels), rate,
            (buffer, offset, count) =>
            {
                decoder ??= new MpegFile(open());
                return Math.Max(0, decoder.ReadSamples(buffer, offset, count));
            },
            _ =>
            {
                // Whatever position is asked for, the stream starts over from the beginning.
                decoder?.Dispose();
                decoder = new MpegFile(open());
            },
            () =>
            {
                decoder?.Dispose();
                decoder = null;
            });
    }
}
