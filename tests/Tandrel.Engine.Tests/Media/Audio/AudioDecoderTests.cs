/*
 * Feeds the audio decoder encoded tones, hand-built wave files and damaged bytes, and checks the
 * clips that come back. Short wave files are expected in memory, while mp3, ogg and long wave
 * files are expected as streams. ReadAll hides that difference by returning the samples of either
 * kind, and Wave builds small files whose header fields each test can vary. Input that can't be
 * read must give null and not an exception.
 */
using Tandrel.Engine.Media.Audio;

namespace Tandrel.Engine.Tests.Media.Audio;

public sealed class AudioDecoderTests
{
    /// <summary>All samples of a clip, read as the mixer would (from its start).</summary>
    private static float[] ReadAll(AudioClip clip)
    {
        if (!clip.IsStreamed)
            return clip.Data.ToArray();
        // A stream keeps its read position between calls, so without this rewind a second ReadAll
        // of the same clip would begin at its end.
        clip.SetPosition(0);
        var all = new List<float>();
        var buffer = new float[4096];
        int n;
        // A read may fill only part of the buffer, so just the first n values are kept; zero marks
        // the end.
        while ((n = clip.Read(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.Take(n));
        return all.ToArray();
    }

    [Theory]
    [InlineData("mp3", 1)]
    [InlineData("mp3", 2)]
    [InlineData("ogg", 1)]
    [InlineData("ogg", 2)]
    public void Encoded_tones_decode_to_streamed_clips_of_their_rate_channels_length_and_pitch(string format, int channels)
    {
        var bytes = SoundFiles.Tone(format, seconds: 0.5, frequency: 440, sampleRate: 44100, channels: channels);

        using var clip = AudioDecoder.Decode(bytes, "tone." + format)!;

        Assert.True(clip.IsStreamed);
        Assert.Equal((44100, channels), (clip.Frequency, clip.Channels));
        // Encoders pad a little at the ends.
        Assert.InRange(clip.LengthSeconds, 0.49, 0.56);
        var samples = ReadAll(clip);
        // Samples are interleaved by channel, so each index divisible by the channel count belongs
        // to the left side; for mono that is all of them.
        var left = samples.Where((_, i) => i % channels == 0).ToList();
        Assert.InRange(left.Count / 44100.0, 0.49, 0.56);
        Assert.InRange(SoundFiles.Peak(left), 0.45, 0.56);
        // Skips 0.1 s and keeps 0.3 s, which leaves out the encoder's padding at both ends. A 440
        // Hz tone crosses zero twice per cycle, so about 880 crossings per second are expected.
        var middle = left.Skip(4410).Take(13230).ToList();
        Assert.InRange(SoundFiles.CrossingsPerSecond(middle, 44100), 870, 890);
    }

    [Fact]
    public void An_mp3_file_that_is_moved_anywhere_starts_over_from_its_first_sample()
    {
        using var folder = new TempFolder();
        var path = folder.File("tone.mp3");
        File.WriteAllBytes(path, SoundFiles.Tone("mp3"));
        using var clip = AudioDecoder.OpenMp3File(path);
        var first = new float[2000];
        Assert.Equal(2000, clip.Read(first, 0, 2000));
        var later = new float[2000];
        clip.Read(later, 0, 2000);

        // The target of 10000 is deliberately not zero: the next read must still equal the very
        // first 2000 samples, because any move restarts this clip.
        clip.SetPosition(10000);
        var again = new float[2000];
        clip.Read(again, 0, 2000);

        Assert.Equal(path, clip.Name);
        Assert.NotEqual(first, later);
        Assert.Equal(first, again);
    }

    /// <summary>
    /// The dots fill bytes that don't affect the outcome, such as the size between RIFF and WAVE.
    /// Empty input is a valid question and gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("RIFF....WAVE", AudioFormat.Wav)]
    [InlineData("OggS....", AudioFormat.Ogg)]
    [InlineData("ID3.....", AudioFormat.Mp3)]
    [InlineData("<html></html>", AudioFormat.Unknown)]
    [InlineData("", AudioFormat.Unknown)]
    public void The_kind_of_sound_is_read_from_the_first_bytes(string start, AudioFormat expected) =>
        Assert.Equal(expected, AudioDecoder.Detect(System.Text.Encoding.ASCII.GetBytes(start)));

    [Fact]
    public void A_bare_mpeg_frame_header_is_read_as_mp3()
    {
        // A frame header starts with eleven set bits: 0xFF, then a byte whose top three bits are
        // set. The search ends one byte early so that the second byte exists, and it accepts only
        // positions beyond index 10.
        var tone = SoundFiles.Tone("mp3");
        // ffmpeg writes an ID3 tag first; the first frame follows it.
        var frame = Enumerable.Range(0, tone.Length - 1).First(i => tone[i] == 0xFF && (tone[i + 1] & 0xE0) == 0xE0 && i > 10);
        Assert.Equal(AudioFormat.Mp3, AudioDecoder.Detect(tone.AsSpan(frame)));
    }

    [Fact]
    public void A_wave_file_decodes_by_its_header_into_memory()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f };
        var clip = AudioDecoder.Decode(SoundFiles.Wav16(samples, sampleRate: 22050, channels: 2), "w.wav")!;

        Assert.False(clip.IsStreamed);
        // Samples counts frames and not single values: four values in two channels make 2.
        Assert.Equal((22050, 2, 2), (clip.Frequency, clip.Channels, clip.Samples));
        Assert.Equal(samples, clip.Data.ToArray().Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_long_wave_file_streams_the_same_samples_it_would_hold()
    {
        // 25 s at 44100 Hz is 1,102,500 samples, long enough for the decoder to choose streaming.
        var samples = SoundFiles.Sine(25.0, 440, 44100, 0.5f);
        var clip = AudioDecoder.Decode(SoundFiles.Wav16(samples), "long.wav")!;

        Assert.True(clip.IsStreamed);
        Assert.Equal(samples.Length, clip.Samples);
        var read = ReadAll(clip);
        Assert.Equal(samples.Length, read.Length);
        Assert.Equal(samples[1000], read[1000], 3);
        Assert.Equal(samples[^1], read[^1], 3);
        // The second ReadAll rewinds the clip, so this also shows that a wave stream can be played
        // again.
        Assert.Equal(read[..100], ReadAll(clip)[..100]);
    }

    /// <summary>
    /// Values are little-endian and scaled by half their range. Eight-bit data is unsigned around
    /// 0x80, so 0xC0 gives 64 / 128 = 0.5 and 0x00 gives -1. In 24 bits, 00 00 40 is 0x400000 /
    /// 8388608 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x80, 0xC0, 0x00 }, new[] { 0f, 0.5f, -1f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0, 0x01, 0x01, 0x00 }, new[] { 0.5f, -0.5f, 257 / 8388608f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0xC0, 0x7F }, new[] { 0.5f, 0f })] // not a number is silence
    [InlineData(-2, 16, new byte[] { 0x00, 0x40 }, new[] { 0.5f })]  // the extensible layout, naming integer PCM
    public void Wave_sample_formats_read_as_floats(short format, short bits, byte[] data, float[] expected)
    {
        var clip = AudioDecoder.Decode(Wave(format, bits, data), "w.wav")!;

        Assert.Equal(expected, clip.Data.ToArray());
    }

    /// <summary>
    /// Each case has one unsupported field: format 7 comes with an ordinary 16 bits, and 12 bits
    /// comes with plain integer PCM.
    /// </summary>
    [Theory]
    [InlineData(7, 16)]   // a compressed format
    [InlineData(1, 12)]
    public void A_wave_file_of_a_format_it_does_not_read_gives_no_clip(short format, short bits) =>
        Assert.Null(AudioDecoder.Decode(Wave(format, bits, new byte[8]), "w.wav"));

    [Fact]
    public void Damaged_sound_gives_no_clip_rather_than_an_exception()
    {
        // The first 40 bytes keep the Ogg signature but stop before any sound. The wave case has a
        // valid signature and no chunks at all.
        var tone = SoundFiles.Tone("ogg");
        Assert.Null(AudioDecoder.Decode(tone[..40], "cut.ogg"));
        Assert.Null(AudioDecoder.Decode(System.Text.Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE"), "empty.wav"));
    }

    [Fact]
    public void Chunks_before_the_sound_are_skipped_with_their_padding_and_a_short_data_chunk_reads_what_is_there()
    {
        // The LIST chunk declares 3 bytes and is followed by one padding byte, since chunks start
        // at even offsets. A reader that ignored the padding would look for the next chunk name
        // one byte too early.
        var wave = Wave(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, extra: "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray());
        // The data chunk says it holds more than the file has.
        wave[^8] = 0xFF;

        // The array ends with four length bytes and four data bytes, so index ^8 is the low byte
        // of the length, which rises from 4 to 255. Only the two samples present may come back.
        var clip = AudioDecoder.Decode(wave, "w.wav")!;

        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Data.ToArray());
    }

    [Fact]
    public void A_long_stereo_wave_file_streams_frames_of_two_channels()
    {
        var frames = WavStreamFrames;
        var samples = new float[frames * 2];
        // Opposite signs on the two sides make a swapped channel or a shift by one value visible.
        for (var i = 0; i < frames; i++)
            (samples[2 * i], samples[2 * i + 1]) = (0.25f, -0.25f);

        var clip = AudioDecoder.Decode(SoundFiles.Wav16(samples, channels: 2), "long.wav")!;

        Assert.Equal((true, frames, 2), (clip.IsStreamed, clip.Samples, clip.Channels));
        var read = ReadAll(clip);
        Assert.Equal(samples.Length, read.Length);
        Assert.Equal((0.25f, -0.25f), (MathF.Round(read[^2], 3), MathF.Round(read[^1], 3)));
    }

    /// <summary>
    /// 524,298 frames; the stereo test needs this to be large enough for the decoder to stream the
    /// file.
    /// </summary>
    private const int WavStreamFrames = (1 << 19) + 10;

    /// <summary>
    /// Builds a mono 8000 Hz wave file in memory. The extra bytes go unchanged between the format
    /// and data chunks, so they must form whole chunks with their own header and padding.
    /// </summary>
    private static byte[] Wave(short format, short bits, byte[] data, byte[]? extra = null)
    {
        var extensible = format == -2;
        using var memory = new MemoryStream();
        using var writer = new BinaryWriter(memory);
        writer.Write("RIFF"u8);
        writer.Write(36 + data.Length);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        // The extensible layout adds a 2-byte extension size and 22 bytes of extension to the
        // basic 16, which makes 40. The writes in the extensible branch below must add up to those
        // 24 bytes.
        writer.Write(extensible ? 40 : 16);
        writer.Write(format);
        writer.Write((short)1);
        writer.Write(8000);
        writer.Write(8000 * bits / 8);
        writer.Write((short)(bits / 8));
        writer.Write(bits);
        if (extensible)
        {
            // Size of the extension, valid bits, channel mask, then the sub-format's first two bytes name the format.
            writer.Write((short)22);
            writer.Write(bits);
            writer.Write(0);
            writer.Write((short)1);
            writer.Write(new byte[14]);
        }
        writer.Write(extra ?? Array.Empty<byte>());
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        return memory.ToArray();
    }
}
